namespace Wreckyard.Engine.Tweening;

/// <summary>
/// How a tween reads and writes the value it drives. One shared instance per property, built from
/// non-capturing lambdas, so making a tween allocates no closure and playing one allocates nothing.
/// Values travel as a <see cref="Vector4"/>: x for a float, xyz for a vector, rgba for a colour, xyzw for a rotation.
/// </summary>
internal sealed class ValueAccess
{
    public readonly Func<Tweener, Vector4> Get;
    public readonly Action<Tweener, Vector4> Set;

    public ValueAccess(Func<Tweener, Vector4> get, Action<Tweener, Vector4> set)
    {
        Get = get;
        Set = set;
    }

    public static readonly ValueAccess None = new(static _ => default, static (_, _) => { });

    public static Vector4 FromQuaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion ToQuaternion(Vector4 v) => new(v.x, v.y, v.z, v.w);

    private static Transform T(Tweener t) => (Transform)t.target!;

    public static readonly ValueAccess Position = new(static t => T(t).position, static (t, v) => T(t).position = v);
    public static readonly ValueAccess LocalPosition = new(static t => T(t).localPosition, static (t, v) => T(t).localPosition = v);
    public static readonly ValueAccess LocalScale = new(static t => T(t).localScale, static (t, v) => T(t).localScale = v);
    public static readonly ValueAccess Rotation = new(static t => FromQuaternion(T(t).rotation), static (t, v) => T(t).rotation = ToQuaternion(v));
    public static readonly ValueAccess LocalRotation = new(static t => FromQuaternion(T(t).localRotation), static (t, v) => T(t).localRotation = ToQuaternion(v));

    // The caller's own getter and setter (DOTween.To).
    public static readonly ValueAccess CustomFloat = new(
        static t => new Vector4(((DOGetter<float>)t.getter!)(), 0f, 0f, 0f),
        static (t, v) => ((DOSetter<float>)t.setter!)(v.x));
    public static readonly ValueAccess CustomInt = new(
        static t => new Vector4(((DOGetter<int>)t.getter!)(), 0f, 0f, 0f),
        static (t, v) => ((DOSetter<int>)t.setter!)((int)MathF.Round(v.x)));
    public static readonly ValueAccess CustomVector2 = new(
        static t => ((DOGetter<Vector2>)t.getter!)(),
        static (t, v) => ((DOSetter<Vector2>)t.setter!)(v));
    public static readonly ValueAccess CustomVector3 = new(
        static t => ((DOGetter<Vector3>)t.getter!)(),
        static (t, v) => ((DOSetter<Vector3>)t.setter!)(v));
    public static readonly ValueAccess CustomColor = new(
        static t => ((DOGetter<Color>)t.getter!)(),
        static (t, v) => ((DOSetter<Color>)t.setter!)(v));
}

/// <summary>
/// The shakes' own random source. Kept apart from the game's <see cref="Random"/> so that a shake on a menu
/// never shifts the draws a seeded run depends on.
/// </summary>
internal static class TweenRandom
{
    private const uint Seed = 0x2545F491u;
    private static RandomStream stream = new(Seed);

    public static void Reset() => stream = new RandomStream(Seed);

    /// <summary>A float in min..max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * ((stream.NextUInt() & 0xFFFFFF) / (float)0xFFFFFF);

    public static Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Range(0f, 2f * MathF.PI), r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
