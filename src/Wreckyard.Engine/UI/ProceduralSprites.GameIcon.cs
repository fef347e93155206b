using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

public static partial class ProceduralSprites
{
    /// <summary>
    /// The game's own icon (window, application menu, app bundle): a dented orange car in front of a burst,
    /// on a dark rounded tile. Painted at any size from one 128-unit drawing, so each size is sharp.
    /// </summary>
    public static Texture2D GameIcon(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), $"An icon smaller than 16 pixels shows nothing, not {size}");
        // The car of the menu's silhouette, its nose pushed in and its roof bent: a car from the yard.
        var body = new[]
        {
            new Vector2(-50, -16), new Vector2(46, -16), new Vector2(50, -4), new Vector2(42, 0),
            new Vector2(48, 6), new Vector2(20, 10), new Vector2(8, 26), new Vector2(-10, 22),
            new Vector2(-26, 27), new Vector2(-38, 10), new Vector2(-50, 8), new Vector2(-53, -4),
        };
        var window = new[] { new Vector2(-22, 12), new Vector2(4, 12), new Vector2(4, 20), new Vector2(-10, 18), new Vector2(-16, 21) };
        var burst = new Vector2[24];
        for (int i = 0; i < burst.Length; i++)
        {
            float angle = 0.2f + i * MathF.PI * 2f / burst.Length;
            float r = i % 2 == 0 ? (i % 4 == 0 ? 50f : 40f) : 24f;
            burst[i] = new Vector2(MathF.Cos(angle) * r + 6f, MathF.Sin(angle) * r + 8f);
        }
        var top = new Color(0.20f, 0.23f, 0.30f, 1f);
        var bottom = new Color(0.07f, 0.08f, 0.11f, 1f);
        var flash = new Color(1f, 0.84f, 0.30f, 1f);
        var outline = new Color(0.05f, 0.05f, 0.07f, 1f);
        var tyre = new Color(0.10f, 0.10f, 0.12f, 1f);
        var hub = new Color(0.70f, 0.72f, 0.78f, 1f);

        var tex = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, name = "GameIcon" };
        var px = tex.GetPixelSpan();
        float unit = 128f / size; // drawing units per pixel: the soft edges stay one pixel wide
        for (int py = 0; py < size; py++)
            for (int pxl = 0; pxl < size; pxl++)
            {
                float x = (pxl + 0.5f - size * 0.5f) * unit, y = (py + 0.5f - size * 0.5f) * unit;
                Color c = Color.Lerp(bottom, top, (y + 64f) / 128f);
                c = Color.Lerp(c, UiStyle.Accent, Edge(MathF.Abs(RoundBox(x, y, 60f, 60f, 22f) + 2f) - 2f, unit) * 0.8f);
                c = Color.Lerp(c, flash, Edge(Polygon(burst, x, y), unit) * 0.9f);
                float car = Polygon(body, x, y + 8f); // the car sits a little low, on the tile's floor
                float front = Length(x - 28f, y + 22f), back = Length(x + 30f, y + 22f);
                float wheel = Math.Min(front, back);
                car = Math.Max(car, -(wheel - 15f)); // the arches
                c = Color.Lerp(c, outline, Edge(Math.Min(car, wheel - 12f) - 2.5f, unit));
                c = Color.Lerp(c, UiStyle.Accent * (0.9f + 0.2f * (y + 16f) / 44f), Edge(car, unit));
                c = Color.Lerp(c, new Color(0.55f, 0.75f, 0.9f, 1f), Edge(Polygon(window, x, y), unit));
                c = Color.Lerp(c, tyre, Edge(wheel - 12f, unit));
                c = Color.Lerp(c, hub, Edge(wheel - 5f, unit));
                c.a = Edge(RoundBox(x, y, 62f, 62f, 24f), unit);
                px[py * size + pxl] = c;
            }
        tex.Apply();
        return tex;
    }

    // Coverage of a signed distance in drawing units, soft over one pixel.
    private static float Edge(float signedDistance, float unitsPerPixel) => Mathf.Clamp01(0.5f - signedDistance / unitsPerPixel);
}
