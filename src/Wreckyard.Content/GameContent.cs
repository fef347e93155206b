using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;
using Wreckyard.Game;
using Wreckyard.Platform;

namespace Wreckyard.Content;

/// <summary>The game's content as the host sees it: the scene catalogue and where a run starts.</summary>
public sealed class GameContent : IGameContent
{
    public const string DefaultFirstScene = "MainMenu";

    // The registry finds resettable statics only in assemblies already loaded; load the game's and the platform's first.
    static GameContent() => StaticResetRegistry.Include(typeof(Game.Constant).Assembly, typeof(AdsSdk).Assembly, typeof(GameContent).Assembly);

    public void RegisterScenes() => Scenes.SceneList.RegisterAll();

    /// <summary>How many cars the catalogue holds (the range of a car number), or 0 when it cannot be read.</summary>
    public static int CarCount()
    {
        try { return Data.CarCatalogue.Load().Cars.Count; }
        catch (Data.ContentError) { return 0; }
    }

    public void OnBoot(HostOptions options)
    {
        GameSettings.LoadAndApply(warn: static message => Debug.LogWarning(message));
        SystemInfo.SetMemoryOverride(options.DeviceMemoryMb);
        // No cards, but every call and event as usual; rewarded videos pay at once.
        HouseAdPacing.RunStarted();
        if (options.NoAds) AdsSdk.Presenter = new HiddenAdPresenter(payRewardsAtOnce: true);
        Application.urlOpener ??= new SystemOpener().Open;
        Game.SoundSwitches.Install();
        SoundBank.Prewarm();
        ContentReloader.watch = options.WatchContent;
        if (options.ContentDirectory is { } overlay)
        {
            // The player's folder over the shipped content, checked like any reload; a file with an error
            // leaves the shipped content in use, and the menu says why.
            Data.ContentSnapshot.Overlay = overlay;
            if (Data.ContentSnapshot.Reload() is { } error)
                MenuNotice.Post($"The content of {overlay} is not used: {error.Message}");
            else Debug.Log($"Content: {overlay} laid over the shipped content");
        }
        Data.LevelTextFields.LoadAll();
        Data.DifficultyFile.LoadAndUse();
        ProgressTransfer.LevelCountOf = static mode => GameModes.Get(mode) is { } m ? Data.LevelFile.CountLevels(m.LevelFile) : null;
        int cars = CarCount();
        ProgressTransfer.CarCount = () => cars;
        if (options.AutoPlay) AutoPlay.Install(ScriptedSkill.Median, options.Seed);
    }

    public void LoadFirstScene(HostOptions options)
    {
        if (options.Mode is { } mode && options.Level is { } level)
        {
            if (options.TwoPlayer) StartTwoPlayer(mode, level, options.Car, options.Split);
            else StartInLevel(mode, level, options.Car);
            return;
        }
        var scene = options.StartScene ?? DefaultFirstScene;
        if (!SceneCatalog.Contains(scene))
        {
            Debug.LogError($"There is no scene named '{scene}'; starting in {DefaultFirstScene}. Scenes: {string.Join(", ", SceneCatalog.Names)}");
            scene = DefaultFirstScene;
        }
        // A mode's scene started by name plays as that mode (its events and rules), as the menu's way in would set it.
        foreach (var sceneMode in GameModes.All)
            if (sceneMode.Scene == scene) Constant.modeID = sceneMode.Id;
        SceneManager.LoadSceneImmediate(scene);
    }

    /// <summary>
    /// Two players straight into a level from the command line: the keyboard's halves, player one in the car
    /// given (or the stored choice) and player two in the next one, each in its own paint.
    /// </summary>
    private static void StartTwoPlayer(int mode, int level, int? car, string? split)
    {
        LevelEntry.LoadStoredProgress();
        int count = Math.Max(1, CarCount());
        int one = car ?? PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0);
        var game = mode switch { 1 => TwoPlayerGame.WhirlpoolCoop, 2 => TwoPlayerGame.DeathRace, _ => TwoPlayerGame.ArenaCoop };
        TwoPlayerSession.Layout = split switch { "side" => SplitLayout.SideBySide, "stacked" => SplitLayout.Stacked, _ => SplitLayout.Auto };
        TwoPlayerSession.Start(new TwoPlayerSessionSetup(game, level,
            new TwoPlayerSeat(one, new Color(0.92f, 0.22f, 0.12f, 1f), PlayerInputSource.KeyboardLeft()),
            new TwoPlayerSeat((one + 1) % count, new Color(0.12f, 0.5f, 1f, 1f), PlayerInputSource.KeyboardRight())));
        SceneManager.LoadSceneImmediate(Constant.CurrentScene);
        ConsentScript.StartAdsWithStoredAnswer();
    }

    /// <summary>
    /// Straight into a level from the command line. The stored progress goes into the game-wide state first,
    /// exactly as the main menu does when it opens, so finishing the level counts as it would from the menu.
    /// A car given with it is driven for this run only and never stored.
    /// </summary>
    private static void StartInLevel(int mode, int level, int? car)
    {
        LevelEntry.LoadStoredProgress();
        Constant.modeID = mode;
        Constant.Selected_Level = level;
        if (car is { } chosen) LevelEntry.carForThisRun = chosen;
        LevelEntry.loadGameplayScene();
        var scene = Constant.CurrentScene;
        if (!SceneCatalog.Contains(scene))
        {
            Debug.LogError($"The scene '{scene}' of mode {mode} is not in the game yet; starting in {DefaultFirstScene}.");
            scene = DefaultFirstScene;
        }
        SceneManager.LoadSceneImmediate(scene);
        ConsentScript.StartAdsWithStoredAnswer();
    }
}
