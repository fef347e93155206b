using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The real arena's weather: rain brings its clouds with it, by day and by night.</summary>
public sealed class ArenaWeatherTests
{
    private static float Saturation(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));

    // What lights the ground: the sun's share and the ambient light.
    private static float GroundLight(Light sun) => sun.intensity * sun.color.grayscale + RenderSettings.ambientLight.grayscale;

    [Theory]
    [InlineData(1)] // a day level
    [InlineData(3)] // a night level
    public void Rain_clouds_the_sky_dims_the_sun_and_the_ground_and_gives_them_back_when_it_stops(int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, level);
        var rain = LevelPlay.Hud().rain!;
        rain.SetActive(false); // whichever way the level's draw fell
        game.Step();
        var sun = RenderSettings.sun!;
        var sky = RenderSettings.skybox!;
        float sunBefore = sun.intensity, groundBefore = GroundLight(sun);
        var skyBefore = sky.GetColor("_SkyColor");

        rain.SetActive(true);
        game.Step();
        var clouded = RenderSettings.skybox!;
        var top = clouded.GetColor("_SkyColor");
        Assert.True(top.grayscale < skyBefore.grayscale * 0.8f && Saturation(top) < Saturation(skyBefore) * 0.5f,
            $"the sky went from {skyBefore} to {top}");
        Assert.True(sun.intensity <= sunBefore * 0.6f, $"the sun went from {sunBefore:F2} to {sun.intensity:F2}");
        Assert.True(GroundLight(sun) < groundBefore * 0.7f, $"the ground's light went from {groundBefore:F2} to {GroundLight(sun):F2}");

        // The level's start puts its own sky up again: that one is clouded too, and stays so in play.
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        game.Advance(1);
        Assert.Same(clouded, RenderSettings.skybox);

        rain.SetActive(false);
        game.Step();
        Assert.Same(sky, RenderSettings.skybox);
        Assert.Equal(sunBefore, sun.intensity);
        Assert.Equal(groundBefore, GroundLight(sun), 4);
    }
}
