/*
 * Drives the real main menu scene through a game harness: once with clicks, from the consent
 * dialog into two arena levels and back, and otherwise with the keyboard. A test starts its own
 * harness, loads the menu, then alternates input with game time, so that dialogs and scene loads
 * can finish before the next input. The click road relies on what one scene leaves for the next in
 * PlayerPrefs and the static Constant fields, and its last assertions read that back from the
 * menu. The keyboard tests turn on KeyboardNavigator.focused, which they set or tab to before
 * checking which button a key reached.
 */
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>The whole road of a player through the real menu and back, with the pointer or the keyboard alone.</summary>
public sealed class MenuRoadTests
{
    [Fact]
    public void A_fresh_install_plays_arena_level_1_and_2_through_the_menu_with_clicks_and_comes_back_to_its_progress()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5 });
        game.LoadScene("MainMenu");
        game.Step();
        game.Click("ConsentYes");
        // The consent answer reveals the daily ladder, which offers a fresh install its first rung.
        game.Advance(1.1);
        game.Click("DailyBonus0");
        game.Click("DailyRewardOk");
        game.Advance(1.1);
        game.Click("DailyBonusClose");
        game.Click("Play");
        game.Click("ArenaMode");
        game.Advance(2.3);
        game.Click("Level_0_1");
        game.Click("goButton"); // the card opens the garage; its start button starts the level
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay", maxSeconds: 30), "level 1 did not open");
        game.Step();

        CloseObjective(game);
        game.PointerDown("Gas");
        game.PointerUp("Gas");
        // Level 1's hud is kept for the whole test: it is compared later to tell level 2's scene
        // from this one.
        var hud = Hud();
        // The scripted win: every opponent of every wave wrecked as it comes.
        Assert.True(game.AdvanceUntil(() =>
        {
            // The condition does the wrecking itself, each time it is polled, so opponents of a
            // later wave are hit once they appear. The health check leaves wrecks alone.
            foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
                if (enemy.GetComponent<HealthScript>() is { } health && health.currentHealth > 0) health.Damage(100000f, false);
            return Shown(hud.LevelComplete);
        }, maxSeconds: 60), "level 1 did not complete");
        Assert.Equal(3, PlayerPrefs.GetInt("STARS_1_1", 0));
        game.Advance(3);
        game.Click("Next");
        // Both levels run in a scene named GamePlay, so the name alone would already hold before
        // level 2 loads. Only a hud other than level 1's proves the change.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay" && GamePlayHud.gph is { } h && h != hud, maxSeconds: 30), "level 2 did not open");
        game.Step();
        Assert.Equal(2, Constant.Selected_Level);

        CloseObjective(game);
        game.Click("Pause");
        game.Click("PauseHome");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "MainMenu", maxSeconds: 30), "home did not reach the menu");
        game.Step();

        int coins = PlayerPrefs.GetInt("Coins", 0);
        Assert.True(coins > 4500);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), TextOf("PlayerCoinsMainmenu"));
        // The answer given on the first visit is stored, so the dialog must stay away on the
        // return.
        Assert.False(Shown("ConsentDialog"));
        game.Click("Play");
        game.Click("ArenaMode");
        game.Advance(2.3);
        // Completing level 1 opened level 2. Level 2 was left through the pause dialog, so level 3
        // stays shut.
        Assert.True(Pressable("Level_0_1") && Pressable("Level_0_2"));
        Assert.False(Pressable("Level_0_3"));
        var stars = GameObject.Find("Level_0_1")!.GetComponent<LevelButton>()!.starsManager!.stars;
        Assert.Equal(3, stars.Count(s => s!.activeInHierarchy));
    }

    [Fact]
    public void The_keyboard_alone_answers_the_consent_and_reaches_a_level()
    {
        using var game = GameHarness.Start();
        game.LoadScene("MainMenu");
        game.Step();
        var keys = Object.FindObjectOfType<KeyboardNavigator>()!;

        // Tabs until the named button has the focus, then presses Return. No Tab is sent if it is
        // focused already, and the limit of 40 turns an unreachable button into a failed assertion
        // instead of an endless loop.
        void Press(string button)
        {
            for (int i = 0; i < 40 && keys.focused?.name != button; i++)
            {
                game.KeyDown(KeyCode.Tab);
                game.KeyUp(KeyCode.Tab);
            }
            Assert.Equal(button, keys.focused?.name);
            Assert.True(Shown(keys.focusFrame!.gameObject));
            game.KeyDown(KeyCode.Return);
            game.KeyUp(KeyCode.Return);
        }

        Press("ConsentNo");
        Assert.False(Shown("ConsentDialog"));
        game.Advance(1.1);
        Press("DailyBonus0");
        Press("DailyRewardOk");
        game.Advance(1.1);
        Press("DailyBonusClose");
        Assert.False(Shown("DailyBonusPanel"));
        Press("Play");
        Assert.True(Shown("ModeSelection"));
        // The arrows move between neighbours: right of the arena is the deadly card.
        Press("ArenaMode");
        game.Advance(2.3);
        Press("Level_0_1");
        Press("goButton");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay", maxSeconds: 30));
    }

    [Fact]
    public void Tab_and_Return_in_one_slow_frame_press_the_button_tabbed_to()
    {
        using var game = GameHarness.Start();
        game.LoadScene("MainMenu");
        game.Step();
        var keys = Object.FindObjectOfType<KeyboardNavigator>()!;
        keys.focused = GameObject.Find("ConsentNo")!.GetComponent<Engine.UI.Button>();
        // Both keys go straight into the feed before the single step, so the navigator meets them
        // in the same frame.
        InputFeed.KeyDown(KeyCode.Tab);
        InputFeed.KeyDown(KeyCode.Return);
        game.Step();
        // Either consent button closes the dialog, so this alone can't tell which one was pressed;
        // the stored answer below does.
        Assert.False(Shown("ConsentDialog"));
        Assert.True(ConsentScript.StoredConsent); // the next button, yes, took the press
    }

    [Fact]
    public void The_arrows_go_to_the_nearest_button_that_way()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("Play");
        var keys = Object.FindObjectOfType<KeyboardNavigator>()!;
        // The focus is set by hand to give the arrows a known start. Left then has to undo right,
        // which brings the focus back to the arena card before up is tried.
        keys.focused = GameObject.Find("ArenaMode")!.GetComponent<Engine.UI.Button>();
        game.KeyDown(KeyCode.RightArrow);
        Assert.Equal("DeadlyMode", keys.focused!.name);
        game.KeyUp(KeyCode.RightArrow);
        game.KeyDown(KeyCode.LeftArrow);
        Assert.Equal("ArenaMode", keys.focused!.name);
        game.KeyUp(KeyCode.LeftArrow);
        game.KeyDown(KeyCode.UpArrow);
        Assert.Equal("ModesBack", keys.focused!.name);
    }
}
