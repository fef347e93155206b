using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A striped balloon tagged "Flip" that floats where the cars fly: a car that smacks into it in the air
/// has done a flip. It is light and solid, so the car knocks it away and flies on; a little later it drifts
/// back to where it hangs, ready for the next car.
/// </summary>
public sealed class FlipBalloon : MonoBehaviour
{
    public const float Radius = 1.6f, Mass = 40f;
    /// <summary>Seconds after a knock before the balloon is put back.</summary>
    public const float ReturnAfter = 4f;

    public Vector3 home;
    private Rigidbody? body;
    private float knockedFor;

    public static GameObject Create(Transform parent, Vector3 position)
    {
        var go = PropKit.Child(parent, "FlipBalloon", position);
        go.tag = "Flip";
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = Radius;
        var body = PropKit.Body(go, Mass);
        body.useGravity = false;
        body.drag = 1.5f;
        body.angularDrag = 2f;
        PropKit.Draw(go, BalloonMesh, PropKit.Lit);
        go.AddComponent<FlipBalloon>().home = position;
        return go;
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null || !body) return;
        if ((transform.position - home).sqrMagnitude < 0.25f && body.velocity.sqrMagnitude < 0.25f)
        {
            knockedFor = 0f;
            return;
        }
        knockedFor += Time.fixedDeltaTime;
        if (knockedFor < ReturnAfter) return;
        knockedFor = 0f;
        body.isKinematic = true;
        transform.SetPositionAndRotation(home, Quaternion.identity);
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
        body.isKinematic = false;
    }

    private static Mesh BalloonMesh => PropKit.Mesh("Props.FlipBalloon", static () =>
    {
        var b = new MeshBuilder();
        var colours = new[] { new Color32(240, 60, 160, 255), new Color32(255, 220, 60, 255), new Color32(70, 200, 255, 255) };
        const int bands = 6, segments = 14;
        // Bands of colour from pole to pole, faceted like everything else.
        for (int i = 0; i < bands; i++)
        {
            float a0 = MathF.PI * i / bands, a1 = MathF.PI * (i + 1) / bands;
            b.Color(colours[i % colours.Length]);
            for (int j = 0; j < segments; j++)
            {
                float o0 = 2f * MathF.PI * j / segments, o1 = 2f * MathF.PI * (j + 1) / segments;
                Vector3 P(float a, float o) => new Vector3(MathF.Sin(a) * MathF.Cos(o), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(o)) * Radius;
                var p00 = P(a0, o0);
                var p01 = P(a0, o1);
                var p10 = P(a1, o0);
                var p11 = P(a1, o1);
                b.Quad(p00, p01, p11, p10, (p00 + p11).normalized);
            }
        }
        // The knot and a short ribbon under it.
        b.Color(new Color32(240, 240, 240, 255)).Box(new Vector3(0f, -Radius - 0.15f, 0f), new Vector3(0.25f, 0.3f, 0.25f))
            .Box(new Vector3(0f, -Radius - 1.2f, 0f), new Vector3(0.05f, 1.8f, 0.05f));
        return b.ToMesh("FlipBalloon");
    });
}
