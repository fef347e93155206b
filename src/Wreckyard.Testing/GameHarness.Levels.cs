using Wreckyard.Engine;
using Wreckyard.Game;

namespace Wreckyard.Testing;

public sealed partial class GameHarness
{
    /// <summary>
    /// The menu's way into a level: the stored progress into the game-wide state (as the menu's creation and
    /// first frame load it), the mode and the level, then the mode's scene through the loading scene. Returns
    /// once the level's scene has made its first frame.
    /// </summary>
    public void StartLevel(int mode, int level)
    {
        LevelEntry.LoadStoredProgress();
        Constant.modeID = mode;
        Constant.Selected_Level = level;
        if (GameModes.Get(mode) is null)
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "modes are " + GameModes.Listing());
        LevelEntry.loadGameplayScene();
        var scene = Constant.CurrentScene;
        if (!SceneCatalog.Contains(scene))
            throw new InvalidOperationException($"The scene '{scene}' of mode {mode} is not in the scene catalogue.");

        LoadScene(Constant.LoadingScreen);
        if (!AdvanceUntil(() => SceneManager.GetActiveScene().name == scene, maxSeconds: 60))
            throw new TimeoutException($"The loading scene did not bring in '{scene}' within 60 s of game frames.");
    }

    /// <summary>
    /// The setup panel's way into a two-player level: the session begun, then its mode's scene through the
    /// loading scene, as <see cref="StartLevel"/> does. Returns once the level's scene has made its first frame.
    /// </summary>
    public void StartTwoPlayer(TwoPlayerSessionSetup setup)
    {
        LevelEntry.LoadStoredProgress();
        TwoPlayerSession.Start(setup);
        var scene = Constant.CurrentScene;
        LoadScene(Constant.LoadingScreen);
        if (!AdvanceUntil(() => SceneManager.GetActiveScene().name == scene, maxSeconds: 60))
            throw new TimeoutException($"The loading scene did not bring in '{scene}' within 60 s of game frames.");
    }
}
