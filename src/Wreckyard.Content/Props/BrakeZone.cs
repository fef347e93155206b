using Wreckyard.Engine;

namespace Wreckyard.Content.Props;

/// <summary>An invisible volume on the opponents' route where they slow down (before a sharp turn).</summary>
/// <remarks>Layout: root "BrakeZone", origin on the ground; on it a trigger <c>BoxCollider</c> of the given size standing on the origin. Nothing drawn.</remarks>
public static class BrakeZone
{
    public static readonly Vector3 DefaultSize = new(10f, 4f, 10f);

    public static GameObject Create(Vector3 position, Quaternion rotation, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject("BrakeZone");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        Build(go, size);
        return go;
    }

    public static void Build(GameObject root, Vector3 size) => PropKit.Box(root, new Vector3(0, size.y * 0.5f, 0), size, trigger: true);
}
