/*
 * Walks the whole menu road to the last two modes, from the Play button to the first press of the
 * gas key. The preferences are set before the menu opens, so the mode cards are already unlocked;
 * after that each click depends on the screen the previous one brought up. The shared step helpers
 * open the menu and handle the objective dialog.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>The mud race and the free-style park reached from their mode cards, once open.</summary>
public sealed class LastModesMenuRoadTests
{
    /// <summary>
    /// The countdown is the longest wait in seconds for the objective dialog once the scene is
    /// open.
    /// </summary>
    [Theory]
    [InlineData(4, "MudRaceMode", "GamePlay_MudRacing", 0.1)]
    [InlineData(5, "FreeStyleMode", "GamePlay_FreeStyle", 9.5)]
    public void An_open_mode_card_leads_through_its_level_card_and_the_garage_into_its_scene(int mode, string card, string scene, double countdown)
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("MudRaceUnlocked", 1);
        PlayerPrefs.SetInt("FreeStyleUnlocked", 1);
        PlayerPrefs.SetInt("FreeStyleModeUnlockingVisible", 1);
        Open(game);
        game.Click("Play");
        game.Advance(3.2);
        Assert.True(Pressable(card), $"{card} is not open");
        game.Click(card);
        // Waits out the card's reveal and unlock look, plus a tenth of a second, before the level
        // card is clicked.
        game.Advance(LevelButton.RevealSeconds + LevelButton.UnlockLookSeconds + 0.1);
        game.Click($"Level_{mode}_1");
        game.Click("goButton");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == scene, maxSeconds: 30), $"{scene} did not open");
        game.Step();
        Assert.Equal((mode, 1), (LevelLoader.instance!.modeID, Constant.Selected_Level));
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), countdown), "the objective dialog did not come");
        CloseObjective(game);
        FirstPress(game);
        Assert.True(PlayerCar().activeInHierarchy);
    }
}
