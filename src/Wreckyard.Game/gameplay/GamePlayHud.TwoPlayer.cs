using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>Where a player of a two-player level stands.</summary>
public enum PlayerState
{
    Driving,
    /// <summary>Wrecked, a fresh car on its way.</summary>
    Respawning,
    /// <summary>Wrecked for good (the whirlpool's spare cars are spent).</summary>
    Out,
}

// Two players on one screen: one HUD runs the level's rules for both. Co-op fails only when both are down,
// a wrecked player comes back while the other fights on, hits are counted for whoever rammed and never paid;
// head to head the first across the line wins. Nothing of it is stored, paid or reported.
public partial class GamePlayHud
{
    /// <summary>Who rammed last (1 or 2): the hit bonus is counted for that player.</summary>
    public static int hitter = 1;

    /// <summary>Player two's play screen, its health bar fill and radar frame, its hit counter and player one's.</summary>
    public GameObject? PlayScreenTwo;
    public GameObject? HealthBarTwo;
    public GameObject? minimapTwo;
    /// <summary>Player two's part of the window.</summary>
    public Rect playScreenViewTwo = new(0.5f, 0f, 0.5f, 1f);
    public Text? hitsTextOne, hitsTextTwo;
    /// <summary>The pause dialog's layout button's label (two players only).</summary>
    public Text? layoutLabel;

    /// <summary>The pause dialog's layout button: the next way of sharing the screen, kept for next time.</summary>
    public void OnLayoutPressed()
    {
        ClickSound();
        var next = TwoPlayerSession.NextLayout(TwoPlayerSession.Layout);
        TwoPlayerSession.StoreLayout(next);
        if (layoutLabel.Exists()) layoutLabel.text = TwoPlayerSession.LayoutLabel(next);
    }

    /// <summary>The two-player results: its dialog, title (the winner, or how the level ended) and lines.</summary>
    public GameObject? TwoPlayerResults;
    public Text? twoPlayerTitle, twoPlayerLines;

    /// <summary>Hits counted for each player (index 1 and 2).</summary>
    public readonly int[] playerHits = new int[3];
    public readonly PlayerState[] playerStates = new PlayerState[3];
    /// <summary>Each player's time at the line (seconds of the race clock); negative until they cross.</summary>
    public readonly float[] finishTimes = { -1f, -1f, -1f };
    /// <summary>The player who crossed first (0: nobody yet).</summary>
    public int winner;

    /// <summary>Real seconds a head-to-head race waits for the second car after the first crossed.</summary>
    public const float SecondFinisherWait = 20f;

    public const string BothDownTitle = "BOTH WRECKED!";
    public const string CoopWonTitle = "LEVEL COMPLETE";

    [StaticReset]
    public static void ResetTwoPlayerStatics() => hitter = 1;

    private void KeepRadarFrameTwo()
    {
        var loader = LevelLoader.instance;
        var car = loader.Exists() ? loader.PlayerCarTwo : null;
        var radar = car.Exists() ? car.GetComponent<RadarSystem>() : null;
        if (!minimapTwo.Exists() || !radar.Exists()) return;
        if (minimapTwo.activeSelf != radar.Show) minimapTwo.SetActive(radar.Show);
        if (radar.Show) FitRadarFrame(radar, minimapTwo, playScreenViewTwo);
    }

    public static string PlayerName(int player) => player == 2 ? "PLAYER 2" : "PLAYER 1";

    /// <summary>A player's health bar (1 or 2).</summary>
    public void UpdateHealthOf(int player, float health)
    {
        if (player != 2)
        {
            UpdateHeealth(health);
            return;
        }
        var image = HealthBarTwo.Exists() ? HealthBarTwo.GetComponent<Image>() : null;
        if (image.Exists()) image.fillAmount = health;
    }

    /// <summary>A hit in a two-player level: counted for the rammer and shown on that player's view; never paid.</summary>
    private void CountTwoPlayerHit()
    {
        int p = hitter == 2 ? 2 : 1;
        playerHits[p]++;
        hits_Nmbr++;
        var label = p == 2 ? hitsTextTwo : hitsTextOne;
        if (label.Exists()) label.text = HitsLine(playerHits[p]);
    }

    public static string HitsLine(int hits) => "HITS " + hits.ToString(CultureInfo.InvariantCulture);

    /// <summary>A player's driving-screen key: reset, repair, rear view or pause, for player 1 or 2.</summary>
    public void PlayerAction(int player, ControlAction action)
    {
        if (Ended || !gpControls.Exists() || !gpControls.activeInHierarchy) return;
        var loader = LevelLoader.instance;
        switch (action)
        {
            case ControlAction.Reset:
                if (player == 2) { if (loader.Exists()) loader.ResetPlayerTwoCar(); }
                else Reset();
                break;
            case ControlAction.Repair:
                RepairVehcile.Repair(player);
                break;
            case ControlAction.RearView:
                if (player == 2) RearViewTwo(loader);
                else OnBackCameraPressed();
                break;
            case ControlAction.Pause:
                // Either player's pause stops the one clock both play on.
                if (!IsUp(PauseDialog)) OnPausePressed();
                break;
        }
    }

