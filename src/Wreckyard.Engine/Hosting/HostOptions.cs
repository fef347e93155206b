namespace Wreckyard.Engine.Hosting;

/// <summary>How a run of the game is set up: by the command line for a person, by the harness for tests.</summary>
public sealed class HostOptions
{
    public string? DataDirectory { get; set; }
    public string? StartScene { get; set; }
    public int? Mode { get; set; }
    public int? Level { get; set; }
    public int? Car { get; set; }
    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Set on the options of a restart within the run: the first scene is the main menu, whatever the command line said.</summary>
    public bool Restarting { get; set; }
    /// <summary>A progress file to offer for import when the menu opens, as if dropped on the window.</summary>
    public string? ImportPath { get; set; }
    public int? DeviceMemoryMb { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public bool NoAds { get; set; }
    /// <summary>The game plays by itself: a scripted player drives the player's car in every level.</summary>
    public bool AutoPlay { get; set; }
    public bool Headless { get; set; }
    /// <summary>Every log line on the console, not only warnings and errors (the log file always has them all).</summary>
    public bool Verbose { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    /// <summary>Real time per frame for deterministic runs; null measures the real clock.</summary>
    public double? FixedFrameSeconds { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames a second at most; 0 = no cap (headless, no wait at all between frames).</summary>
    public int FrameCap { get; set; } = 60;
    /// <summary>Print the run's frame figures at exit.</summary>
    public bool Stats { get; set; }
    /// <summary>A folder of content files laid over the shipped ones (new levels, tracks, cars); null for none.</summary>
    public string? ContentDirectory { get; set; }
    /// <summary>Reload the content whenever one of its files changes.</summary>
    public bool WatchContent { get; set; }
    /// <summary>Start the level given by Mode and Level for two players on one screen.</summary>
    public bool TwoPlayer { get; set; }
    /// <summary>How two players share the screen: "side", "stacked", or null for the window's shape.</summary>
    public string? Split { get; set; }
}
