using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A wooden crate of planks on a frame, that bursts into splinters when rammed.
/// </summary>
/// <remarks>
/// Layout: root "WoodBox", tag "WoodBox", origin on the ground; on the root a <c>BoxCollider</c>
/// (1.1 m cube standing on the origin) and a 20 kg <c>Rigidbody</c>. Children: 0 "Splinters" (hidden; the
/// broken pieces: "Planks", "Chips" and "Dust" bursts, simulated in world space so they fly free of the
/// crate), 1 "Box" (the whole crate's mesh). Breaking hides child 1 and shows child 0.
/// </remarks>
public static class WoodBox
{
    public const string Tag = "WoodBox";
    public const float Size = 1.1f;
    public const float Mass = 20f;

    public static readonly Prefab Template = new("WoodBox", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    private static readonly Color Pine = new(0.78f, 0.56f, 0.32f, 1f);
    private static readonly Color PineDark = new(0.55f, 0.36f, 0.18f, 1f);

    public static void Build(GameObject root)
    {
        root.tag = Tag;
        PropKit.Box(root, new Vector3(0, Size * 0.5f, 0), Vector3.one * Size);
        PropKit.Body(root, Mass);

        var splinters = PropKit.Child(root.transform, "Splinters", new Vector3(0, Size * 0.5f, 0));
        // Long pieces of plank tumbling out, drawn as cards stretched along their flight.
        Particles.On(PropKit.Child(splinters.transform, "Planks"), ParticleKind.Confetti, ParticleBlend.Alpha)
            .Sphere(0.45f).Burst(8, 10, duration: 2f).Life(1.1f, 1.6f).Speed(3.5f, 7f).Size(0.16f, 0.24f)
            .Colors(Pine, PineDark).Gravity(1.3f).Drag(0.4f).Stretch(0.09f).Grow(1f, 0.6f);
        Particles.On(PropKit.Child(splinters.transform, "Chips"), ParticleKind.Confetti, ParticleBlend.Alpha)
            .Sphere(0.5f).Burst(22, 30, duration: 2f).Life(0.8f, 1.4f).Speed(2.5f, 6f).Size(0.08f, 0.16f)
            .Colors(new Color(0.9f, 0.72f, 0.46f, 1f), PineDark).Gravity(1.1f).Drag(0.8f).Grow(1f, 0.5f);
        Particles.On(PropKit.Child(splinters.transform, "Dust", new Vector3(0, -0.3f, 0)), ParticleKind.Dust, ParticleBlend.Alpha)
            .Sphere(0.6f).Burst(8, 10, duration: 2f).Life(0.9f, 1.5f).Speed(0.6f, 1.6f).Size(1.1f, 1.8f)
            .Colors(new Color(0.78f, 0.68f, 0.52f, 0.55f), new Color(0.7f, 0.6f, 0.45f, 0.4f))
            .Fade(Color.white, new Color(1f, 1f, 1f, 0f)).Grow(0.7f, 1.8f).Drag(2f);
        PropKit.Hidden(splinters);

        PropKit.Visual(root.transform, "Box", CrateMesh, PropKit.Lit);
    }

    public static Mesh CrateMesh => PropKit.Mesh("WoodBox", static () =>
    {
        var gap = new Color32(70, 44, 24, 255);
        Color32[] boards = { new(204, 150, 90, 255), new(188, 134, 78, 255), new(214, 164, 104, 255) };
        var frame = new Color32(150, 100, 56, 255);
        float s = Size, h = s * 0.5f;
        var c = new Vector3(0, h, 0);
        var b = new MeshBuilder();
        // A dark core that shows between the boards.
        b.Color(gap).Box(c, Vector3.one * (s - 0.06f));
        // Three boards on every face, a little proud of the core, with dark gaps between them.
        const float board = 0.3f, proud = 0.015f;
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            for (int k = 0; k < 3; k++)
            {
                float along = (k - 1) * (board + 0.035f);
                var size = Vector3.one * (s - 0.2f);
                var at = c;
                // Boards lie horizontally on the sides, and side by side across the top and bottom.
                int runAxis = axis == 1 ? 2 : 1;
                size[axis] = 0.04f;
                size[runAxis] = board;
                at[axis] += sign * (h - 0.03f + proud);
                at[runAxis] += along;
                b.Color(boards[(face + k) % 3]).Box(at, size);
            }
        }
        // The frame: a beam along each of the twelve edges, standing proud of the boards.
        const float beam = 0.13f;
        for (int axis = 0; axis < 3; axis++)
            for (int i = 0; i < 4; i++)
            {
                var at = c;
                var size = Vector3.one * beam;
                size[axis] = s;
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                at[u] += (i & 1) == 0 ? h - beam * 0.5f : -(h - beam * 0.5f);
                at[v] += (i & 2) == 0 ? h - beam * 0.5f : -(h - beam * 0.5f);
                // The edge beams overlap at the corners; nudging each set keeps their faces from fighting.
                size[u] += axis * 0.004f; size[v] += axis * 0.004f;
                b.Color(frame).Box(at, size);
            }
        // A diagonal brace across each side face.
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var rot = Quaternion.Euler(0, yaw, 0);
            var outward = rot * Vector3.forward;
            b.At(c + outward * (h - 0.005f), rot * Quaternion.Euler(0, 0, 45f), Vector3.one)
                .Color(frame).Box(Vector3.zero, new Vector3(s * 1.25f, 0.11f, 0.05f));
        }
        b.ResetPlacement();
        return b.ToMesh("WoodBox");
    });
}
