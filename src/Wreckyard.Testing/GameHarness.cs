using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;

namespace Wreckyard.Testing;

/// <summary>
/// The real host on the headless backend with the real content, run frame by frame and deterministically.
/// Each Start resets every static of the engine and the game first. Tests using it must not run in parallel.
/// </summary>
public sealed partial class GameHarness : IDisposable
{
    private readonly GameHost host;
    private readonly List<string> log = new();
    private readonly List<string> opened = new();
    private readonly Action<LogType, string> logSink;
    private readonly string? temporaryFolder;
    private DateTime now;

    public HarnessOptions Options { get; }
    public string DataDirectory => host.DataDirectory;

    /// <summary>Log lines, in order.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            WaitForWorkers();
            return log;
        }
    }

    /// <summary>Addresses handed to the system opener (never really opened).</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>The wall clock the game reads; move it to test the timers.</summary>
    public DateTime Now
    {
        get => now;
        set => now = value;
    }

    private GameHarness(HarnessOptions options)
    {
        Options = options;
        now = options.Now;
        if (options.DataDirectory is null)
        {
            temporaryFolder = Path.Combine(Path.GetTempPath(), "wreckyard-harness-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temporaryFolder);
        }
        logSink = (_, line) => { lock (log) log.Add(line); };
        var hostOptions = new HostOptions
        {
            DataDirectory = options.DataDirectory ?? temporaryFolder,
            Headless = true,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Dpi = options.Dpi,
            DeviceMemoryMb = options.DeviceMemoryMb,
            Seed = options.Seed,
            FixedFrameSeconds = options.FrameSeconds,
            StartScene = options.StartScene,
        };
        host = new GameHost(new HeadlessBackend(), new HarnessContent(this, new GameContent()), hostOptions);
    }

    public static GameHarness Start(HarnessOptions? options = null)
    {
        var harness = new GameHarness(options ?? new HarnessOptions());
        Debug.AddSink(harness.logSink);
        try { harness.host.Boot(); }
        catch { harness.Dispose(); throw; }
        return harness;
    }

    /// <summary>Wires the recorders after the statics reset and before anything of the game runs.</summary>
    private void OnBoot()
    {
        Clock.Use(() => now);
        Application.urlOpener = url => opened.Add(url);
        WireServices();
        // A background load takes a fixed number of builder steps a frame, so runs repeat exactly.
        SceneManager.backgroundStepsPerFrame = 4;
    }

    /// <summary>Loads a catalogued scene at once.</summary>
    public void LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Runs frames until that much real time has passed.</summary>
    public void Advance(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds = 10)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Options.FrameSeconds);
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return true;
            if (i < frames) host.RunFrame();
        }
        return condition();
    }

    /// <summary>An active object by name (also an inactive one with <paramref name="includeInactive"/>).</summary>
    public GameObject? Find(string name, bool includeInactive = false) => GameObject.Find(name, includeInactive);

    /// <summary>The window changes size.</summary>
    public void Resize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose()
    {
        Debug.RemoveSink(logSink);
        host.Dispose();
        Clock.Use(null);
        if (temporaryFolder is not null)
        {
            try { Directory.Delete(temporaryFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class HarnessContent : IGameContent
    {
        private readonly GameHarness harness;
        private readonly IGameContent inner;

        public HarnessContent(GameHarness harness, IGameContent inner) { this.harness = harness; this.inner = inner; }

        public void RegisterScenes() => inner.RegisterScenes();

        public void OnBoot(HostOptions options)
        {
            harness.OnBoot();
            inner.OnBoot(options);
            harness.AfterContentBoot();
        }

        public void LoadFirstScene(HostOptions options)
        {
            // A test loads its own first scene; a restart within the run opens the menu as the game does.
            if (options.StartScene is not null || options.Restarting) inner.LoadFirstScene(options);
        }
    }
}
