namespace Wreckyard.Engine.Rendering;

/// <summary>Holds the mesh a renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? ownCopy;

    /// <summary>The mesh as assigned, shared with whatever else uses it.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>
    /// This filter's own mesh: on first access a shared mesh is copied (named "… Instance") and the copy
    /// replaces it, so changing it touches no other object. With no mesh a new empty one is made.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (ownCopy is not null && ReferenceEquals(shared, ownCopy) && !ownCopy.isDestroyed) return ownCopy;
            Mesh copy;
            if (shared is null || shared.isDestroyed) copy = new Mesh();
            else
            {
                copy = shared.Copy();
                copy.name = shared.name + " Instance";
            }
            ownCopy = copy;
            shared = copy;
            return copy;
        }
        set => shared = value;
    }
}
