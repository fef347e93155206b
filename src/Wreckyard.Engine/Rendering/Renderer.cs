using System.Diagnostics.CodeAnalysis;

namespace Wreckyard.Engine.Rendering;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Draws something with materials. <see cref="material"/> gives this renderer its own copy of the shared
/// material on first access; <see cref="sharedMaterial"/> is the one assigned, shared with other renderers.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = new Material?[1];
    private Material?[] owned = new Material?[1];

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;
    public int sortingOrder { get; set; }
    /// <summary>Set by a backend that culls, after it drew a frame; the headless backend leaves it true.</summary>
    public bool isVisible { get; set; } = true;

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) { shared = new Material?[1]; owned = new Material?[1]; }
            shared[0] = value;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            value ??= Array.Empty<Material?>();
            shared = (Material?[])value.Clone();
            var keep = owned;
            owned = new Material?[shared.Length];
            Array.Copy(keep, owned, Math.Min(keep.Length, owned.Length));
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first access); null only when it has none.</summary>
    [AllowNull]
    public Material material
    {
        get => OwnMaterial(0)!;
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            var result = new Material?[shared.Length];
            for (int i = 0; i < shared.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>How many material slots there are (for the backend's draw walk).</summary>
    public int materialCount => shared.Length;

    /// <summary>The material in a slot, without copying (for the backend's draw walk).</summary>
    public Material? GetSharedMaterial(int index) => shared[index];

    private Material? OwnMaterial(int index)
    {
        if (index >= shared.Length) return null;
        var current = shared[index];
        if (current is null || current.isDestroyed) return null;
        if (ReferenceEquals(current, owned[index])) return current;
        var copy = new Material(current) { name = current.name + " (Instance)" };
        owned[index] = copy;
        shared[index] = copy;
        return copy;
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal abstract void Register();
    internal abstract void Unregister();

    internal override void InvokeOnEnable() => Register();
    internal override void InvokeOnDisable() => Unregister();

    /// <summary>A box in local space carried into world space, as the axis-aligned box around its corners.</summary>
    protected static Bounds ToWorld(Bounds local, Transform t)
    {
        var m = t.localToWorldMatrix;
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        // Each world extent is the sum of the absolute projections of the local extents.
        var ex = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ex * 2f);
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The filter on the same object, looked up once and again only if it went.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (filter is null || filter.isDestroyed) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    /// <summary>The mesh this renderer draws, or null.</summary>
    public Mesh? drawnMesh
    {
        get
        {
            var m = meshFilter?.sharedMesh;
            return m is null || m.isDestroyed ? null : m;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            return m is null ? new Bounds(transform.position, Vector3.zero) : ToWorld(m.bounds, transform);
        }
    }

    internal override void Register() => RenderWorld.Add(RenderWorld.renderers, this);
    internal override void Unregister() => RenderWorld.Remove(RenderWorld.renderers, this);
}
