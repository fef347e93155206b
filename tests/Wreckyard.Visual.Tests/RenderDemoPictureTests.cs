using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Content.Scenes;
using Wreckyard.Engine;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// The game itself draws the render demo in a window and saves a screenshot; the picture is then judged by
/// what it must show (sky at the top, a shadow darker than the sunlit ground beside it, the panel's title),
/// never by comparing bytes. Software rendering and a fresh data folder keep the run repeatable.
/// </summary>
public sealed class RenderDemoPictureTests : IClassFixture<RenderDemoPictureTests.Shot>
{
    public const int Width = 1280, Height = 720;

    /// <summary>One run of the game for all the checks of the picture.</summary>
    public sealed class Shot
    {
        public Picture? Picture { get; }
        public Child.Result? Run { get; }
        public string Log { get; } = "";

        public Shot()
        {
            var display = Display.Get(out _);
            if (display is null) return;
            var dir = Child.TempFolder("wreckyard-demo");
            var png = Path.Combine(dir, "shots", "demo.png");
            Run = Child.Run("wreckyard.dll",
                new[] { "--scene", RenderDemo.Name, "--frames", "60", "--screenshot", png, "--data-dir", dir, "--seed", "1" },
                new Dictionary<string, string> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" },
                TimeSpan.FromMinutes(3));
            var logPath = Path.Combine(dir, "wreckyard.log");
            if (File.Exists(logPath)) Log = File.ReadAllText(logPath);
            if (File.Exists(png))
            {
                Picture = Picture.Load(png);
                // Kept next to the tests for a person to look at.
                File.Copy(png, Path.Combine(AppContext.BaseDirectory, "render-demo.png"), overwrite: true);
            }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private readonly Shot shot;

    public RenderDemoPictureTests(Shot shot) => this.shot = shot;

    private Picture Picture
    {
        get
        {
            Assert.True(shot.Run is { ExitCode: 0 }, $"the game did not finish cleanly: {shot.Run}");
            Assert.True(shot.Picture is not null, $"no screenshot was written: {shot.Run}");
            return shot.Picture!;
        }
    }

    [WindowFact]
    public void The_screenshot_is_the_window_at_its_default_size_and_the_run_logged_no_error()
    {
        var p = Picture;
        Assert.Equal((Width, Height), (p.Width, p.Height));
        Assert.DoesNotContain("[Error]", shot.Log);
        Assert.DoesNotContain("[Exception]", shot.Log);
        Assert.Contains("Screenshot written to", shot.Log);
        // Drawn by the software renderer, the window lowers what drawing costs (and still draws this picture).
        Assert.Contains("No GPU found (the window is drawn by llvmpipe", shot.Log);
    }

    [WindowFact]
    public void The_top_of_the_picture_is_sky_blue()
    {
        var p = Picture;
        var sky = p.Mean(Width / 2 - 200, 6, Width / 2 + 200, 40);
        Assert.True(sky.b > 0.6f && sky.b > sky.r + 0.15f && sky.g > sky.r, $"expected a blue sky at the top, got {sky}");
    }

    [WindowFact]
    public void The_pillars_shadow_is_darker_than_the_sunlit_ground_beside_it()
    {
        var p = Picture;
        var shadow = p.Mean(ScreenRect(RenderDemo.ShadowProbe, 4));
        var lit = p.Mean(ScreenRect(RenderDemo.LitProbe, 4));
        float ls = Picture.Luminance(shadow), ll = Picture.Luminance(lit);
        Assert.True(ls < ll * 0.75f, $"shadow {shadow} (luminance {ls:F3}) should be well below lit ground {lit} ({ll:F3})");
        // Both are the same sandy ground: warm, not sky or UI.
        Assert.True(lit.r > lit.b + 0.1f && shadow.r > shadow.b, $"both probes should land on the sandy ground: lit {lit}, shadow {shadow}");
    }

    [WindowFact]
    public void The_panel_shows_its_title_in_the_accent_colour_on_a_dark_face()
    {
        var p = Picture;
        var (x0, y0, x1, y1) = TitleRect();
        int accent = p.Count(x0, y0, x1, y1, (r, g, b) => r > 0.8f && g > 0.4f && g < 0.8f && b < 0.3f);
        int dark = p.Count(x0, y0, x1, y1, (r, g, b) => r < 0.3f && g < 0.3f && b < 0.3f);
        int area = (x1 - x0) * (y1 - y0);
        Assert.True(accent > area / 40, $"only {accent} title-coloured pixels in the title's {area}");
        Assert.True(dark > area / 3, $"only {dark} dark pixels behind the title (of {area})");
        // Away from the text the panel is its plain dark face.
        var below = p.Mean(x0, y1 + (int)(160 * Scale), x0 + 20, y1 + (int)(175 * Scale));
        Assert.True(Picture.Luminance(below) < 0.3f, $"panel face {below} should be dark");
    }

    [WindowFact]
    public void The_rear_view_texture_and_the_map_viewport_show_the_yard_from_their_own_cameras()
    {
        var p = Picture;
        float s = Scale;
        // The rear view: a render texture shown by the UI in the top-right corner, sky above sand, upright.
        int cx = (int)(Width - 280 * s), cy = (int)(115 * s);
        int hw = (int)(230 * s), hh = (int)(70 * s);
        var top = p.Mean(cx - hw, cy - hh, cx + hw, cy - hh + (int)(20 * s));
        var bottom = p.Mean(cx - hw, cy + hh - (int)(20 * s), cx + hw, cy + hh);
        Assert.True(top.b > top.r + 0.1f, $"the rear view's top should be sky, got {top}");
        Assert.True(bottom.r > bottom.b + 0.1f, $"the rear view's bottom should be sand, got {bottom}");

        // The map: a camera looking straight down, drawn into the bottom-right corner only. From above the
        // blue block shows there; the main camera sees nothing but sand in that corner.
        var v = RenderDemo.MapViewport;
        int x0 = (int)(v.xMin * Width), x1 = (int)(v.xMax * Width);
        int y0 = (int)((1f - v.yMax) * Height), y1 = (int)((1f - v.yMin) * Height);
        int blue = p.Count(x0 + 2, y0 + 2, x1 - 2, y1 - 2, (r, g, b) => b > 0.55f && r < 0.35f && g < 0.5f);
        Assert.True(blue > 12, $"only {blue} blue-block pixels in the map corner");
        var sand = p.Mean(x0, y0, x1, y1);
        Assert.True(sand.r > sand.b + 0.1f, $"the map corner should be mostly sand, got {sand}");
    }

    // ---------- where things land on screen ----------

    /// <summary>The canvas scale for 1920 × 1080 matched half by width, half by height.</summary>
    private static float Scale => MathF.Sqrt(Width / 1920f * (Height / 1080f));

    private static (int, int, int, int) TitleRect()
    {
        float s = Scale;
        // The panel hangs from the middle of the left edge; y up in the canvas, down in the picture.
        float panelCx = RenderDemo.PanelPosition.x * s;
        float panelCy = Height / 2f - RenderDemo.PanelPosition.y * s;
        float panelTop = panelCy - RenderDemo.PanelSize.y * s / 2f;
        float titleCy = panelTop + 50f * s;
        return ((int)(panelCx - 150 * s), (int)(titleCy - 30 * s), (int)(panelCx + 150 * s), (int)(titleCy + 30 * s));
    }

    private static (int, int, int, int) ScreenRect(Vector3 world, int half)
    {
        var rotation = Quaternion.LookRotation(RenderDemo.CameraTarget - RenderDemo.CameraPosition);
        var view = Gfx.ViewMatrix(RenderDemo.CameraPosition, rotation);
        var proj = Matrix4x4.Perspective(RenderDemo.CameraFieldOfView, (float)Width / Height, 0.3f, 400f);
        var clip = proj * view * new Vector4(world.x, world.y, world.z, 1f);
        float x = (clip.x / clip.w * 0.5f + 0.5f) * Width;
        float y = (1f - (clip.y / clip.w * 0.5f + 0.5f)) * Height;
        return ((int)x - half, (int)y - half, (int)x + half, (int)y + half);
    }
}

public static class PictureExtensions
{
    public static (float r, float g, float b) Mean(this Picture p, (int x0, int y0, int x1, int y1) r) => p.Mean(r.x0, r.y0, r.x1, r.y1);
}
