/*
 * Starts the game with a chosen amount of device memory, loads a scene with a QualityHandler and
 * checks the quality level, shadows and view distance that result. Two tests register small
 * fixture scenes, which are built when LoadScene names them; the third goes through a real level.
 * The memory goes into the harness options because the tier is already settled when the load
 * returns.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

public sealed class QualityHandlerTests
{
    /// <summary>
    /// The rows sit on both sides of each tier border: 1536 is still low and 1537 middle, 2560 is
    /// still middle and 2561 high.
    /// </summary>
    [Theory]
    [InlineData(1024, 0, LightShadows.None, 100f, true)]
    [InlineData(1536, 0, LightShadows.None, 100f, true)]
    [InlineData(1537, 1, LightShadows.Hard, 220f, false)]
    [InlineData(2560, 1, LightShadows.Hard, 220f, false)]
    [InlineData(2561, 2, LightShadows.Hard, 400f, false)]
    public void The_memory_tier_sets_quality_shadows_view_distance_and_the_low_end_flag(int memory, int level, LightShadows shadows, float far, bool lowEnd)
    {
        // Declared outside the builder, which fills it during the load, so the asserts can read it
        // afterwards.
        var light = (Light?)null;
        using var game = GameHarness.Start(new HarnessOptions { DeviceMemoryMb = memory });
        SceneCatalog.Register("Fixture.Quality", () =>
        {
            light = new GameObject("Sun").AddComponent<Light>();
            // Soft is a value no row expects, so None and Hard both prove that the shadows were
            // rewritten.
            light.shadows = LightShadows.Soft;
            var quality = new GameObject("Quality").AddComponent<QualityHandler>();
            quality.lights.Add(light);
            quality.cameras.Add(new GameObject("Camera").AddComponent<Camera>());
        });
        int changes = 0;
        // Subscribed before the load, or a change made while the scene comes up would go
        // uncounted.
        QualitySettings.levelChanged += _ => changes++;
        game.LoadScene("Fixture.Quality");

        Assert.Equal(memory, Object.FindObjectOfType<QualityHandler>()!.deviceMem);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(level == QualitySettings.DefaultLevel ? 0 : 1, changes);
        Assert.Equal(shadows, light!.shadows);
        Assert.Equal(far, game.Find("Camera")!.GetComponent<Camera>()!.farClipPlane);
        Assert.Equal(lowEnd, QualityHandler.isLowEndDevice);
    }

    [Fact]
    public void In_the_death_race_the_level_start_cameras_join_the_view_distance()
    {
        using var game = GameHarness.Start(new HarnessOptions { DeviceMemoryMb = 2000 });
        Constant.modeID = 2;
        SceneCatalog.Register("Fixture.DeathRaceQuality", () =>
        {
            var hud = new GameObject("HUD") { tag = "Menu" }.AddComponent<GamePlayHud>();
            for (int k = 0; k < 3; k++)
            {
                var start = new GameObject("StartCam" + k);
                // The camera sits on a child, so the view distance has to reach below the start
                // object.
                var lens = new GameObject("Lens" + k);
                lens.transform.SetParent(start.transform, false);
                lens.AddComponent<Camera>();
                hud.startCam.Add(start);
            }
            var quality = new GameObject("Quality").AddComponent<QualityHandler>();
            // The handler's own list holds six nulls, so the 220 can reach the lenses only by way
            // of hud.startCam.
            for (int i = 0; i < 6; i++) quality.cameras.Add(null);
        });
        game.LoadScene("Fixture.DeathRaceQuality");

        for (int k = 0; k < 3; k++)
            Assert.Equal(220f, game.Find("Lens" + k)!.GetComponent<Camera>()!.farClipPlane);
    }

    [Theory]
    [InlineData(0, 1024, 100f, LightShadows.None)]
    [InlineData(1, 2000, 220f, LightShadows.Hard)]
    [InlineData(0, 4096, 400f, LightShadows.Hard)]
    public void A_fighting_scenes_main_camera_and_sun_follow_the_memory_tier(int mode, int memory, float far, LightShadows shadows)
    {
        using var game = GameHarness.Start(new HarnessOptions { DeviceMemoryMb = memory });
        game.StartLevel(mode, 1);
        Assert.Equal(far, Camera.main!.farClipPlane);
        Assert.Equal(shadows, game.Find("Sun")!.GetComponent<Light>()!.shadows);
    }
}
