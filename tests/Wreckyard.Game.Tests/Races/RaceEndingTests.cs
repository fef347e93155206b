using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>How a race ends on the real race scenes: lost to an opponent, or with the player's car wrecked.</summary>
public sealed class RaceEndingTests
{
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
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        string progress = GameModes.Get(mode)!.ProgressKey;

        Cross(finish, Opponent());
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 5), "the fail dialog never showed");
        Assert.False(Shown(hud.ReviveButton!.gameObject), "a lost race offers a revive");
        hud.RevivePressed(); // a stray call (a key, a control left wired) brings nothing back either
        Assert.False(game.Ads.RewardedOnScreen);

        Cross(finish, PlayerCar());
        game.Advance(12);
        Assert.False(Shown(hud.LevelComplete), "the player's later crossing completed a lost race");
        Assert.True(Shown(hud.LevelFail));
        Assert.Equal(0, PlayerPrefs.GetInt(LevelResults.StarsKey(mode, "1"), 0));
        Assert.Equal(1, PlayerPrefs.GetInt(progress, 1));
        Assert.Equal(coins, PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins));
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_Completed_LevelNo_", StringComparison.Ordinal));
    }
}
