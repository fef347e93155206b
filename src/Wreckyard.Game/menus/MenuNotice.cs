using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// A message for the player that a level hands back to the menu (a level or car that does not exist, a broken
/// data file). The menu shows it once when it opens and then clears it.
/// </summary>
public static class MenuNotice
{
    /// <summary>The message waiting to be shown; null when there is none.</summary>
    public static string? pending;

    /// <summary>The mode whose level panel the menu opens on instead of mode selection; -1 for none.</summary>
    public static int levelPanelOfMode = -1;

    [StaticReset]
    public static void ResetStatics()
    {
        pending = null;
        levelPanelOfMode = -1;
    }

    /// <summary>The level panel the menu is to open on, handed out once; -1 for none.</summary>
    public static int TakeLevelPanel()
    {
        int mode = levelPanelOfMode;
        levelPanelOfMode = -1;
        return mode;
    }

    /// <summary>
    /// Next after the mode's last level: the menu opens on that mode's level panel (any level can be played
    /// again there) and says the mode is done.
    /// </summary>
    public static void ModeDone(int mode)
    {
        var name = GameModes.Get(mode)?.DisplayName ?? "This mode";
        Post(name + " done: you have played every level. Play any of them again, or pick another mode.");
        levelPanelOfMode = mode;
    }

    /// <summary>Keeps the message for the menu and writes it to the log.</summary>
    public static void Post(string message)
    {
        pending = message;
        Debug.LogWarning(message);
    }

    /// <summary>The waiting message, handed out once.</summary>
    public static string? Take()
    {
        var message = pending;
        pending = null;
        return message;
    }

    /// <summary>
    /// Leaves the level for the menu through the loading scene, with a message. The menu opens on mode
    /// selection, so the player picks again.
    /// </summary>
    public static void ReturnToMenu(string message)
    {
        Post(message);
        Time.timeScale = 1f;
        Constant.Isnext = true;
        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>Back to the menu because the mode has no such level.</summary>
    public static void LevelMissing(int level) => ReturnToMenu($"Level {level} is not available in this mode; choose another level.");

    /// <summary>Back to the menu because the garage has no such car.</summary>
    public static void CarMissing(int car) => ReturnToMenu($"Car {car} is not in the garage; choose another car.");
}
