using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Hosting;

/// <summary>What the game's content gives the host: its scenes and where a run starts.</summary>
public interface IGameContent
{
    /// <summary>Registers the scene catalogue; called once per process.</summary>
    void RegisterScenes();

    /// <summary>Called after the store is open and before the first scene: settings, persistent state.</summary>
    void OnBoot(HostOptions options);

    /// <summary>Loads the first scene of the run (the menu, a named scene, or a level).</summary>
    void LoadFirstScene(HostOptions options);
}

public sealed class DataFolderBusyException : Exception
{
    public DataFolderBusyException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Runs the game: opens the data folder and the store, starts the backend, then drives frames.</summary>
public sealed class GameHost : IDisposable
{
    private static bool scenesRegistered;
    private readonly IBackend backend;
    private readonly IGameContent content;
    private DataFolderLock? folderLock;
    private LogFile? logFile;
    private Action<LogType, string>? fileSink;
    private int framesRun;

    public HostOptions Options { get; }
    public string DataDirectory { get; private set; } = "";

    public GameHost(IBackend backend, IGameContent content, HostOptions options)
    {
        this.backend = backend;
        this.content = content;
        Options = options;
    }

    /// <summary>Everything up to the first frame.</summary>
    /// <exception cref="DataFolderBusyException">Another game holds the data folder.</exception>
    /// <exception cref="DataFolderUnusableException">The data folder is a file, cannot be created or written, or there is none.</exception>
    public void Boot()
    {
        StaticResetRegistry.ResetAll();
        EngineSystems.Install();
        Random.InitState(Options.Seed);
        OpenDataFolder();
        PlayerPrefs.Open(DataDirectory, folderLock);
        if (!scenesRegistered) { content.RegisterScenes(); scenesRegistered = true; }
        backend.Start(Options);
        Debug.Log($"Wreckyard started on the {backend.Name} backend; data folder {DataDirectory}");
        content.OnBoot(Options);
        // A backup at every start, on a worker thread: the first frame does not wait for it.
        PlayerPrefs.Store.BackUpInBackground();
        if (Options.ImportPath is { } import) DroppedFiles.Add(Path.GetFullPath(import));
        content.LoadFirstScene(Options);
    }

    /// <summary>
    /// The folder is taken before anything in it is touched, so a second copy of the game is refused before
    /// it can empty the running copy's log; then the log turns over. Lines logged meanwhile reach the new log.
    /// </summary>
    private void OpenDataFolder()
    {
        var early = new List<(LogType type, string line)>();
        Action<LogType, string> holdEarly = (type, line) => { lock (early) early.Add((type, line)); };
        Debug.AddSink(holdEarly);
        try
        {
            DataDirectory = DataFolder.Resolve(Options.DataDirectory);
            Application.persistentDataPath = DataDirectory;
            try { folderLock = DataFolderLock.Acquire(DataDirectory); }
            catch (DataFolderInUseException e) { throw new DataFolderBusyException(e.Message, e); }
            OpenLogFile();
        }
        finally
        {
            Debug.RemoveSink(holdEarly);
        }
        if (logFile is not null)
            foreach (var (type, line) in early) logFile.Write(type, line);
    }

    /// <summary>One whole frame. False once the run is over (quit, window closed, frame count reached).</summary>
    public bool RunFrame()
    {
        if (Application.quitRequested || backend.CloseRequested) return false;
        double seconds = backend.WaitForNextFrame();
        FrameStats.Current.BeginFrame();
        PlayerLoop.RunFrame(seconds);
        // A backend that draws takes the shot while drawing; any other says why there is none.
        if (ScreenCapture.TakePending() is { } shot) backend.SaveScreenshot(shot);
        PlayerPrefs.Pump();
        if (Application.restartRequested) Restart();
        FrameStats.Current.EndFrame();
        framesRun++;
        if (Options.Frames > 0 && framesRun >= Options.Frames)
        {
            if (Options.ScreenshotPath is { } path) backend.SaveScreenshot(Path.GetFullPath(path));
            return false;
        }
        return !Application.quitRequested && !backend.CloseRequested;
    }

    public int FramesRun => framesRun;

    /// <summary>
    /// The game over again as at a fresh start, in the same window with the same store: every object goes,
    /// the game's own state is reset, its boot runs again and the main menu opens.
    /// </summary>
    private void Restart()
    {
        Application.RestartDone();
        Debug.Log("The game starts over: its state is read again from the store.");
        SceneManager.DestroyEverything();
        StaticResetRegistry.ResetGameState();
        content.OnBoot(Options);
        content.LoadFirstScene(new HostOptions { Seed = Options.Seed, NoAds = Options.NoAds, DeviceMemoryMb = Options.DeviceMemoryMb, Restarting = true });
    }

    public void Run()
    {
        while (RunFrame()) { }
    }

    private void OpenLogFile()
    {
        var path = Path.Combine(DataDirectory, LogFile.FileName);
        try
        {
            LogFile.KeepPrevious(DataDirectory);
            logFile = new LogFile(path);
            // First, so a log sent with a report says which build wrote it.
            logFile.Write(LogType.Log, $"Wreckyard {GameVersion.Current} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}), .NET {Environment.Version}");
            fileSink = logFile.Write;
            Debug.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The log file {path} could not be opened ({e.Message}); logging to the console only.");
        }
    }

    public void Dispose()
    {
        backend.Dispose();
        PlayerPrefs.Close();
        folderLock?.Dispose();
        folderLock = null;
        if (fileSink is not null) Debug.RemoveSink(fileSink);
        logFile?.Dispose();
        logFile = null;
    }
}
