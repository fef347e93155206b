/*
 * Checks how levels end and what the play screen shows, on the built scenes. The race test sends
 * the finish line's trigger by hand, first for the opponent and then for the player, so the order
 * of crossing is fixed and no driving is needed. The health test follows the bar through damage,
 * wreck, revive and results, and ends early in modes where the car has no health. The radar test
 * looks at the very first frame, and takes its mode rows from the health tests.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>How a race ends on the real race scenes: lost to an opponent, or with the player's car wrecked.</summary>
public sealed class RaceEndingTests
{
    /// <summary>
    /// Returns a race already under way, with the dialog closed and the first press made. The
    /// caller owns the harness and must dispose of it.
    /// </summary>
    private static GameHarness Racing(int mode, int level = 1)
    {
        var game = GameHarness.Start();
        game.StartLevel(mode, level);
        GoogleAdMobController.AdUtility!.Initialize(true); // consent answered: videos can show
        game.Step(3);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12), "the countdown never ended in the objective dialog");
        CloseObjective(game);
        FirstPress(game);
        return game;
    }

    private static GameObject Opponent() => LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject[0]!;

    /// <summary>
    /// Delivers the trigger straight to the line's collider with the first collider found on the
    /// car. The car itself doesn't move, so a test can choose who crosses and when.
    /// </summary>
    private static void Cross(MonoBehaviour line, GameObject car) =>
        Physics.SendTrigger(line.GetComponent<Collider>()!, car.GetComponentInChildren<Collider>()!);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_race_an_opponent_won_offers_no_revive_and_stays_lost_when_the_player_crosses_later(int mode)
    {
        using var game = Racing(mode);
        var hud = Hud();
        var finish = Object.FindObjectOfType<LevelCompleteTriger>()!;
        // Read before anyone crosses, so that the check at the end shows the lost race paid
        // nothing.
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        string progress = GameModes.Get(mode)!.ProgressKey;

        Cross(finish, Opponent());
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 5), "the fail dialog never showed");
        Assert.False(Shown(hud.ReviveButton!.gameObject), "a lost race offers a revive");
        Assert.Equal(GameModes.Get(mode)!.FailTitle, hud.failTitle!.text);
        Assert.Equal(GamePlayHud.RaceLostMessage, hud.failMessage!.text);
        // The top-left readouts leave for the dialog that stands there.
        var readout = Assert.Single(hud.GetComponentsInChildren<RaceHud>(includeInactive: true));
        Assert.False(Shown(readout.gameObject), "the race readout shows behind the fail dialog");
        Assert.False(Shown(hud.DifficultyLabel!.gameObject), "the difficulty shows behind the fail dialog");
        hud.RevivePressed(); // a stray call (a key, a control left wired) brings nothing back either
        // With no video on screen there is no reward to complete, so the stray call can't lead to
        // a revive.
        Assert.False(game.Ads.RewardedOnScreen);

        Cross(finish, PlayerCar());
        // The results take a while to appear, so a completion wrongly started by the second
        // crossing gets twelve seconds to show itself.
        game.Advance(12);
        Assert.False(Shown(hud.LevelComplete), "the player's later crossing completed a lost race");
        Assert.True(Shown(hud.LevelFail));
        Assert.Equal(0, PlayerPrefs.GetInt(LevelResults.StarsKey(mode, "1"), 0));
        // Progress starts at 1, the first level. A completed race would have raised it to 2.
        Assert.Equal(1, PlayerPrefs.GetInt(progress, 1));
        Assert.Equal(coins, PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins));
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_Completed_LevelNo_", StringComparison.Ordinal));
    }
}

/// <summary>The player's health bar in every mode's real scene: shown and ending the level where the car can be hurt, absent where it cannot.</summary>
public sealed class PlayerHealthTests
{
    /// <summary>
    /// Public because FirstFrameTests takes its rows from here as well.
    /// </summary>
    public static IEnumerable<object[]> EveryMode() => GameModes.All.Select(m => new object[] { m.Id });

    /// <summary>
    /// Inactive objects are searched too, so a hidden frame is still found and Shown is left to
    /// judge it.
    /// </summary>
    private static GameObject? Frame() => GameObject.Find("HealthFrame", includeInactive: true);

    [Theory]
    [MemberData(nameof(EveryMode))]
    public void The_bar_shows_where_the_car_can_be_hurt_a_wreck_there_fails_with_a_revive_and_the_bar_leaves_for_the_dialogs(int mode)
    {
        bool hurtable = GameModes.Get(mode)!.PlayerHealth;
        using var game = GameHarness.Start();
        game.StartLevel(mode, 1);
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(3);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12), "the objective dialog never came");
        CloseObjective(game);
        FirstPress(game);
        Assert.Equal(hurtable, Shown(Frame()));
        foreach (var opponent in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            // An opponent without a HealthScript gives null here, so it goes through the check as
            // a car with no bar.
            var floating = opponent.GetComponent<HealthScript>()?.HealthBar;
            if (GameModes.Get(mode)!.Race) Assert.False(Shown(floating), $"{opponent.name} carries a health bar in a race");
        }
        // In modes without player health the test is done once the bar is known to be absent; what
        // follows needs a car that can be wrecked.
        if (!hurtable) return;

        if (mode == 1) hud.failureCount = 2; // the deadly mode's spare cars are spent
        var health = PlayerCar().GetComponent<HealthScript>()!;
        // Half the health goes first, so the bar must read 0.5. The next hit is worth full health,
        // twice what is left, and wrecks the car.
        health.Damage(health.startingHealth * 0.5f, false);
        Assert.Equal(0.5f, hud.HealthBar!.GetComponent<Wreckyard.Engine.UI.Image>()!.fillAmount, 3);
        health.Damage(health.startingHealth, false);
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 5), "a wreck did not fail the level");
        Assert.True(Shown(hud.ReviveButton!.gameObject), "a wreck offers a revive");
        Assert.Equal(GamePlayHud.WreckedTitle, hud.failTitle!.text); // a wrecked racer was wrecked, not beaten
        Assert.Equal(GamePlayHud.WreckedMessage, hud.failMessage!.text);
        Assert.False(Shown(Frame()), "the health bar shows behind the fail dialog");
        Assert.False(Shown(hud.gpControls), "the driving controls show behind the fail dialog");

        game.Click("Revive");
        // The click only opens the video; the revive comes when the video is completed, so these
        // two calls must stay in this order.
        game.Ads.CompleteRewarded();
        Assert.True(game.AdvanceUntil(() => !Shown(hud.LevelFail), 2));
        Assert.True(Shown(Frame()), "back in play the bar is back");
        Assert.True(Shown(hud.gpControls), "back in play the controls are back");
        // After the revive the level is completed directly, which shows that the bar also leaves
        // for the results and not just for the fail dialog.
        hud.ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 10));
        Assert.False(Shown(Frame()), "the health bar shows behind the results");
    }
}

/// <summary>What the play screen shows from a level's very first frame.</summary>
public sealed class FirstFrameTests
{
    [Theory]
    [MemberData(nameof(PlayerHealthTests.EveryMode), MemberType = typeof(PlayerHealthTests))]
    public void The_radar_frame_stands_round_the_radar_from_the_first_frame(int mode)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, 1); // returns on the scene's first frame
        var frame = Hud().minimap!;
        var radar = PlayerCar().GetComponent<RadarSystem>()!;
        // Holds in both directions: a mode that draws no radar mustn't show an empty frame. Such a
        // mode stops at the next line, as there is no position to compare.
        Assert.Equal(radar.Show, Shown(frame));
        if (!radar.Show) return;
        // No further frame has been stepped, so the canvases are brought up to date by hand before
        // the frame's rectangle is read.
        Wreckyard.Engine.UI.UISystem.RefreshCanvases();
        var rt = (RectTransform)frame.transform;
        var centre = rt.TransformPoint(new Vector3(rt.rect.center.x, rt.rect.center.y, 0f));
        // The radar's y is counted down from the top of the screen and the frame's up from the
        // bottom, so it is turned over. On a screen 720 high, a radar at y = 10 with size 100 has
        // its centre at 720 - (10 + 50) = 660.
        var painted = new Vector2(radar.inposition.x + radar.Size / 2f, Screen.height - (radar.inposition.y + radar.Size / 2f));
        Assert.True(Vector2.Distance(new Vector2(centre.x, centre.y), painted) < 2f, $"the frame's centre is at {centre}, the radar's at {painted}");
    }
}
