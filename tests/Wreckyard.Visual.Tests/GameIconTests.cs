using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Visual.Tests;

/// <summary>The icon files the game writes (desktop entry, app bundle) as another program reads them.</summary>
public sealed class GameIconTests
{
    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_png_reads_back_with_the_painted_pixels_top_row_first(int size)
    {
        var icon = ProceduralSprites.GameIcon(size);
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", PngFile.Encode(icon));
        try
        {
            Assert.Equal((size, size, Raylib_cs.PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            var painted = icon.PixelSpan;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    var p = painted[(size - 1 - y) * size + x];
                    if ((c.R, c.G, c.B, c.A) != (p.r, p.g, p.b, p.a))
                        Assert.Fail($"pixel ({x}, {y}) of the {size}px icon reads {(c.R, c.G, c.B, c.A)}, painted {(p.r, p.g, p.b, p.a)}");
                }
            // A tile with soft corners: clear in the corner, solid in the middle.
            Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(image, 0, 0).A);
            Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(image, size / 2, size / 2).A);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
