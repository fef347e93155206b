using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

/// <summary>
/// The UI's pictures, painted in code once and shared: a rounded panel for nine-slicing, and white icons
/// (circle, star, lock, car, arrow) that take their colour from the Image, plus a gold coin. Edges are
/// anti-aliased from signed distances, so the shapes stay clean when scaled.
/// </summary>
public static partial class ProceduralSprites
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>A white rounded rectangle whose corners keep their size when stretched (nine-slice).</summary>
    public static Sprite RoundedPanel(int radius = 16)
    {
        radius = Math.Clamp(radius, 2, 64);
        return Cached($"RoundedPanel{radius}", () =>
        {
            int size = radius * 2 + 8;
            var tex = Paint(size, size, (x, y) => Coverage(RoundBox(x, y, size * 0.5f - 0.5f, size * 0.5f - 0.5f, radius)));
            float b = radius + 2;
            return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(b, b, b, b));
        });
    }

    /// <summary>A rounded outline (the panel's border) for focus rings and frames.</summary>
    public static Sprite RoundedFrame(int radius = 16, int thickness = 3)
    {
        return Cached($"RoundedFrame{radius}x{thickness}", () =>
        {
            int size = radius * 2 + 8;
            float half = size * 0.5f - 0.5f;
            var tex = Paint(size, size, (x, y) =>
            {
                float d = RoundBox(x, y, half, half, radius);
                return Coverage(MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f);
            });
            float b = radius + 2;
            return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(b, b, b, b));
        });
    }

    public static Sprite Circle => Cached("Circle", () => Icon(128, (x, y) => Coverage(Length(x, y) - 62f)));

    /// <summary>The ten corners of a five-pointed star, point up, tips and notches in turn, shifted by <paramref name="dy"/> on y.</summary>
    private static Vector2[] StarPoints(float tip, float notch, float dy)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? tip : notch;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r + dy);
        }
        return points;
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star => Cached("Star", () =>
    {
        var points = StarPoints(62f, 25f, -4f);
        return Icon(128, (x, y) => Coverage(Polygon(points, x, y)));
    });

    /// <summary>A gold coin with a rim and a raised star, in its own colours.</summary>
    public static Sprite Coin => Cached("Coin", () =>
    {
        var star = StarPoints(30f, 13f, -2f);
        var rim = new Color(0.72f, 0.45f, 0.05f, 1f);
        var face = new Color(1f, 0.78f, 0.16f, 1f);
        var mark = new Color(1f, 0.9f, 0.45f, 1f);
        return ColouredIcon(128, (x, y) =>
        {
            float d = Length(x, y);
            float outer = Coverage(d - 62f);
            // A light from the upper left warms the face.
            float shade = 0.85f + 0.15f * (y - x) / 124f;
            var c = Color.Lerp(rim, face * shade, Coverage(d - 50f));
            c = Color.Lerp(c, mark, Coverage(Polygon(star, x, y)));
            c.a = outer;
            return c;
        });
    });

    /// <summary>A padlock: shackle over a rounded body with a keyhole.</summary>
    public static Sprite Lock => OpeningLock(0);

    /// <summary>
    /// The padlock springing open: at <paramref name="step"/> 0 it is shut; each step lifts the shackle
    /// further out of the body and swings it aside, the last of <see cref="LockOpeningSteps"/> steps wide open.
    /// </summary>
    public static Sprite OpeningLock(int step) => Cached("Lock" + step, () =>
    {
        float t = Math.Clamp(step / (float)(LockOpeningSteps - 1), 0f, 1f);
        float lift = 22f * t, swing = 18f * t;
        return Icon(128, (x, y) =>
        {
            float body = RoundBox(x, y + 22f, 44f, 36f, 10f);
            float sx = x + swing, sy = y - lift;
            float ring = MathF.Abs(Length(sx, sy - 18f) - 27f) - 8f;
            // Above its centre the shackle is a half ring; below, two straight legs down into the body.
            float legs = Math.Max(Math.Max(MathF.Abs(sx) - 35f, 19f - MathF.Abs(sx)), Math.Max(sy - 18f, -10f - sy));
            float shackle = sy > 18f ? ring : legs;
            float keyhole = Math.Min(Length(x, y + 14f) - 8f, RoundBox(x, y + 28f, 4f, 12f, 2f));
            float shape = Math.Min(body, shackle);
            return Coverage(Math.Max(shape, -keyhole));
        });
    });

    public const int LockOpeningSteps = 5;

    /// <summary>A five-pointed star drawn as an outline: the empty slot of a star not yet earned.</summary>
    public static Sprite StarOutline => Cached("StarOutline", () =>
    {
        var outer = StarPoints(62f, 25f, -4f);
        var inner = StarPoints(48f, 18f, -4f);
        return Icon(128, (x, y) => Coverage(Math.Max(Polygon(outer, x, y), -Polygon(inner, x, y))));
    });

    /// <summary>A tick: the mark of a level already played.</summary>
    public static Sprite Check => Cached("Check", () => Icon(128, (x, y) =>
    {
        float a = Segment(x, y, -40f, 4f, -12f, -26f) - 11f;
        float b = Segment(x, y, -12f, -26f, 42f, 34f) - 11f;
        return Coverage(Math.Min(a, b));
    }));

    /// <summary>A car seen from the side, facing right: body, cabin with windows, two wheels.</summary>
    public static Sprite CarSilhouette => Cached("CarSilhouette", () =>
    {
        var body = new[]
        {
            new Vector2(-60, -14), new Vector2(60, -14), new Vector2(62, 2), new Vector2(56, 10),
            new Vector2(26, 14), new Vector2(12, 32), new Vector2(-30, 32), new Vector2(-44, 14),
            new Vector2(-58, 12), new Vector2(-62, 0),
        };
        var window = new[] { new Vector2(-26, 16), new Vector2(8, 16), new Vector2(8, 28), new Vector2(-18, 28) };
        var windscreen = new[] { new Vector2(12, 16), new Vector2(22, 16), new Vector2(11, 28) };
        return Icon(128, (x, y) =>
        {
            float shape = Polygon(body, x, y);
            float front = Length(x - 36f, y + 16f), back = Length(x + 36f, y + 16f);
            float arches = Math.Min(front, back) - 17f;
            shape = Math.Max(shape, -arches);
            shape = Math.Max(shape, -Polygon(window, x, y));
            shape = Math.Max(shape, -Polygon(windscreen, x, y));
            float wheels = Math.Min(front, back) - 14f;
            float hubs = Math.Min(front, back) - 5f;
            shape = Math.Min(shape, Math.Max(wheels, -hubs));
            return Coverage(shape);
        });
    });

    /// <summary>An arrow pointing right.</summary>
    public static Sprite Arrow => Cached("Arrow", () =>
    {
        var points = new[]
        {
            new Vector2(-56, -14), new Vector2(8, -14), new Vector2(8, -40), new Vector2(58, 0),
            new Vector2(8, 40), new Vector2(8, 14), new Vector2(-56, 14),
        };
        return Icon(128, (x, y) => Coverage(Polygon(points, x, y)));
    });

    /// <summary>White, opaque at the bottom and clear at the top; tint and turn it for shading strips.</summary>
    public static Sprite Gradient => Cached("Gradient", () =>
    {
        var tex = Paint(4, 64, (_, y) => 1f - (y + 32f) / 63f);
        return Sprite.Create(tex, new Rect(0, 0, 4, 64), new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>A plain white square, for flat colour blocks.</summary>
    public static Sprite White => Cached("White", () => Sprite.Create(Paint(4, 4, (_, _) => 1f), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f));

    // ---------- painting ----------

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var s) && s) return s;
            s = make();
            s.name = key;
            s.texture.name = key;
            cache[key] = s;
            return s;
        }
    }

    private static Sprite Icon(int size, Func<float, float, float> alpha)
    {
        var tex = Paint(size, size, alpha);
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite ColouredIcon(int size, Func<float, float, Color> colour)
    {
        var tex = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetPixelSpan();
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = colour(x + 0.5f - half, y + 0.5f - half);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>White pixels with the given coverage; coordinates are centred on the texture, y up.</summary>
    private static Texture2D Paint(int w, int h, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(w, h) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = tex.GetPixelSpan();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Mathf.Clamp01(alpha(x + 0.5f - w * 0.5f, y + 0.5f - h * 0.5f));
                px[y * w + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Signed distance (pixels, negative inside) to coverage with a one-pixel soft edge.</summary>
    private static float Coverage(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    // Distance from a point to the segment from (ax, ay) to (bx, by).
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Length(px - dx * h, py - dy * h);
    }

    private static float RoundBox(float x, float y, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(x) - halfW + r, qy = MathF.Abs(y) - halfH + r;
        float outside = Length(Math.Max(qx, 0f), Math.Max(qy, 0f));
        return outside + Math.Min(Math.Max(qx, qy), 0f) - r;
    }

    /// <summary>Signed distance to a closed polygon (any winding), negative inside.</summary>
    private static float Polygon(Vector2[] v, float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j]; var b = v[i];
            var e = b - a; var w = p - a;
            float t = Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            best = Math.Min(best, (w - e * t).sqrMagnitude);
            if ((a.y > y) != (b.y > y) && x < (b.x - a.x) * (y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
