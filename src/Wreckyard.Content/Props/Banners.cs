using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// Sponsor boards for the arena's wall and flags on poles along its top, in a few bold colours.
/// </summary>
/// <remarks>
/// A board: root "Banner", origin at the middle of its back, its face to +Z; child 0 "Board". A flag: root
/// "Flag", origin at the foot of its pole; children 0 "Pole", 1 "Cloth" (flying towards +X).
/// Nothing collides: they sit on or over the wall, which does.
/// </remarks>
public static class Banners
{
    public const float BoardWidth = 3.6f;
    public const float BoardHeight = 1.0f;
    public const float PoleHeight = 4.2f;

    /// <summary>Background and stripe colours of the boards and flags; indices wrap.</summary>
    public static readonly (Color32 back, Color32 stripe)[] Colours =
    {
        (new(222, 44, 36, 255), new(252, 206, 40, 255)),   // red and yellow
        (new(30, 96, 220, 255), new(245, 245, 240, 255)),  // blue and white
        (new(250, 196, 24, 255), new(28, 28, 30, 255)),    // yellow and black
        (new(38, 164, 84, 255), new(245, 245, 240, 255)),  // green and white
        (new(240, 110, 24, 255), new(30, 40, 70, 255)),    // orange and navy
    };

    public static int ColourCount => Colours.Length;

    public static GameObject Board(Transform parent, int colour, Vector3 localPosition, Quaternion localRotation)
    {
        var go = PropKit.Child(parent, "Banner", localPosition);
        go.transform.localRotation = localRotation;
        PropKit.Visual(go.transform, "Board", BoardMesh(colour), PropKit.Lit, castShadows: false);
        return go;
    }

    public static GameObject Flag(Transform parent, int colour, Vector3 localPosition, Quaternion localRotation)
    {
        var go = PropKit.Child(parent, "Flag", localPosition);
        go.transform.localRotation = localRotation;
        PropKit.Visual(go.transform, "Pole", PoleMesh, PropKit.Lit);
        PropKit.Visual(go.transform, "Cloth", ClothMesh(colour), PropKit.Lit);
        return go;
    }

    /// <summary>
    /// Hangs <paramref name="count"/> boards round the inside of an arena's wall, facing the middle, in
    /// turning colours, leaving the garage's opening (at +Z) clear. Returns the group, "WallBanners".
    /// </summary>
    public static GameObject PlaceBoards(Transform parent, float arenaRadius, int count, float wallHeight = 2.2f)
    {
        var group = PropKit.Child(parent, "WallBanners");
        int placed = 0;
        for (int i = 0; i < count; i++)
        {
            float degrees = 360f * (i + 0.25f) / count;
            if (MathF.Abs(Mathf.DeltaAngle(degrees, 0f)) < 10f) continue;
            float a = degrees * Mathf.Deg2Rad;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var at = outward * (arenaRadius - 0.02f) + new Vector3(0, wallHeight - BoardHeight * 0.5f - 0.25f, 0);
            Board(group.transform, placed++, at, Quaternion.LookRotation(-outward));
        }
        return group;
    }

    /// <summary>Stands <paramref name="count"/> flags along the top of an arena's wall. Returns the group, "WallFlags".</summary>
    public static GameObject PlaceFlags(Transform parent, float arenaRadius, int count, float wallHeight = 2.2f)
    {
        var group = PropKit.Child(parent, "WallFlags");
        for (int i = 0; i < count; i++)
        {
            float degrees = 360f * (i + 0.75f) / count;
            float a = degrees * Mathf.Deg2Rad;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // The flags all stream the same way, as in one breeze.
            Flag(group.transform, i, outward * (arenaRadius + 0.5f) + new Vector3(0, wallHeight, 0), Quaternion.Euler(0, 30f, 0));
        }
        return group;
    }

