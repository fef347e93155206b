using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>A saved replay on its way into its level's scene.</summary>
public sealed record PendingReplay(string Path, ReplayHeader Header, ReplayRecording Recording);

// Saved replays: SAVE keeps the recording open now in a file; a file opened from the menu's list brings in its
// level's scene and shows there, nothing recorded and nothing played, and leaving goes back to the menu.
public sealed partial class ReplayTheatre
{
    /// <summary>The saved replay the next gameplay scene shows instead of being played.</summary>
    public static PendingReplay? pending;
    /// <summary>Finds a sound of the game by name (the scene's builder gives it), for replays read from a file.</summary>
    public Func<string, AudioClip?>? findClip;

    private PendingReplay? saved;
    // One buffer for every replay read from a file in the process.
    private static ReplayRecording? fileRecording;

    /// <summary>The file on show, when the theatre shows a saved replay.</summary>
    public string? SavedPath => saved?.Path;

    /// <summary>The last save's file, or the line saying why it could not be made.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>SAVE: the recording open now into the replays folder; the theatre's heading says how it went.</summary>
    public string? Save()
    {
        if (!IsOpen || recording is null) return null;
        if (saved is not null)
        {
            Notice("THIS REPLAY IS SAVED ALREADY");
            return saved.Path;
        }
        int car = LevelLoader.instance is { } loader && loader ? loader.vehicle : PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0);
        var header = new ReplayHeader(Constant.modeID, Constant.Selected_Level, car, PlayerPrefs.GetString(CarPaint.KeyPrefix + car, ""),
            Random.seed, GameVersion.Current, Wreckyard.Engine.Clock.Now, recording.StepCount, Time.fixedDeltaTime);
        var path = ReplayFile.Save(header, recording, out var problem);
        LastSaved = path ?? problem;
        Notice(path is not null ? "SAVED AS " + System.IO.Path.GetFileNameWithoutExtension(path).ToUpperInvariant() : problem!.ToUpperInvariant());
        return path;
    }

    private void Notice(string text)
    {
        if (noticeText.Exists()) noticeText!.text = text;
    }

    /// <summary>
    /// Opens a saved replay: reads it whole first (a file that cannot be read is named in <paramref name="problem"/>
    /// and the log, and left as it is), then brings in its level's scene, where the theatre shows it.
    /// </summary>
    public static bool StartSaved(string path, out string? problem)
    {
        problem = null;
        var into = fileRecording ??= new ReplayRecording();
        ReplayHeader header;
        try
        {
            header = ReplayFile.Read(path, into);
        }
        catch (ReplayFileException e)
        {
            problem = e.Message;
            Debug.LogWarning(e.Message);
            return false;
        }
        if (GameModes.Get(header.Mode) is null || into.StepCount < 2)
        {
            problem = $"The replay {System.IO.Path.GetFileName(path)} is of a level this game does not have (mode {header.Mode}).";
            Debug.LogWarning(problem);
            return false;
        }
        pending = new PendingReplay(path, header, into);
        LevelEntry.carForThisRun = header.Car;
        Constant.modeID = header.Mode;
        Constant.Selected_Level = header.Level;
        LevelEntry.loadGameplayScene();
        Time.timeScale = 1f;
        SceneManager.LoadScene(Constant.LoadingScreen);
        return true;
    }

    protected override void Start()
    {
        if (pending is not null) StartCoroutine(OpenPendingWhenBuilt());
    }

    // The level makes its cars on its first frames; the replay opens over them once they are there.
    private IEnumerator OpenPendingWhenBuilt()
    {
        for (int i = 0; i < 3; i++) yield return null;
        var p = pending;
        pending = null;
        if (p is not null) OpenFile(p);
    }

    // The level's car wears the paint stored now; the replay shows the one it was driven in. A replay saved
    // before its car was ever painted keeps what the level gave it.
    private static void WearRecordedPaint(ReplayHeader header)
    {
        var loader = LevelLoader.instance;
        if (!CarPaint.TryParseHex(header.Paint, out var paint) || !loader.Exists() || !loader!.PlayerCar.Exists()) return;
        if (loader.PlayerCar!.GetComponent<Vehicle>()?.vehicleMaterial is { } material) material.color = paint;
    }

    /// <summary>Shows a saved replay in the level's scene in play (built afresh, as the replay's level).</summary>
    public bool OpenFile(PendingReplay file)
    {
        if (IsOpen) return false;
        saved = file;
        recorder = ReplayRecorder.current;
        if (recorder.Exists()) recorder!.Pause();
        recording = file.Recording;
        var roots = new List<GameObject>(64);
        SceneManager.GetActiveScene().GetRootGameObjects(roots);
        var bound = new List<ReplayActor?>(recording.BodyCount);
        int missing = 0;
        for (int i = 0; i < recording.BodyCount; i++)
        {
            var info = recording.BodyInfo(i);
            var go = ReplayActor.FindPath(info.Path, roots);
            if (go is not null && go.name == info.Name) bound.Add(new ReplayActor(i, go));
            else { bound.Add(null); missing++; }
        }
        if (missing > 0)
            Debug.LogWarning($"The replay {System.IO.Path.GetFileName(file.Path)}: {missing} of its {recording.BodyCount} bodies are not in the level as it is built now; they are left out.");
        actors = bound;
        WearRecordedPaint(file.Header);
        var clips = new List<AudioClip?>(recording.Clips.Count);
        foreach (var n in recording.Clips) clips.Add(findClip?.Invoke(n));
        clipObjects = clips;
        var hud = GamePlayHud.gph;
        var panel = hud.Exists() ? hud!.Objectivedialog : null;
        if (hud.Exists()) hud!.SetPlayScreenShown(false);
        return Begin(panel);
    }
}
