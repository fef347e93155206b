using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, or a trigger volume when <see cref="isTrigger"/> is set. A collider
/// under a rigid body (on its object or on a child) is part of that body; any other collider is static.
/// </summary>
public abstract class Collider : Component
{
    private bool isEnabled = true;
    private bool trigger;
    private PhysicMaterial? shared;

    // ---- the physics world's bookkeeping ----
    /// <summary>The rigid body whose Jitter2 body carries this collider's shapes, if any.</summary>
    internal Rigidbody? owner;
    /// <summary>The Jitter2 body of a static collider.</summary>
    internal RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool queued;
    /// <summary>Placed in the world of its scene while the scene was built, before it woke (see <see cref="PhysicsWorld.Stage"/>).</summary>
    internal bool prePlaced;
    internal bool removed;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    internal int staticVersion;
    // which messages the objects it reports to listen for, and the component counts that answer is for
    internal int listenMask, listenCountSelf = -1, listenCountBody = -1;
    internal GameObject? listenBody;

    public bool enabled
    {
        get => isEnabled;
        set { if (isEnabled == value) return; isEnabled = value; Changed(); }
    }

    /// <summary>A trigger reports what enters and leaves it and pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; Changed(); }
    }

    public PhysicMaterial? sharedMaterial
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>This collider's own material: the first read makes a copy of the shared one for it alone.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (shared is null || !ownsMaterial)
            {
                var source = shared ?? PhysicMaterial.Default;
                shared = source.Copy();
                shared.name = source.name + " (Instance)";
                ownsMaterial = true;
            }
            return shared;
        }
        set { shared = value; ownsMaterial = false; }
    }

    private bool ownsMaterial;

    public Rigidbody? attachedRigidbody => owner ?? GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider is part of the simulation.</summary>
    internal bool InWorld => owner is not null || staticBody is not null;

    /// <summary>Whether the collider should be in the simulation now.</summary>
    internal bool Wanted
    {
        get
        {
            var go = gameObjectOrNull;
            return isEnabled && !removed && !isDestroyed && go is not null && go.activeInHierarchy;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count > 0)
            {
                var box = shapes[0].WorldBoundingBox;
                for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
                var b = new Bounds();
                b.SetMinMax(box.Min.ToV(), box.Max.ToV());
                return b;
            }
            return ComputeWorldBounds();
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);

    internal override void OnActiveChanged(bool active) => PhysicsWorld.MarkDirty(this);

    internal override void OnObjectDestroyed()
    {
        removed = true;
        Changed();
    }

    /// <summary>Size, centre or mesh changed: the shapes are built again before the next step or query.</summary>
    protected void Changed()
    {
        prePlaced = false; // a new size or mesh: built again, staged or not
        PhysicsWorld.MarkDirty(this);
    }

    /// <summary>
    /// Adds the Jitter2 shapes of this collider, placed in a body frame in which the collider's transform sits
    /// at <paramref name="position"/> with <paramref name="rotation"/>, drawn at world scale <paramref name="scale"/>.
    /// </summary>
    /// <remarks>The base collider has no shape of its own.</remarks>
    internal virtual void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool staticBody, List<RigidBodyShape> into) { }

    /// <summary>Volume, centroid and inertia in the collider's own axes (its centre included), at unit density.</summary>
    internal virtual PartMass LocalMass(Vector3 scale) => default;

    internal virtual Bounds ComputeWorldBounds() => new(transform.position, Vector3.zero);

    /// <summary>Wraps a primitive so it sits at an offset and turn inside its body.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool moved = position.sqrMagnitude > 1e-12f, turned = !rotation.IsIdentity();
        if (!moved && !turned) return shape;
        if (!turned) return new TransformedShape(shape, position.ToJ());
        var m = rotation.ToMatrix();
        return new TransformedShape(shape, position.ToJ(), m);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>A world box around local points under this collider's transform.</summary>
    internal Bounds TransformedBox(Vector3 localCenter, Vector3 localSize)
    {
        var t = transform;
        var e = Vector3.Scale(localSize * 0.5f, Abs(t.lossyScale));
        var r = t.rotation;
        Vector3 ax = Abs(r * new Vector3(e.x, 0, 0)), ay = Abs(r * new Vector3(0, e.y, 0)), az = Abs(r * new Vector3(0, 0, e.z));
        return new Bounds(t.TransformPoint(localCenter), (ax + ay + az) * 2f);
    }
}

/// <summary>An oriented box.</summary>
public class BoxCollider : Collider
{
    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.one;

    public Vector3 center { get => boxCenter; set { boxCenter = value; Changed(); } }
    public Vector3 size { get => boxSize; set { boxSize = value; Changed(); } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool staticBody, List<RigidBodyShape> into)
    {
        var s = Abs(Vector3.Scale(boxSize, scale));
        var box = new BoxShape(MathF.Max(s.x, 1e-4f), MathF.Max(s.y, 1e-4f), MathF.Max(s.z, 1e-4f));
        into.Add(Place(box, position + rotation * Vector3.Scale(boxCenter, scale), rotation));
    }

