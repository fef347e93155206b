/*
 * Checks that the ad facade and the large banner manager exist whichever scene the game starts in,
 * and that one copy of each survives every scene change. A tiny level registered here runs the
 * same boot as the real scenes, so the tests can enter a level without passing through the menu.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Services;

/// <summary>The persistent managers made by the boot object every scene starts with.</summary>
public sealed class BootTests
{
    private const string TestLevel = "BootTestLevel";

    /// <summary>
    /// Registers the level once, before any test in the class can ask for it by name.
    /// </summary>
    static BootTests()
    {
        // A level in miniature: the boot first, as every gameplay builder does, then the level's own object.
        SceneCatalog.Register(TestLevel, () =>
        {
            Boot.Add();
            _ = new GameObject("Level");
        });
    }

    [Fact]
    public void A_game_started_straight_in_a_level_has_every_persistent_manager()
    {
        using var game = GameHarness.Start(new HarnessOptions { StartScene = TestLevel });
        game.Step();

        Assert.NotNull(GoogleAdMobController.AdUtility);
        Assert.NotNull(AdmobBigBannerAd.Instance);
        // Living in this scene is what keeps the managers when the level is replaced.
        Assert.Equal("DontDestroyOnLoad", GoogleAdMobController.AdUtility!.gameObject.scene.name);
        Assert.Equal("DontDestroyOnLoad", AdmobBigBannerAd.Instance!.gameObject.scene.name);
    }

    [Fact]
    public void Later_scenes_keep_the_first_managers_and_their_copies_remove_themselves()
    {
        using var game = GameHarness.Start(new HarnessOptions { StartScene = "MainMenu" });
        var facade = GoogleAdMobController.AdUtility;
        var bigBanner = AdmobBigBannerAd.Instance;

        // Goes from menu to level and back, so the boot runs again on each load and makes new
        // copies. The Step gives those a frame to remove themselves before the count.
        foreach (var scene in new[] { TestLevel, "MainMenu", TestLevel })
        {
            game.LoadScene(scene);
            game.Step();
            Assert.Same(facade, GoogleAdMobController.AdUtility);
            Assert.Same(bigBanner, AdmobBigBannerAd.Instance);
            Assert.Single(Object.FindObjectsOfType<GoogleAdMobController>());
            Assert.Single(Object.FindObjectsOfType<AdmobBigBannerAd>());
        }
        // Assert.Same compares references only and says nothing of whether the objects are still
        // alive.
        Assert.True(facade != null && bigBanner != null, "the first managers are still alive");
    }
}
