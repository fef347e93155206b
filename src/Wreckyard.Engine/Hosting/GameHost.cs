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
    private StreamWriter? logFile;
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

    /// <summary>Everything up to the first frame. Throws <see cref="DataFolderBusyException"/> when another game holds the folder.</summary>
    public void Boot()
    {
        StaticResetRegistry.ResetAll();
        EngineSystems.Install();
        Random.InitState(Options.Seed);
        DataDirectory = DataFolder.Resolve(Options.DataDirectory);
        Application.persistentDataPath = DataDirectory;
        OpenLogFile();
        try { PlayerPrefs.Open(DataDirectory); }
        catch (DataFolderInUseException e) { throw new DataFolderBusyException(e.Message, e); }
        if (!scenesRegistered) { content.RegisterScenes(); scenesRegistered = true; }
        backend.Start(Options);
        Debug.Log($"Wreckyard started on the {backend.Name} backend; data folder {DataDirectory}");
        content.OnBoot(Options);
        content.LoadFirstScene(Options);
    }

    /// <summary>One whole frame. False once the run is over (quit, window closed, frame count reached).</summary>
    public bool RunFrame()
    {
        if (Application.quitRequested || backend.CloseRequested) return false;
        double seconds = backend.WaitForNextFrame();
        FrameStats.Current.BeginFrame();
        PlayerLoop.RunFrame(seconds);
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

    public void Run()
    {
        while (RunFrame()) { }
    }

    private void OpenLogFile()
    {
        var path = Path.Combine(DataDirectory, "wreckyard.log");
        try
        {
            if (File.Exists(path)) File.Copy(path, Path.Combine(DataDirectory, "wreckyard.previous.log"), overwrite: true);
            logFile = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            var writer = logFile;
            fileSink = (type, line) =>
            {
                lock (writer) writer.WriteLine(type == LogType.Log ? line : $"[{type}] {line}");
            };
            Debug.AddSink(fileSink);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"The log file {path} could not be opened ({e.Message}); logging to the console only.");
        }
    }

    public void Dispose()
    {
        backend.Dispose();
        PlayerPrefs.Close();
        if (fileSink is not null) Debug.RemoveSink(fileSink);
        logFile?.Dispose();
        logFile = null;
    }
}
