using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>The radar's pictures: a dark disc with range rings, the sweep, the compass mark and the opponents' blip.</summary>
public static class RadarArt
{
    public static Texture Background => HudArt.Cached("RadarBackground", () => HudArt.Paint(256, 256, (x, y) =>
    {
        float dx = x - 128, dy = y - 128, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 126) return new Color32(0, 0, 0, 0);
        bool ring = MathF.Abs(r - 124) < 2.5f || MathF.Abs(r - 84) < 1.2f || MathF.Abs(r - 42) < 1.2f;
        bool cross = MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f;
        return ring ? new Color32(120, 255, 160, 230) : cross ? new Color32(80, 200, 120, 120) : new Color32(10, 24, 18, 190);
    })).texture;

    public static Texture Sweep => HudArt.Cached("RadarSweep", () => HudArt.Paint(256, 256, (x, y) =>
    {
        float dx = x - 128, dy = y - 128, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 124) return new Color32(0, 0, 0, 0);
        float angle = MathF.Atan2(dy, dx); // 0 along +x, sweeping a quarter turn behind the beam
        float behind = angle < 0 ? angle + MathF.PI * 2 : angle;
        if (behind > MathF.PI / 2) return new Color32(0, 0, 0, 0);
        byte a = (byte)(150 * (1f - behind / (MathF.PI / 2)));
        return new Color32(120, 255, 160, a);
    })).texture;

    public static Texture Compass => HudArt.Cached("RadarCompass", () => HudArt.Paint(32, 32, (x, y) =>
    {
        // A small white "N" arrow head.
        float u = x / 32f, v = y / 32f;
        bool inside = v > 0.2f && v < 0.9f && MathF.Abs(u - 0.5f) < (0.9f - v) * 0.45f;
        return inside ? new Color32(255, 255, 255, 235) : new Color32(0, 0, 0, 0);
    })).texture;

    public static Texture EnemyBlip => HudArt.Cached("RadarEnemy", () => HudArt.Paint(32, 32, (x, y) =>
    {
        float dx = x - 16, dy = y - 16, r = MathF.Sqrt(dx * dx + dy * dy);
        return r < 11 ? new Color32(255, 60, 50, 255) : r < 14 ? new Color32(255, 255, 255, 200) : new Color32(0, 0, 0, 0);
    })).texture;

    /// <summary>The background in the colour-blind palette: blue-white rings in place of green.</summary>
    public static Texture BackgroundSafe => HudArt.Cached("RadarBackgroundSafe", () => HudArt.Paint(256, 256, (x, y) =>
    {
        float dx = x - 128, dy = y - 128, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 126) return new Color32(0, 0, 0, 0);
        bool ring = MathF.Abs(r - 124) < 2.5f || MathF.Abs(r - 84) < 1.2f || MathF.Abs(r - 42) < 1.2f;
        bool cross = MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f;
        return ring ? new Color32(150, 210, 255, 230) : cross ? new Color32(110, 170, 230, 120) : new Color32(8, 16, 30, 190);
    })).texture;

    /// <summary>
    /// An opponent in the colour-blind palette: an orange diamond with a dark edge, so its shape as well as its
    /// colour sets it apart from the player's white arrow.
    /// </summary>
    public static Texture EnemyBlipSafe => HudArt.Cached("RadarEnemySafe", () => HudArt.Paint(32, 32, (x, y) =>
    {
        float d = MathF.Abs(x - 16) + MathF.Abs(y - 16);
        return d < 11 ? new Color32(230, 159, 0, 255) : d < 14 ? new Color32(20, 20, 20, 230) : new Color32(0, 0, 0, 0);
    })).texture;
}
