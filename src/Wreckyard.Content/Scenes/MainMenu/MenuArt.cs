using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The menu's own pictures, painted once per run: the lock-opening sequence, the cross-promotion cards and
/// the intro clip (a pickup charging across the bowl, dust flying).
/// </summary>
internal static class MenuArt
{
    public const int PromoWidth = 480, PromoHeight = 128;
    public const int ClipWidth = 384, ClipHeight = 216, ClipFrames = 36;
    public const float ClipFrameRate = 12f;

    private static readonly Dictionary<string, Sprite> sprites = new();
    private static VideoClip? intro;

    [StaticReset]
    internal static void ResetStatics()
    {
        lock (sprites) sprites.Clear();
        intro = null;
    }

    /// <summary>The padlock from shut to wide open, for a lock's one-shot picture sequence.</summary>
    public static List<Sprite?> LockOpening()
    {
        var frames = new List<Sprite?>(ProceduralSprites.LockOpeningSteps);
        for (int i = 0; i < ProceduralSprites.LockOpeningSteps; i++) frames.Add(ProceduralSprites.OpeningLock(i));
        return frames;
    }

    /// <summary>A promoted game's card: its colour in a diagonal sweep, racing stripes and a round emblem.</summary>
    public static Sprite PromoCard(int index, Color colour)
    {
        lock (sprites)
        {
            string key = "Promo" + index + colour;
            if (sprites.TryGetValue(key, out var known) && known) return known;
            var tex = new Texture2D(PromoWidth, PromoHeight) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, name = key };
            var px = tex.GetPixelSpan();
            var dark = colour * 0.45f;
            for (int y = 0; y < PromoHeight; y++)
                for (int x = 0; x < PromoWidth; x++)
                {
                    float edge = RoundedBox(x + 0.5f - PromoWidth / 2f, y + 0.5f - PromoHeight / 2f, PromoWidth / 2f - 1f, PromoHeight / 2f - 1f, 22f);
                    if (edge > 0.5f) { px[y * PromoWidth + x] = default; continue; }
                    float t = (x + y * 0.6f) / (PromoWidth + PromoHeight * 0.6f);
                    var c = Color.Lerp(colour, dark, t);
                    // Two racing stripes running up to the right, a different slant per game.
                    float s = (x - y * (0.8f + 0.2f * (index % 3)) + index * 37) % 160f;
                    if (s is > 20f and < 34f or > 44f and < 52f) c = Color.Lerp(c, Color.white, 0.28f);
                    // The game's emblem: a ring with a wheel hub, on the left.
                    float d = MathF.Sqrt((x - 70f) * (x - 70f) + (y - PromoHeight / 2f) * (y - PromoHeight / 2f));
                    if (d < 46f && d > 35f) c = new Color(1f, 1f, 1f, 1f);
                    else if (d < 12f) c = new Color(1f, 1f, 1f, 0.9f);
                    else if (d < 35f && MathF.Abs(((MathF.Atan2(y - PromoHeight / 2f, x - 70f) + index) * 5f / MathF.PI) % 2f) < 0.35f && d > 12f) c = Color.Lerp(c, Color.white, 0.6f);
                    c.a = Mathf.Clamp01(0.5f - edge);
                    px[y * PromoWidth + x] = c;
                }
            tex.Apply();
            var sprite = Sprite.Create(tex, new Rect(0, 0, PromoWidth, PromoHeight), new Vector2(0.5f, 0.5f), 100f);
            sprite.name = key;
            sprites[key] = sprite;
            return sprite;
        }
    }

    /// <summary>The intro clip, made once per run; each frame is painted the first time it is shown.</summary>
    public static VideoClip Intro() => intro ??= new VideoClip("WreckyardIntro", ClipFrames, f => IntroFrame(f / (float)ClipFrames), ClipFrameRate);

    // One frame of the clip at phase t (0..1): sky, stands, the dusty floor, a pickup charging across it.
    private static Texture2D IntroFrame(float t)
    {
        const int w = ClipWidth, h = ClipHeight;
        var tex = new Texture2D(w, h) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, name = "IntroFrame" };
        var px = tex.GetPixelSpan();
        var skyTop = new Color(0.3f, 0.55f, 0.9f, 1f);
        var skyLow = new Color(0.8f, 0.86f, 0.92f, 1f);
        var dust = new Color(0.77f, 0.66f, 0.48f, 1f);
        var wall = new Color(0.85f, 0.25f, 0.18f, 1f);
        float carX = -80f + t * (w + 160f);
        float bounce = MathF.Abs(MathF.Sin(t * MathF.PI * 8f)) * 3f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (y > 120) c = Color.Lerp(skyLow, skyTop, (y - 120) / (float)(h - 120));
                else if (y > 96)
                {
                    // The crowd: flickering dots of colour in the stands.
                    int cell = (x / 6) * 31 + (y / 6) * 17 + (int)(t * 24f) * ((x / 6) % 3);
                    c = (cell % 5) switch { 0 => new Color(0.9f, 0.3f, 0.3f, 1f), 1 => new Color(0.3f, 0.5f, 0.9f, 1f), 2 => new Color(0.95f, 0.8f, 0.3f, 1f), _ => new Color(0.45f, 0.47f, 0.52f, 1f) };
                }
                else if (y > 84) c = ((x + (int)(t * 96f)) / 24) % 2 == 0 ? wall : Color.white;
                else c = Color.Lerp(dust * 0.92f, dust, y / 84f);
                // The pickup: body, cab, two wheels.
                float bx = x - carX, by = y - 30f - bounce;
                bool body = bx > -44f && bx < 44f && by > 0f && by < 20f;
                bool cab = bx > -6f && bx < 26f && by >= 20f && by < 36f;
                bool window = bx > 0f && bx < 22f && by >= 24f && by < 33f;
                float w1 = MathF.Sqrt((bx + 26f) * (bx + 26f) + by * by), w2 = MathF.Sqrt((bx - 26f) * (bx - 26f) + by * by);
                if (body || cab) c = window ? new Color(0.55f, 0.75f, 0.95f, 1f) : new Color(0.96f, 0.55f, 0.1f, 1f);
                if (w1 < 12f || w2 < 12f) c = (w1 < 5f || w2 < 5f) ? new Color(0.7f, 0.7f, 0.72f, 1f) : new Color(0.12f, 0.12f, 0.13f, 1f);
                // Dust thrown up behind it.
                float dx = carX - 60f - x, dy = y - 24f;
                if (dx > 0f && dx < 90f && dy * dy < dx * 6f && ((x * 7 + y * 13 + (int)(t * 40f)) % 9) < 4) c = Color.Lerp(c, new Color(0.9f, 0.82f, 0.66f, 1f), 0.7f);
                px[y * w + x] = c;
            }
        tex.Apply();
        return tex;
    }

    // Signed distance to a rounded box centred on the origin.
    private static float RoundedBox(float x, float y, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(x) - halfW + r, qy = MathF.Abs(y) - halfH + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
