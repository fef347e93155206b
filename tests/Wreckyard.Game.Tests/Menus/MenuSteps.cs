using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The few moves every menu test makes: opening the real menu, and reading what is on screen.</summary>
internal static class MenuSteps
{
    /// <summary>Loads the real menu. With <paramref name="answered"/> the consent question was answered yes on an earlier start.</summary>
    public static MainMenuScript Open(GameHarness game, bool answered = true)
    {
        if (answered)
        {
            PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
            PlayerPrefs.SetInt(ConsentScript.GivenKey, 1);
        }
        DailyBonusTakenToday(game);
        game.LoadScene("MainMenu");
        // The ad facade starts on the next frame, and its ads load on the one after.
        game.Step(3);
        return MainMenuScript.instance ?? throw new InvalidOperationException("the menu scene has no menu controller");
    }

    /// <summary>
    /// Today's daily rung was taken on an earlier start, so the ladder's panel, which the consent answer
    /// reveals, waits for tomorrow and covers nothing a menu test presses.
    /// </summary>
    public static void DailyBonusTakenToday(GameHarness game)
    {
        Constants.SetDailyBonusDontShowAgain(0);
        Constants.SetMoment(Constants.DailyBonusLastTimeKey, game.Now);
    }

    public static bool Shown(string name) => GameObject.Find(name) is { } go && go.activeInHierarchy;

    public static bool Pressable(string name) =>
        (GameObject.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no '{name}' in the scene"))
        .GetComponent<Button>()!.interactable;

    public static string TextOf(string name) => GameObject.Find(name, includeInactive: true)!.GetComponent<Text>()!.text;

    /// <summary>The arena's level panel, its cards revealed.</summary>
    public static void OpenArenaLevels(GameHarness game)
    {
        game.Click("Play");
        game.Click("ArenaMode");
        game.Advance(LevelButton.RevealSeconds + LevelButton.UnlockLookSeconds + 0.1);
    }
}
