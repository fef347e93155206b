/*
 * Loads the home screen and checks, mode by mode, that level buttons appear where the catalog
 * contains the mode's scene and a coming-soon label where it does not.
 */
using Wreckyard.Content.Scenes;
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

public sealed class ComingSoonTests
{
    [Fact]
    public void The_menu_offers_the_levels_of_every_mode_whose_scene_is_built_and_says_coming_soon_for_the_rest()
    {
        using var game = GameHarness.Start();
        game.LoadScene(Constant.HomeScreen);
        game.Step();
        // Pins mode 0 as playable, so the loop cannot pass with each mode marked as coming soon.
        Assert.True(GameModes.Get(0)!.Playable);
        foreach (var mode in GameModes.All)
        {
            bool built = SceneCatalog.Contains(mode.Scene);
            Assert.Equal(built, mode.Playable);
            Assert.Equal(built, game.Find(PlaceholderLevelButton.NameFor(mode.Id, 1)) is not null);
            var soon = game.Find(PlaceholderMenu.ComingSoonName(mode.Id));
            Assert.Equal(!built, soon is not null);
            if (soon is not null) Assert.Equal(PlaceholderMenu.ComingSoon, soon.GetComponent<Wreckyard.Engine.UI.Text>()!.text);
        }
    }
}