    private static void RearViewTwo(LevelLoader? loader)
    {
        var car = loader.Exists() ? loader.PlayerCarTwo : null;
        var health = car.Exists() ? car.GetComponent<HealthScript>() : null;
        if (health.Exists()) health.OnBackCamera();
    }

    /// <summary>A player's car was wrecked in a two-player level.</summary>
    public void PlayerWrecked(int player)
    {
        if (Ended || player is < 1 or > 2) return;
        int other = 3 - player;
        bool spares = GameModes.Chosen is { Respawns: > 0 };
        // The whirlpool's spare cars are shared; in the arena a player comes back while the other still drives.
        bool comesBack = spares
            ? LevelResults.TakeRespawn(Constant.modeID, ref failureCount)
            : playerStates[other] == PlayerState.Driving;
        playerStates[player] = comesBack ? PlayerState.Respawning : PlayerState.Out;
        if (comesBack)
        {
            StartWhenShown(RespawnPlayerLater(player), isFail: false);
            return;
        }
        // In the arena no comeback means the other is down too; in the whirlpool a partner's spare car still counts.
        if (!spares || playerStates[other] == PlayerState.Out) EndTwoPlayer(BothDownTitle, CoopLines());
    }

    private IEnumerator RespawnPlayerLater(int player)
    {
        yield return new WaitForSecondsRealtime(LevelResults.RespawnDelay);
        if (Ended) yield break;
        var loader = LevelLoader.instance;
        if (!loader.Exists()) yield break;
        if (player == 2) loader.SetCarTwo();
        else loader.SetCar();
        playerStates[player] = PlayerState.Driving;
    }

    /// <summary>A player's car crossed the finish line of a head-to-head race.</summary>
    public void PlayerFinished(int player)
    {
        if (Ended || player is < 1 or > 2 || finishTimes[player] >= 0f) return;
        finishTimes[player] = Time.time - gameStartTime;
        if (winner != 0)
        {
            FinishHeadToHead();
            return;
        }
        winner = player;
        Constant.islevelComplete = true;
        StartCoroutine(WaitForSecondFinisher());
    }

    private IEnumerator WaitForSecondFinisher()
    {
        float until = Time.unscaledTime + SecondFinisherWait;
        while (!Ended && finishTimes[3 - winner] < 0f && Time.unscaledTime < until) yield return null;
        FinishHeadToHead();
    }

    private void FinishHeadToHead()
    {
        if (Ended) return;
        EndTwoPlayer(PlayerName(winner) + " WINS!", RaceLine(1) + "\n" + RaceLine(2));
    }

    private string RaceLine(int player)
    {
        float t = finishTimes[player];
        return PlayerName(player) + "   " + (t >= 0f ? LevelResults.RaceTimeText(t) : "DID NOT FINISH");
    }

    private string CoopLines()
    {
        var task = LevelTask;
        string destroyed = task.Exists() ? task.TotalEnemies.ToString(CultureInfo.InvariantCulture) : "0";
        return "DESTROYED " + destroyed + "\n" + PlayerName(1) + "   " + HitsLine(playerHits[1]) + "\n" + PlayerName(2) + "   " + HitsLine(playerHits[2]);
    }

    /// <summary>
    /// The ending of a two-player level: the results dialog, and nothing stored, paid, reported or advertised.
    /// A level ends once.
    /// </summary>
    private void EndTwoPlayer(string title, string lines)
    {
        if (completing || failing) return;
        bool won = title != BothDownTitle;
        if (won) completing = true;
        else failing = true;
        timeDuration = Time.time - gameStartTime;
        if (!won) failDialogs++;
        else completeRequests++;
        Time.timeScale = 1f;
        SetRadarShown(false);
        SetShown(minimap, false);
        SetPlayReadoutsShown(false);
        SetShown(PlayScreenTwo, false);
        // Player one's tag and hit counter stand in its play screen, which stays (the radar frame's home): they go too.
        var screenOne = PlayScreenRoot.Exists() ? PlayScreenRoot.transform : null;
        SetShown(screenOne.Exists() ? screenOne.Find("PlayerTag")?.gameObject : null, false);
        SetShown(hitsTextOne.Exists() ? hitsTextOne.gameObject : null, false);
        PlayEndingJingle(complete: won);
        if (twoPlayerTitle.Exists()) twoPlayerTitle.text = title;
        if (twoPlayerLines.Exists()) twoPlayerLines.text = lines;
        SetShown(TwoPlayerResults, true);
    }

    /// <summary>The two-player level's waves are all beaten.</summary>
    private void CompleteTwoPlayer() => EndTwoPlayer(CoopWonTitle, CoopLines());
}