    public static Mesh BoardMesh(int colour)
    {
        int c = ((colour % Colours.Length) + Colours.Length) % Colours.Length;
        return PropKit.Mesh("BannerBoard" + c, () =>
        {
            var (back, stripe) = Colours[c];
            var white = new Color32(248, 248, 244, 255);
            var b = new MeshBuilder();
            float w = BoardWidth, h = BoardHeight;
            b.Color(new Color32(40, 40, 44, 255)).Box(new Vector3(0, 0, 0.03f), new Vector3(w, h, 0.06f));
            b.Color(back).Box(new Vector3(0, 0, 0.05f), new Vector3(w - 0.1f, h - 0.1f, 0.06f));
            // A bold slanted stripe, a roundel with a star, and a row of chevrons: reads as a logo from afar.
            b.At(new Vector3(-w * 0.12f, 0, 0.085f), Quaternion.Euler(0, 0, -62f), Vector3.one)
                .Color(stripe).Box(Vector3.zero, new Vector3(h * 1.05f, 0.22f, 0.02f));
            b.ResetPlacement();
            b.Color(white).Cylinder(new Vector3(-w * 0.34f, 0, 0.085f), Vector3.forward, h * 0.34f, 0.02f, 12);
            b.At(new Vector3(0, 0, 0.1f)).Color(back).Extrude(StarOutline(h * 0.26f, h * 0.11f), new Vector2(-w * 0.34f, 0), 0.012f);
            b.ResetPlacement();
            for (int k = 0; k < 3; k++)
            {
                float x = w * 0.12f + k * 0.42f;
                b.Color(k == 1 ? white : stripe)
                    .At(new Vector3(x, 0.12f, 0.085f), Quaternion.Euler(0, 0, 40f), Vector3.one).Box(Vector3.zero, new Vector3(0.4f, 0.12f, 0.02f))
                    .At(new Vector3(x, -0.12f, 0.085f), Quaternion.Euler(0, 0, -40f), Vector3.one).Box(Vector3.zero, new Vector3(0.4f, 0.12f, 0.02f));
            }
            b.ResetPlacement();
            return b.ToMesh("BannerBoard");
        });
    }

    private static List<Vector2> StarOutline(float outer, float inner)
    {
        var pts = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * i / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(-BoardWidth * 0.34f + MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    public static Mesh PoleMesh => PropKit.Mesh("FlagPole", static () => new MeshBuilder()
        .Color(new Color32(196, 198, 204, 255)).Cylinder(new Vector3(0, PoleHeight * 0.5f, 0), Vector3.up, 0.05f, PoleHeight, 6)
        .Color(new Color32(250, 200, 40, 255)).Sphere(new Vector3(0, PoleHeight + 0.06f, 0), 0.09f, 3, 6)
        .ToMesh("FlagPole"));

    /// <summary>A rippled cloth: strips that wave in and out, drawn on both faces (it is seen from both sides).</summary>
    public static Mesh ClothMesh(int colour)
    {
        int c = ((colour % Colours.Length) + Colours.Length) % Colours.Length;
        return PropKit.Mesh("FlagCloth" + c, () =>
        {
            var (back, stripe) = Colours[c];
            const int strips = 6;
            float length = 1.5f, height = 0.95f, top = PoleHeight - 0.05f;
            var b = new MeshBuilder();
            for (int s = 0; s < strips; s++)
            {
                float x0 = 0.05f + length * s / strips, x1 = 0.05f + length * (s + 1) / strips;
                float z0 = 0.12f * MathF.Sin(s * 1.3f), z1 = 0.12f * MathF.Sin((s + 1) * 1.3f);
                float droop0 = 0.06f * s, droop1 = 0.06f * (s + 1);
                var bl = new Vector3(x0, top - height + droop0 * 0.5f, z0); var tl = new Vector3(x0, top - droop0 * 0.2f, z0);
                var tr = new Vector3(x1, top - droop1 * 0.2f, z1); var br = new Vector3(x1, top - height + droop1 * 0.5f, z1);
                // A stripe across the middle of the cloth.
                float m0 = Mathf.Lerp(bl.y, tl.y, 0.38f), m1 = Mathf.Lerp(br.y, tr.y, 0.38f);
                float n0 = Mathf.Lerp(bl.y, tl.y, 0.62f), n1 = Mathf.Lerp(br.y, tr.y, 0.62f);
                var ml = new Vector3(x0, m0, z0); var mr = new Vector3(x1, m1, z1);
                var nl = new Vector3(x0, n0, z0); var nr = new Vector3(x1, n1, z1);
                Band(b, back, bl, ml, mr, br);
                Band(b, stripe, ml, nl, nr, mr);
                Band(b, back, nl, tl, tr, nr);
            }
            return b.ToMesh("FlagCloth");
        });

        static void Band(MeshBuilder b, Color32 color, Vector3 lowerLeft, Vector3 upperLeft, Vector3 upperRight, Vector3 lowerRight)
        {
            var n = Vector3.Cross(upperLeft - lowerLeft, lowerRight - lowerLeft);
            b.Color(color).Quad(lowerLeft, upperLeft, upperRight, lowerRight, n).Quad(lowerLeft, upperLeft, upperRight, lowerRight, -n);
        }
    }
}
