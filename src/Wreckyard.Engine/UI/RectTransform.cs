namespace Wreckyard.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors pick a point or an area of the parent, the
/// pivot is the point of this rectangle that sits at <see cref="anchoredPosition"/> from the anchors, and
/// <see cref="sizeDelta"/> is the size beyond the anchors' area. The local position stays the truth (as
/// for any transform); the anchored values are read and written through it, and children keep their
/// anchored values when this rectangle changes size.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);

    /// <summary>Bumped whenever the rectangle, the anchors or the pivot change; drawing caches read it.</summary>
    internal int layoutVersion;

    // Children's anchored positions, taken before a change of this rectangle and put back after it.
    private static readonly List<(RectTransform child, Vector3 anchored)> keepBuffer = new(64);

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (value != anchorMinValue) ChangeLayout(LayoutField.AnchorMin, value); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (value != anchorMaxValue) ChangeLayout(LayoutField.AnchorMax, value); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { if (value != pivotValue) ChangeLayout(LayoutField.Pivot, value); }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (value != sizeDeltaValue) ChangeLayout(LayoutField.SizeDelta, value); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var local = localPosition;
            var reference = AnchorReference();
            return new Vector2(local.x - reference.x, local.y - reference.y);
        }
        set
        {
            var reference = AnchorReference();
            localPosition = new Vector3(reference.x + value.x, reference.y + value.y, localPosition.z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.x, a.y, localPosition.z);
        }
        set
        {
            var reference = AnchorReference();
            localPosition = new Vector3(reference.x + value.x, reference.y + value.y, value.z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDeltaValue, pivotValue);
        set
        {
            var offset = value - offsetMin;
            var anchored = anchoredPosition;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchored + Vector2.Scale(offset, Vector2.one - pivotValue);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDeltaValue, Vector2.one - pivotValue);
        set
        {
            var offset = value - offsetMax;
            var anchored = anchoredPosition;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchored + Vector2.Scale(offset, pivotValue);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.x * size.x, -pivotValue.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4) throw new ArgumentException("Calling GetWorldCorners with an array that is null or has less than 4 elements.");
        GetWorldCorners(out fourCornersArray[0], out fourCornersArray[1], out fourCornersArray[2], out fourCornersArray[3]);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4) throw new ArgumentException("Calling GetLocalCorners with an array that is null or has less than 4 elements.");
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    internal void GetWorldCorners(out Vector3 bottomLeft, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight)
    {
        var r = rect;
        bottomLeft = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        topLeft = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        topRight = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        bottomRight = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>Makes the size along one axis this much, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var d = sizeDeltaValue;
        int i = (int)axis;
        d[i] = size - parentSize[i] * (anchorMaxValue[i] - anchorMinValue[i]);
        sizeDelta = d;
    }

    /// <summary>Pins this rectangle to one edge of the parent, <paramref name="inset"/> in from it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1f : 0f;
        var min = anchorMinValue; var max = anchorMaxValue;
        min[axis] = anchorValue; max[axis] = anchorValue;
        anchorMin = min; anchorMax = max;
        var d = sizeDeltaValue; d[axis] = size; sizeDelta = d;
        var p = anchoredPosition;
        p[axis] = end ? -inset - size * (1f - pivotValue[axis]) : inset + size * pivotValue[axis];
        anchoredPosition = p;
    }

    /// <summary>Anchors spanning the whole parent with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        sizeDelta = Vector2.zero;
        anchoredPosition = Vector2.zero;
    }

    // ---------- layout ----------

    private Vector2 Size()
    {
        var parentSize = ParentRect().size;
        return new Vector2(
            sizeDeltaValue.x + (anchorMaxValue.x - anchorMinValue.x) * parentSize.x,
            sizeDeltaValue.y + (anchorMaxValue.y - anchorMinValue.y) * parentSize.y);
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference() => AnchorReference(parent);

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    private Vector2 AnchorReference(Transform? parentTransform)
    {
        if (parentTransform is not RectTransform p) return Vector2.zero;
        var pr = p.rect;
        return new Vector2(
            pr.x + (anchorMinValue.x + (anchorMaxValue.x - anchorMinValue.x) * pivotValue.x) * pr.width,
            pr.y + (anchorMinValue.y + (anchorMaxValue.y - anchorMinValue.y) * pivotValue.y) * pr.height);
    }

    private enum LayoutField { AnchorMin, AnchorMax, Pivot, SizeDelta }

    private void ChangeLayout(LayoutField field, Vector2 value)
    {
        // This rectangle and everything under it keep their anchored positions through the change.
        int start = keepBuffer.Count;
        keepBuffer.Add((this, anchoredPosition3D));
        KeepChildren(this);
        switch (field)
        {
            case LayoutField.AnchorMin: anchorMinValue = value; break;
            case LayoutField.AnchorMax: anchorMaxValue = value; break;
            case LayoutField.Pivot: pivotValue = value; break;
            case LayoutField.SizeDelta: sizeDeltaValue = value; break;
        }
        for (int i = start; i < keepBuffer.Count; i++)
        {
            var (rt, anchored) = keepBuffer[i];
            rt.layoutVersion++;
            if (rt.anchoredPosition3D != anchored) rt.anchoredPosition3D = anchored;
        }
        keepBuffer.RemoveRange(start, keepBuffer.Count - start);
    }

    private static void KeepChildren(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child) continue;
            keepBuffer.Add((child, child.anchoredPosition3D));
            KeepChildren(child);
        }
    }

    // Moved under a new parent without keeping its place in the world, an element keeps its anchored
    // values: a panel built on its own and then added to a canvas lands where its anchors say.
    internal override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        if (worldPositionStays) return;
        var oldSize = SizeIn(oldParent is RectTransform op ? op.rect.size : default);
        var local = localPosition;
        var before = AnchorReference(oldParent);
        var after = AnchorReference(parent);
        if (before != after) localPosition = new Vector3(local.x - before.x + after.x, local.y - before.y + after.y, local.z);
        layoutVersion++;
        // A stretched element takes a new size from its new parent; what is anchored inside it keeps its
        // anchored values too, so a group built on its own lays out in place once it is added.
        KeepAnchoredThroughResize(this, oldSize);
    }

    private Vector2 SizeIn(Vector2 parentSize) => new(
        sizeDeltaValue.x + (anchorMaxValue.x - anchorMinValue.x) * parentSize.x,
        sizeDeltaValue.y + (anchorMaxValue.y - anchorMinValue.y) * parentSize.y);

    private Vector2 AnchorReferenceIn(Rect pr) => new(
        pr.x + (anchorMinValue.x + (anchorMaxValue.x - anchorMinValue.x) * pivotValue.x) * pr.width,
        pr.y + (anchorMinValue.y + (anchorMaxValue.y - anchorMinValue.y) * pivotValue.y) * pr.height);

    private static void KeepAnchoredThroughResize(RectTransform t, Vector2 oldSize)
    {
        var newRect = t.rect;
        if (oldSize == newRect.size) return;
        var oldRect = new Rect(-t.pivotValue.x * oldSize.x, -t.pivotValue.y * oldSize.y, oldSize.x, oldSize.y);
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child) continue;
            var childOldSize = child.SizeIn(oldRect.size);
            var before = child.AnchorReferenceIn(oldRect);
            var after = child.AnchorReferenceIn(newRect);
            var local = child.localPosition;
            if (before != after) child.localPosition = new Vector3(local.x - before.x + after.x, local.y - before.y + after.y, local.z);
            child.layoutVersion++;
            KeepAnchoredThroughResize(child, childOldSize);
        }
    }

    /// <summary>The canvas drives its root rectangle: size, place and scale follow the screen.</summary>
    internal void SetDriven(Vector2 size, Vector3 worldPosition, Quaternion worldRotation, float scale)
    {
        if (size != sizeDeltaValue || anchorMinValue != Vector2.zero || anchorMaxValue != Vector2.zero)
        {
            int start = keepBuffer.Count;
            KeepChildren(this);
            anchorMinValue = anchorMaxValue = Vector2.zero;
            sizeDeltaValue = size;
            layoutVersion++;
            for (int i = start; i < keepBuffer.Count; i++)
            {
                var (rt, anchored) = keepBuffer[i];
                rt.layoutVersion++;
                if (rt.anchoredPosition3D != anchored) rt.anchoredPosition3D = anchored;
            }
            keepBuffer.RemoveRange(start, keepBuffer.Count - start);
        }
        var s = new Vector3(scale, scale, scale);
        if (localScale != s) localScale = s;
        if (rotation != worldRotation) rotation = worldRotation;
        if (position != worldPosition) position = worldPosition;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => keepBuffer.Clear();
}
