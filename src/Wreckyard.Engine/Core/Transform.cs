/*
 * Keeps a tree of poses in which the local position, rotation and scale are the stored truth and
 * the world values are a cache computed from them. Writes end in MarkDirty, which marks this
 * transform and its descendants stale; world reads go through Refresh, which brings the ancestors
 * up to date before combining their values with the local ones. World-space setters convert the
 * value into the parent's space and store it as local, so both kinds of write share one path.
 * SetParent relinks the tree and can rewrite the local pose so that the object stays where it was
 * in the world.
 */
namespace Wreckyard.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are derived on demand
/// and cached until this transform or one above it changes.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.identity;
    private Vector3 localScl = Vector3.one;
    private Transform? parentTransform;
    /// <summary>
    /// The mirror of parentTransform: a transform sits in its parent's list exactly while that
    /// field points to the parent. SetParent changes both sides together.
    /// </summary>
    private readonly List<Transform> children = new();

    /// <summary>
    /// Starts true so the first world read computes the cache; the three world fields below are
    /// valid only while this is false.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.identity;
    private Vector3 worldScl = Vector3.one;

    /// <summary>Set whenever the pose changes; whoever reads it may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        // The clamp uses the count after the removal, so int.MaxValue lands at the end: with four
        // siblings the list is down to three, and index 3 appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].gameObject.name == part) { next = t.children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Starts at this transform itself, so it is true for itself; SetParent relies on that to
    /// refuse an object as its own parent.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'");
        Vector3 p = default, s = default;
        Quaternion r = default;
        // Must be read before the links change, because Refresh would otherwise combine the local
        // pose with the new parent.
        if (worldPositionStays) { p = position; r = rotation; s = lossyScale; }

        var oldParent = parentTransform;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.one;
            // Local scale is world scale divided by the parent's, per axis: a world scale of 2
            // under a parent of 4 becomes 0.5.
            localScl = new Vector3(Div(s.x, parentScale.x), Div(s.y, parentScale.y), Div(s.z, parentScale.z));
            MarkDirty();
            rotation = r;
            position = p;
        }
        else MarkDirty();
        OnParentChanged(oldParent, worldPositionStays);
        Lifecycle.ParentChanged(gameObject);
    }

    /// <summary>Engine hook for transform subtypes that lay themselves out relative to the parent.</summary>
    internal virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays) { }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent removes the child from this list; a forward loop
        // would skip every second one.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = value.normalized; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        // Under a parent at x 10 with scale 2 and no rotation, setting world x 14 stores local x
        // (14 - 10) / 2 = 2.
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // Solves parent rotation * local = value for the local rotation.
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, exact for uniform and axis-aligned scales.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return worldScl; }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Replaces the whole rotation with one that carries the world axis onto the given
        // direction, so any earlier roll about it is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return Matrix4x4.TRS(worldPos, worldRot, worldScl); }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes the fields directly so that both changes share a single MarkDirty.
        localPos = p;
        localRot = r.normalized;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        // Scale, then rotate, then move: x 3 on an unrotated object at x 10 with scale 2 gives 16.
        // InverseTransformPoint undoes these steps in reverse order.
        return worldPos + worldRot * Vector3.Scale(worldScl, p);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>
    /// Uses rotation only, so the length is kept; TransformVector also applies scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;

    public Vector3 TransformVector(Vector3 v)
    {
        Refresh();
        return worldRot * Vector3.Scale(worldScl, v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Quaternion.Inverse(worldRot) * (p - worldPos);
        return new Vector3(Div(local.x, worldScl.x), Div(local.y, worldScl.y), Div(local.z, worldScl.z));
    }

    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    public Vector3 InverseTransformVector(Vector3 v)
    {
        Refresh();
        var local = Quaternion.Inverse(worldRot) * v;
        return new Vector3(Div(local.x, worldScl.x), Div(local.y, worldScl.y), Div(local.z, worldScl.z));
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // In Self space the offset is turned but not scaled: moving 3 along an axis of an object
        // with scale 2 covers 3 world units.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; the world case multiplies on
        // the left to turn about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the point, then the next line turns the object by the same
        // rotation, so it keeps the same side towards the point.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // kept.
        if (direction.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(direction, worldUp);
    }

    /// <summary>Enumerates the direct children, as in <c>foreach (Transform child in transform)</c>.</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    /// <summary>
    /// Reads the live child list with no check for changes: detaching the current child inside the
    /// loop shifts the next one into its place, and it is skipped.
    /// </summary>
    public struct ChildEnumerator
    {
        private readonly Transform owner;
        private int index;

        internal ChildEnumerator(Transform owner) { this.owner = owner; index = -1; }

        public Transform Current => owner.children[index];

        public bool MoveNext() => ++index < owner.children.Count;
    }

    // A dirty transform always has dirty descendants (refreshing a child refreshes its parent first),
    // so the walk can stop at the first one already marked.
    /// <summary>
    /// Goes up each time the world pose goes stale, so engine systems (static colliders) can tell cheaply
    /// whether it may have changed since they last read it. Unlike <see cref="hasChanged"/> no script clears it.
    /// </summary>
    internal int poseVersion;

    private void MarkDirty()
    {
        hasChanged = true;
        // Several writes with no world read between them raise poseVersion only once, since the
        // pose is already stale.
        if (worldDirty) return;
        worldDirty = true;
        poseVersion++;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.hasChanged = true;
            if (c.worldDirty) continue;
            c.worldDirty = true;
            c.poseVersion++;
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (parentTransform is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScl = localScl;
        }
        else
        {
            // The parent must be clean before this one is marked clean; a clean child under a
            // stale parent would be missed by the early stop in MarkDirty.
            parentTransform.Refresh();
            var ps = parentTransform.worldScl;
            // Normalizing at each level keeps rounding errors from building up down a deep
            // hierarchy.
            worldRot = (parentTransform.worldRot * localRot).normalized;
            worldScl = Vector3.Scale(ps, localScl);
            // The parent's scale and rotation act on the local offset: local x 3 under an
            // unrotated parent at x 10 with scale 2 gives 16.
            worldPos = parentTransform.worldPos + parentTransform.worldRot * Vector3.Scale(ps, localPos);
        }
        worldDirty = false;
    }

    /// <summary>
    /// An axis scaled to practically zero yields 0 instead of infinity or NaN, so a point's
    /// coordinate on a flattened axis cannot be recovered.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// The live list, not a copy: editing it directly would bypass the parent link and the dirty
    /// marking.
    /// </summary>
    internal List<Transform> ChildList => children;
}
