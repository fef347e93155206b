using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Rewards;

/// <summary>Opens the real menu the way a player reaches the bonus panels, and names what the tests press and read.</summary>
internal static class RewardsMenu
{
    public const string Scene = "MainMenu";
    public const string HourlyButton = "HourlyBonus";
    public const string HourlyTimer = "hourlyBonusTimer";
    public const string MudCard = "MudRaceMode";

    /// <summary>Loads the menu; a fresh install answers the consent question, which reveals the daily panel.</summary>
    public static void Open(GameHarness game)
    {
        game.LoadScene(Scene);
        game.Step();
        if (game.Find("ConsentYes") is not null) game.Click("ConsentYes");
    }

    /// <summary>Waits for the daily panel's decision and closes the panel if it came up.</summary>
    public static void CloseDaily(GameHarness game)
    {
        game.Advance(1.1);
        if (game.Find(DailyBonusPanel.CloseName) is not null) game.Click(DailyBonusPanel.CloseName);
    }

    /// <summary>Gets the daily panel out of the way: an offered rung is taken first.</summary>
    public static void ClearDaily(GameHarness game)
    {
        game.Advance(1.1);
        if (game.Find(DailyBonusPanel.PanelName) is null) return;
        var daily = Object.FindObjectOfType<DailyBonus>()!;
        if (daily.Offering)
        {
            game.Click(DailyBonusPanel.RungName(daily.currentBonus));
            game.Click(DailyBonusPanel.RewardOkName);
            game.Advance(1.1);
        }
        game.Click(DailyBonusPanel.CloseName);
    }
}

/// <summary>One installation of the game on disk, started as often as a test likes: each run is a new process's worth of state.</summary>
internal sealed class Install : IDisposable
{
    public static readonly DateTime FirstDay = new(2026, 3, 2, 9, 30, 0, DateTimeKind.Local);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "wreckyard-rewards-" + Guid.NewGuid().ToString("N"));

    public Install() => Directory.CreateDirectory(Folder);

    /// <summary>Starts the game on this install at that wall-clock time and opens the menu.</summary>
    public GameHarness Run(DateTime now, int seed = 1)
    {
        var game = Start(now, seed);
        RewardsMenu.Open(game);
        return game;
    }

    /// <summary>Starts the game on this install without opening a scene (to arrange the store first).</summary>
    public GameHarness Start(DateTime now, int seed = 1) =>
        GameHarness.Start(new HarnessOptions { DataDirectory = Folder, Now = now, Seed = seed });

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
