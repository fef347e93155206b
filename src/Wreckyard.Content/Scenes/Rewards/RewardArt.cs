using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>The bonus panels' own pictures: the flip cards' back and their three faces, the hourly button's clock.</summary>
internal static class RewardArt
{
    private const int CardWidth = 200, CardHeight = 280;

    private static readonly Color32 Edge = new(255, 255, 255, 255);
    private static readonly Color32 BackDark = new(34, 44, 86, 255);
    private static readonly Color32 BackLight = new(52, 70, 130, 255);
    private static readonly Color32 Gold = new(255, 196, 48, 255);
    private static readonly Color32 GoldDark = new(190, 120, 16, 255);

    /// <summary>A face-down card: a striped blue back in a white rim, a gold star-coin in the middle.</summary>
    public static Sprite CardBack => HudArt.Cached("FlipCardBack", () => HudArt.Paint(CardWidth, CardHeight, (x, y) =>
    {
        float edge = CardEdge(x, y);
        if (edge > 0f) return default;
        if (edge > -8f) return Edge;
        float d = Distance(x, y, CardWidth / 2f, CardHeight / 2f);
        if (d < 38f) return d < 30f ? Gold : GoldDark;
        return ((int)((x + y) / 18f) & 1) == 0 ? BackDark : BackLight;
    }));

    /// <summary>A face-up card with <paramref name="coins"/> coins (1 for the small amount, 3 for the big one).</summary>
    public static Sprite CardFace(int coins) => HudArt.Cached("FlipCardFace" + coins, () => HudArt.Paint(CardWidth, CardHeight, (x, y) =>
    {
        float edge = CardEdge(x, y);
        if (edge > 0f) return default;
        if (edge > -8f) return Gold;
        // The coins sit in the upper part of the card; the amount is written below them.
        for (int i = 0; i < coins; i++)
        {
            float cx = CardWidth / 2f + (i - (coins - 1) / 2f) * 44f;
            float cy = CardHeight * 0.62f + (i % 2) * 14f;
            float d = Distance(x, y, cx, cy);
            if (d < 30f) return d < 24f ? Gold : GoldDark;
        }
        return new Color32(250, 244, 226, 255);
    }));

    /// <summary>A clock face at ten to two: the hourly button while the next card is still to wait for.</summary>
    public static Sprite Clock => HudArt.Cached("HourlyClock", () => HudArt.Paint(128, 128, (x, y) =>
    {
        float d = Distance(x, y, 64f, 64f);
        if (d > 60f) return default;
        if (d > 50f) return Edge;
        float dx = x - 64f, dy = y - 64f;
        // The hands: one up and to the right, one to the left, both from the centre.
        bool hour = dy >= 0f && MathF.Abs(dx * 0.85f - dy * 0.5f) < 5f && d < 30f && dx >= 0f;
        bool minute = dx <= 0f && MathF.Abs(dy * 0.95f + dx * 0.3f) < 4f && d < 42f;
        if (hour || minute || d < 7f) return Edge;
        return new Color32(255, 255, 255, 60);
    }));

    private static float CardEdge(float x, float y)
    {
        const float radius = 22f;
        float qx = MathF.Abs(x - CardWidth / 2f) - CardWidth / 2f + 2f + radius;
        float qy = MathF.Abs(y - CardHeight / 2f) - CardHeight / 2f + 2f + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
