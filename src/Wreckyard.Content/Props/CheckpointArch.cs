using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// Two striped posts and a chequered banner across them: passing under it marks where a car is put back.
/// </summary>
/// <remarks>
/// Layout: root "Checkpoint", origin on the ground in the middle of the gap, which spans X (cars pass
/// along Z); on the root a trigger <c>BoxCollider</c> filling the gap (<see cref="Gap"/> × 4.4 × 2).
/// Children: 0 "Arch" (posts and banner), 1 "PostLeft", 2 "PostRight" (each a solid <c>BoxCollider</c>),
/// 3 "Lamps" (amber lamps on the post tops, unlit so they read at night).
/// </remarks>
public static class CheckpointArch
{
    public const float Gap = 12f;
    public const float PostHeight = 5.2f;
    private const float Post = 0.6f;

    public static readonly Prefab Template = new("Checkpoint", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    public static void Build(GameObject root)
    {
        PropKit.Box(root, new Vector3(0, 2.2f, 0), new Vector3(Gap, 4.4f, 2f), trigger: true);
        PropKit.Visual(root.transform, "Arch", ArchMesh, PropKit.Lit);
        float x = Gap * 0.5f + Post * 0.5f;
        PropKit.Box(PropKit.Child(root.transform, "PostLeft", new Vector3(-x, PostHeight * 0.5f, 0)), Vector3.zero, new Vector3(Post, PostHeight, Post));
        PropKit.Box(PropKit.Child(root.transform, "PostRight", new Vector3(x, PostHeight * 0.5f, 0)), Vector3.zero, new Vector3(Post, PostHeight, Post));
        PropKit.Visual(root.transform, "Lamps", LampsMesh, PropKit.Unlit, castShadows: false);
    }

    public static Mesh ArchMesh => PropKit.Mesh("CheckpointArch", static () =>
    {
        var red = new Color32(222, 44, 36, 255);
        var white = new Color32(242, 242, 238, 255);
        var black = new Color32(28, 28, 30, 255);
        var yellow = new Color32(252, 200, 30, 255);
        var steel = new Color32(80, 84, 92, 255);
        var b = new MeshBuilder();
        float x = Gap * 0.5f + Post * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            // A post in red and white bands on a dark footing.
            b.Color(steel).Box(new Vector3(side * x, 0.2f, 0), new Vector3(Post + 0.3f, 0.4f, Post + 0.3f));
            const int bands = 6;
            float h = (PostHeight - 0.4f) / bands;
            for (int k = 0; k < bands; k++)
                b.Color(k % 2 == 0 ? red : white).Box(new Vector3(side * x, 0.4f + h * (k + 0.5f), 0), new Vector3(Post - k % 2 * 0.004f, h, Post - k % 2 * 0.004f));
        }
        // The banner: a yellow frame round two rows of chequers, the same on both faces.
        float width = Gap + Post * 2f, top = PostHeight - 0.15f, height = 1.4f, y = top - height * 0.5f;
        b.Color(yellow).Box(new Vector3(0, y, 0), new Vector3(width, height, 0.2f));
        const int columns = 22, rows = 2;
        float cw = (width - 0.4f) / columns, ch = (height - 0.36f) / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var at = new Vector3(-(width - 0.4f) * 0.5f + cw * (c + 0.5f), y - (height - 0.36f) * 0.5f + ch * (r + 0.5f), 0);
                b.Color((r + c) % 2 == 0 ? black : white).Box(at, new Vector3(cw, ch, 0.24f + (c % 2) * 0.004f));
            }
        return b.ToMesh("CheckpointArch");
    });

    public static Mesh LampsMesh => PropKit.Mesh("CheckpointLamps", static () =>
    {
        var b = new MeshBuilder().Color(new Color32(255, 186, 60, 255));
        float x = Gap * 0.5f + Post * 0.5f;
        b.Box(new Vector3(-x, PostHeight + 0.15f, 0), new Vector3(0.36f, 0.3f, 0.36f))
            .Box(new Vector3(x, PostHeight + 0.15f, 0), new Vector3(0.36f, 0.3f, 0.36f));
        return b.ToMesh("CheckpointLamps");
    });
}
