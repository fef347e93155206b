/*
 * Checks the generated icons by sampling single pixels instead of comparing whole images. Shapes
 * lists points that must be opaque or clear, Named turns the sprite name of a row into the sprite,
 * and AlphaAt reads the pixel there. The rounded panel is tested separately for its border, its
 * softened edge and the reuse of one sprite per radius.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class ProceduralSpriteTests
{
    /// <summary>Alpha at a point given in 0..1 of the sprite, y up.</summary>
    private static byte AlphaAt(Sprite s, float u, float v)
    {
        var t = s.texture;
        // Scaling u = 1 would give an index one past the last pixel, so the result is clamped: at
        // a width of 100, u = 1 reads column 99 and u = 0.5 column 50.
        int x = System.Math.Clamp((int)(u * t.width), 0, t.width - 1), y = System.Math.Clamp((int)(v * t.height), 0, t.height - 1);
        return ((Color32)t.GetPixel(x, y)).a;
    }

    public static TheoryData<string, float, float, bool> Shapes => new()
    {
        // sprite, point (u, v), opaque there?
        { "Circle", 0.5f, 0.5f, true }, { "Circle", 0.03f, 0.03f, false },
        { "Star", 0.5f, 0.5f, true }, { "Star", 0.5f, 0.85f, true }, { "Star", 0.5f, 0.12f, false }, { "Star", 0.9f, 0.9f, false },
        { "Coin", 0.5f, 0.5f, true }, { "Coin", 0.02f, 0.98f, false },
        { "Lock", 0.73f, 0.2f, true }, { "Lock", 0.5f, 0.72f, false }, { "Lock", 0.5f, 0.4f, false }, { "Lock", 0.71f, 0.02f, false }, // body, inside the shackle, keyhole, below the body
        { "CarSilhouette", 0.5f, 0.45f, true }, { "CarSilhouette", 0.5f, 0.9f, false }, { "CarSilhouette", 0.86f, 0.37f, true }, { "CarSilhouette", 0.78f, 0.37f, false }, // body, above the roof, tyre, hub
        { "Arrow", 0.9f, 0.5f, true }, { "Arrow", 0.2f, 0.8f, false },
    };

    /// <summary>
    /// Any name without an arm of its own falls through to the arrow, so a sprite added to Shapes
    /// needs an arm here too.
    /// </summary>
    private static Sprite Named(string name) => name switch
    {
        "Circle" => ProceduralSprites.Circle,
        "Star" => ProceduralSprites.Star,
        "Coin" => ProceduralSprites.Coin,
        "Lock" => ProceduralSprites.Lock,
        "CarSilhouette" => ProceduralSprites.CarSilhouette,
        _ => ProceduralSprites.Arrow,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Icons_have_their_shape(string sprite, float u, float v, bool opaque)
    {
        byte a = AlphaAt(Named(sprite), u, v);
        // Alpha from 30 to 200 fails either way, so a probe point has to lie clear of the softened
        // outline.
        Assert.True(opaque ? a > 200 : a < 30, $"{sprite} at ({u}, {v}) has alpha {a}");
    }

    [Fact]
    public void The_rounded_panel_is_a_nine_slice_with_clear_corners_and_is_made_once()
    {
        var panel = ProceduralSprites.RoundedPanel(16);
        Assert.Same(panel, ProceduralSprites.RoundedPanel(16));
        Assert.NotSame(panel, ProceduralSprites.RoundedPanel(8));
        // The border is 2 pixels wider than the radius of 16, which keeps the whole curve and its
        // soft edge out of the stretched middle.
        Assert.Equal(new Vector4(18, 18, 18, 18), panel.border);
        Assert.Equal(0, AlphaAt(panel, 0f, 0f));
        Assert.Equal(255, AlphaAt(panel, 0.5f, 0.5f));
        Assert.InRange(AlphaAt(panel, 0.5f, 0.02f), 100, 160); // the straight edge runs along the outer pixels, softened
        Assert.Equal(255, AlphaAt(panel, 0.5f, 0.06f));
        var coin = (Color32)ProceduralSprites.Coin.texture.GetPixel(64, 64);
        Assert.True(coin.r > 200 && coin.g > 150 && coin.b < 120, $"the coin is gold, not {coin}");
    }
}
