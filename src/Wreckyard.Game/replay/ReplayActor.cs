using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A recorded body and the scene objects it stands for: its rigid body and transform, a car's wheels and
/// health, and up to seven effect objects whose showing is recorded with it (a car's wreck model, smoke,
/// fire and shield; a prop's hidden children, such as a drum's blast).
/// </summary>
public sealed class ReplayActor
{
    public const int MaxShown = 7;

    public readonly int index;
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly Rigidbody? body;
    public readonly CarController? car;
    public readonly HealthScript? health;
    public readonly Wheel[] wheels;
    public readonly GameObject?[] shown = new GameObject?[MaxShown];
    public readonly CarDeformation? deformation;
    public readonly EnemyDamage? enemyDamage;
    /// <summary>Children the object had when it was first seen; later ones are effects the level added.</summary>
    public readonly int childrenAtStart;
    /// <summary>Which of <see cref="shown"/> is the wreck model (its showing is a blast), or -1.</summary>
    public readonly int wreckShown = -1;

    // What the recorder remembers between steps.
    internal Vector3 lastVelocity;
    internal bool hasVelocity;
    internal int hitCooldown;
    internal float airborne, airTurn;
    internal bool wrecked;
    internal byte lastFlags;

    public ReplayActor(int index, GameObject gameObject)
    {
        this.index = index;
        this.gameObject = gameObject;
        transform = gameObject.transform;
        body = gameObject.GetComponent<Rigidbody>();
        car = gameObject.GetComponent<CarController>();
        health = gameObject.GetComponent<HealthScript>();
        deformation = gameObject.GetComponent<CarDeformation>();
        enemyDamage = gameObject.GetComponent<EnemyDamage>();
        wheels = car.Exists() ? car!.wheels : Array.Empty<Wheel>();
        childrenAtStart = transform.childCount;
        int n = 0;
        if (health.Exists())
        {
            var h = health!;
            Add(ref n, h.NotDestroyedObjects);
            wreckShown = h.destroyedObjects.Exists() ? n : -1;
            Add(ref n, h.destroyedObjects);
            Add(ref n, h.ShieldParticle);
            Add(ref n, h.SmokeParticle);
            Add(ref n, h.FireParticle);
            Add(ref n, h.HealthBar);
            Add(ref n, h.Wheel);
        }
        else
        {
            // A prop's hidden children are what it shows when something happens to it.
            var t = transform;
            for (int i = 0; i < t.childCount && n < MaxShown; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.activeSelf) Add(ref n, child);
            }
        }
    }

    private void Add(ref int n, GameObject? go)
    {
        if (n < MaxShown && go.Exists()) shown[n++] = go;
    }

    public bool IsCar => car.Exists();

    /// <summary>Still in the scene (not destroyed).</summary>
    public bool Alive => gameObject.Exists();

    public ReplayBodyInfo Info => new(gameObject.name, IsCar, Math.Min(wheels.Length, ReplayFrame.MaxWheels), PathOf(gameObject));

    /// <summary>
    /// Where an object stands in its scene: its root's name and its place among the roots of that name (the
    /// objects that outlive scenes differ from run to run, the level's own do not), then each child index down.
    /// </summary>
    public static string PathOf(GameObject go)
    {
        var indices = new List<int>(8);
        var t = go.transform;
        while (t.parent is not null)
        {
            indices.Add(t.GetSiblingIndex());
            t = t.parent;
        }
        var roots = new List<GameObject>(64);
        go.scene.GetRootGameObjects(roots);
        int same = 0;
        foreach (var r in roots)
        {
            if (r == t.gameObject) break;
            if (r.name == t.gameObject.name) same++;
        }
        indices.Reverse();
        var path = new System.Text.StringBuilder(t.gameObject.name.Replace("/", "_")).Append('#').Append(same);
        foreach (int i in indices) path.Append('/').Append(i);
        return path.ToString();
    }

    /// <summary>The object at a path made by <see cref="PathOf"/> among the scene's roots, or null.</summary>
    public static GameObject? FindPath(string path, List<GameObject> roots)
    {
        var parts = path.Split('/');
        int hash = parts[0].LastIndexOf('#');
        if (hash < 0 || !int.TryParse(parts[0][(hash + 1)..], out int same)) return null;
        string rootName = parts[0][..hash];
        Transform? t = null;
        foreach (var r in roots)
            if (r.name.Replace("/", "_") == rootName && same-- == 0) { t = r.transform; break; }
        if (t is null) return null;
        for (int i = 1; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], out int child) || child < 0 || child >= t.childCount) return null;
            t = t.GetChild(child);
        }
        return t.gameObject;
    }

    /// <summary>The flags byte as the scene shows the body now.</summary>
    public byte Flags()
    {
        if (!Alive) return 0;
        byte f = gameObject.activeInHierarchy ? ReplayFrame.ShownFlag : (byte)0;
        for (int i = 0; i < MaxShown; i++)
            if (shown[i] is { } s && s && s.activeSelf) f |= (byte)(1 << i);
        return f;
    }

    /// <summary>The pose from the physics (the transform's, for a body not in the world).</summary>
    public void LivePose(out Vector3 position, out Quaternion rotation)
    {
        if (body.Exists() && gameObject.activeInHierarchy)
        {
            position = body!.position;
            rotation = body.rotation;
        }
        else
        {
            position = transform.position;
            rotation = transform.rotation;
        }
    }

    public float HealthShare() =>
        health.Exists() && health!.startingHealth != 0f ? health.currentHealth / health.startingHealth : 1f;

    /// <summary>Shows the body as <paramref name="frame"/> holds it: pose, wheels, and what is shown.</summary>
    public void Show(ReplayFrame frame)
    {
        if (!Alive) return;
        ref var b = ref frame.bodies[index];
        bool shownNow = (b.flags & ReplayFrame.ShownFlag) != 0;
        if (gameObject.activeSelf != shownNow) gameObject.SetActive(shownNow);
        // A body that waited under a hidden parent (a later wave) shows with its parents.
        if (shownNow && !gameObject.activeInHierarchy)
            for (var p = transform.parent; p is not null; p = p.parent)
                if (!p.gameObject.activeSelf) p.gameObject.SetActive(true);
        for (int i = 0; i < MaxShown; i++)
        {
            if (shown[i] is not { } s || !s) continue;
            bool on = (b.flags & (1 << i)) != 0;
            if (s.activeSelf != on) s.SetActive(on);
        }
        if (!shownNow) return;
        transform.SetPositionAndRotation(frame.PositionOf(index), frame.RotationOf(index));
        float steer = b.steer * ReplayFrame.SteerStep;
        int n = Math.Min(wheels.Length, ReplayFrame.MaxWheels);
        for (int w = 0; w < n; w++)
        {
            var wheel = wheels[w];
            if (wheel.Exists()) wheel.ShowPose(transform, frame.SpinOf(index, w), wheel.canSteer ? steer : 0f, frame.LengthOf(index, w));
        }
    }
}