    internal override PartMass LocalMass(Vector3 scale)
    {
        var s = Abs(Vector3.Scale(boxSize, scale));
        float v = s.x * s.y * s.z;
        return new PartMass
        {
            volume = v,
            centroid = Vector3.Scale(boxCenter, scale),
            inertia = Inertia.Diagonal(v / 12f * (s.y * s.y + s.z * s.z), v / 12f * (s.x * s.x + s.z * s.z), v / 12f * (s.x * s.x + s.y * s.y)),
        };
    }

    internal override Bounds ComputeWorldBounds() => TransformedBox(boxCenter, boxSize);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var local = t.InverseTransformPoint(position) - boxCenter;
        var h = boxSize * 0.5f;
        local = new Vector3(Mathf.Clamp(local.x, -h.x, h.x), Mathf.Clamp(local.y, -h.y, h.y), Mathf.Clamp(local.z, -h.z, h.z));
        return t.TransformPoint(local + boxCenter);
    }
}

/// <summary>A sphere; under a non-uniform scale it takes the largest axis.</summary>
public class SphereCollider : Collider
{
    private Vector3 sphereCenter;
    private float sphereRadius = 0.5f;

    public Vector3 center { get => sphereCenter; set { sphereCenter = value; Changed(); } }
    public float radius { get => sphereRadius; set { sphereRadius = value; Changed(); } }

    private float WorldRadius(Vector3 scale) => MathF.Max(1e-4f, sphereRadius * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z))));

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool staticBody, List<RigidBodyShape> into)
        => into.Add(Place(new SphereShape(WorldRadius(scale)), position + rotation * Vector3.Scale(sphereCenter, scale), Quaternion.identity));

    internal override PartMass LocalMass(Vector3 scale)
    {
        float r = WorldRadius(scale), v = 4f / 3f * MathF.PI * r * r * r, i = 0.4f * v * r * r;
        return new PartMass { volume = v, centroid = Vector3.Scale(sphereCenter, scale), inertia = Inertia.Diagonal(i, i, i) };
    }

    internal override Bounds ComputeWorldBounds()
    {
        float r = WorldRadius(transform.lossyScale);
        return new Bounds(transform.TransformPoint(sphereCenter), Vector3.one * (2f * r));
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = transform.TransformPoint(sphereCenter);
        float r = WorldRadius(transform.lossyScale);
        var d = position - c;
        return d.sqrMagnitude <= r * r ? position : c + d.normalized * r;
    }
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 capsuleCenter;
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private int axis = 1;

    public Vector3 center { get => capsuleCenter; set { capsuleCenter = value; Changed(); } }
    public float radius { get => capsuleRadius; set { capsuleRadius = value; Changed(); } }
    public float height { get => capsuleHeight; set { capsuleHeight = value; Changed(); } }
    public int direction { get => axis; set { axis = Math.Clamp(value, 0, 2); Changed(); } }

    private Vector3 Axis => axis == 0 ? Vector3.right : axis == 2 ? Vector3.forward : Vector3.up;

    private void WorldSize(Vector3 scale, out float r, out float length)
    {
        var s = Abs(scale);
        float along = axis == 0 ? s.x : axis == 2 ? s.z : s.y;
        float across = axis == 0 ? MathF.Max(s.y, s.z) : axis == 2 ? MathF.Max(s.x, s.y) : MathF.Max(s.x, s.z);
        r = MathF.Max(1e-4f, capsuleRadius * across);
        length = MathF.Max(0f, capsuleHeight * along - 2f * r);
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool staticBody, List<RigidBodyShape> into)
    {
        WorldSize(scale, out float r, out float length);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        var turn = axis == 1 ? Quaternion.identity : Quaternion.FromToRotation(Vector3.up, Axis);
        into.Add(Place(shape, position + rotation * Vector3.Scale(capsuleCenter, scale), rotation * turn));
    }

    internal override PartMass LocalMass(Vector3 scale)
    {
        WorldSize(scale, out float r, out float h);
        float cyl = MathF.PI * r * r * h, caps = 4f / 3f * MathF.PI * r * r * r;
        float along = cyl * r * r / 2f + caps * 0.4f * r * r;
        float across = cyl * (h * h / 12f + r * r / 4f) + caps * (0.4f * r * r + h * h / 4f + 3f * h * r / 8f);
        var i = axis == 0 ? Inertia.Diagonal(along, across, across) : axis == 2 ? Inertia.Diagonal(across, across, along) : Inertia.Diagonal(across, along, across);
        return new PartMass { volume = cyl + caps, centroid = Vector3.Scale(capsuleCenter, scale), inertia = i };
    }

    internal override Bounds ComputeWorldBounds()
    {
        var size = Vector3.one * (2f * capsuleRadius);
        size[axis] = MathF.Max(capsuleHeight, 2f * capsuleRadius);
        return TransformedBox(capsuleCenter, size);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        WorldSize(t.lossyScale, out float r, out float length);
        var c = t.TransformPoint(capsuleCenter);
        var dir = t.rotation * Axis;
        var a = c - dir * (length * 0.5f);
        float along = Mathf.Clamp(Vector3.Dot(position - a, dir), 0f, length);
        var onAxis = a + dir * along;
        var d = position - onAxis;
        return d.sqrMagnitude <= r * r ? position : onAxis + d.normalized * r;
    }
}
