using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>How the screen is shared.</summary>
public enum SplitLayout
{
    /// <summary>Side by side on a wide window, one above the other otherwise.</summary>
    Auto,
    SideBySide,
    Stacked,
}

/// <summary>
/// The two-player session in play: set from the setup panel's start until the players leave for the menu.
/// Everything that keeps the single-player economy out of reach (stars, coins, unlocks, events, best times,
/// ghosts, ads) asks <see cref="Active"/>; player one stays the car tagged "Player", so every lookup of the
/// player's car goes on meaning player one, and player two's car is tagged <see cref="PlayerTwoTag"/>.
/// </summary>
public static class TwoPlayerSession
{
    /// <summary>The second player's car: a tag of its own, so what finds "the player" keeps finding player one.</summary>
    public const string PlayerTwoTag = "Player2";

    /// <summary>Metres to the side of the level's spawn point player two starts at.</summary>
    public const float SpawnSpacing = 4.5f;

    /// <summary>The session in play; null in single-player.</summary>
    public static TwoPlayerSessionSetup? Current { get; private set; }

    public static bool Active => Current is not null;

    /// <summary>The stored setting of how two players share the screen (0 by the window's shape, 1 side by side, 2 one above the other).</summary>
    public const string LayoutKey = "TwoPlayerLayout";

    private static SplitLayout? layoutForRun;

    /// <summary>
    /// How the screen is shared: the stored setting, unless this run was told otherwise (the command line, a
    /// bench). Setting it holds for the run and stores nothing; <see cref="StoreLayout"/> keeps a choice.
    /// </summary>
    public static SplitLayout Layout
    {
        get
        {
            if (layoutForRun is { } run) return run;
            int stored = PlayerPrefs.GetInt(LayoutKey, 0);
            return stored is >= 0 and <= 2 ? (SplitLayout)stored : SplitLayout.Auto;
        }
        set => layoutForRun = value;
    }

    /// <summary>The players' choice of layout, kept for next time.</summary>
    public static void StoreLayout(SplitLayout layout)
    {
        layoutForRun = null;
        PlayerPrefs.SetInt(LayoutKey, (int)layout);
    }

    /// <summary>The next layout in the setting's round: by the window's shape, side by side, one above the other.</summary>
    public static SplitLayout NextLayout(SplitLayout layout) => layout switch
    {
        SplitLayout.Auto => SplitLayout.SideBySide,
        SplitLayout.SideBySide => SplitLayout.Stacked,
        _ => SplitLayout.Auto,
    };

    public static string LayoutLabel(SplitLayout layout) => layout switch
    {
        SplitLayout.SideBySide => "VIEWS: SIDE BY SIDE",
        SplitLayout.Stacked => "VIEWS: ONE ABOVE THE OTHER",
        _ => "VIEWS: AUTO",
    };

    [StaticReset]
    public static void ResetStatics()
    {
        Current = null;
        layoutForRun = null;
    }

    public static bool IsHeadToHead => Current is { Game: TwoPlayerGame.DeathRace };

    /// <summary>A player's seat (1 or 2) in the session; null outside one.</summary>
    public static TwoPlayerSeat? Seat(int player) => Current is not { } s ? null : player == 2 ? s.PlayerTwo : s.PlayerOne;

    /// <summary>
    /// Starts the session and its level through the loading scene, as the menu starts a level; the stored
    /// choice of car is neither read nor written.
    /// </summary>
    public static void Start(TwoPlayerSessionSetup setup)
    {
        Begin(setup);
        // The menu's way in, without its large banner: no ads inside a two-player session.
        Constant.Isnext = false;
        if (LevelEntry.SceneOfMode(Constant.modeID) is { } scene) Constant.CurrentScene = scene;
    }

    /// <summary>Makes the session current and points the game-wide state at its mode and level (the caller loads the scene).</summary>
    public static void Begin(TwoPlayerSessionSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Current = setup;
        Constant.modeID = setup.Mode;
        Constant.Selected_Level = setup.Level;
        LevelEntry.carForThisRun = setup.PlayerOne.Car;
    }

    /// <summary>The session is over (the players went back to the menu).</summary>
    public static void End()
    {
        Current = null;
        LevelEntry.carForThisRun = -1;
    }

    /// <summary>The layout in use for a window of this size.</summary>
    public static SplitLayout LayoutFor(int width, int height)
    {
        var asked = Layout;
        if (asked != SplitLayout.Auto) return asked;
        return width >= height * 1.5f ? SplitLayout.SideBySide : SplitLayout.Stacked;
    }

    /// <summary>A player's part of the screen (0-1, from the bottom left, as a camera's rect).</summary>
    public static Rect ViewRect(int player, SplitLayout layout) => (player, layout) switch
    {
        (1, SplitLayout.Stacked) => new Rect(0f, 0.5f, 1f, 0.5f),
        (_, SplitLayout.Stacked) => new Rect(0f, 0f, 1f, 0.5f),
        (1, _) => new Rect(0f, 0f, 0.5f, 1f),
        _ => new Rect(0.5f, 0f, 0.5f, 1f),
    };

    /// <summary>A car either player drives.</summary>
    public static bool IsPlayerCar(GameObject? car) => car.Exists() && (car!.CompareTag("Player") || car.CompareTag(PlayerTwoTag));

    /// <summary>Which player drives the car: 1, 2, or 0 for none.</summary>
    public static int PlayerOf(GameObject? car)
    {
        if (!car.Exists()) return 0;
        if (car!.CompareTag("Player")) return 1;
        return car.CompareTag(PlayerTwoTag) ? 2 : 0;
    }
}
