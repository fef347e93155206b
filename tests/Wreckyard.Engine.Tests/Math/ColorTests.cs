/*
 * Checks Color's HSV conversions, arithmetic and blending, and its conversion to and from the
 * byte-based Color32. Hue is a fraction of a full turn, so 1/3 is green. Plain arithmetic may
 * leave the 0..1 range, whereas Lerp limits its blend factor and Color32 clamps each channel.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// For (0.2, 0.4, 0.3) the largest channel is 0.4 and the spread 0.2, so saturation is 0.2 /
    /// 0.4 = 0.5. Green leads, so hue is (2 + (0.3 - 0.2) / 0.2) / 6 = 5/12. Greys have no spread,
    /// and both hue and saturation are then 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.3f, 5f / 12f, 0.5f, 0.4f)]
    [InlineData(0.6f, 0.6f, 0.6f, 0f, 0f, 0.6f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void HSV_conversions_agree_both_ways(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Near(h, hh, 1e-5f);
        Near(s, ss, 1e-5f);
        Near(v, vv, 1e-5f);
        Color back = Color.HSVToRGB(h, s, v);
        Near(new Vector3(r, g, b), new Vector3(back.r, back.g, back.b), 1e-5f);
        Assert.Equal(1f, back.a);
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_clamps_without_hdr()
    {
        Color red = Color.HSVToRGB(1f, 1f, 1f);
        Assert.True(red == Color.red);
        Assert.True(Color.HSVToRGB(1f / 3f + 2f, 1f, 1f) == Color.green);
        Color bright = Color.HSVToRGB(0f, 0.5f, 2f, false);
        Assert.Equal(1f, bright.r);
        // With HDR allowed, the value of 2 survives in the red channel, so half of it is 1.
        Assert.Equal(1f, Color.HSVToRGB(0f, 0.5f, 2f, true).r / 2f);
    }

    [Fact]
    public void Arithmetic_and_Lerp()
    {
        Color c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.True(c * 0.5f == new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.True(c * Color.clear == Color.clear);
        Assert.True(c + Color.white == new Color(1.2f, 1.4f, 1.6f, 1.8f));
        Assert.True(Color.Lerp(Color.black, Color.white, 0.25f) == new Color(0.25f, 0.25f, 0.25f, 1f));
        Assert.True(Color.Lerp(Color.black, Color.white, 4f) == Color.white);
        Assert.Equal(0f, Color.clear.a);
        Assert.True(Color.gray == Color.grey);
    }

    [Fact]
    public void Color32_round_trips_and_clamps()
    {
        // 0.5 * 255 = 127.5 rounds up to 128, and the out-of-range blue and alpha clamp to 0 and
        // 255 instead of wrapping round the byte.
        Color32 c32 = new Color(1f, 0.5f, -1f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), c32);
        Color back = new Color32(51, 102, 153, 204);
        Assert.True(back == new Color(0.2f, 0.4f, 0.6f, 0.8f));
        // Red and green run through all 256 byte values, so a rounding slip at any level would
        // show up.
        for (int i = 0; i < 256; i++)
        {
            Color32 original = new((byte)i, (byte)(255 - i), (byte)(i / 2), 255);
            Color32 again = (Color)original;
            Assert.Equal(original, again);
        }
    }
}
