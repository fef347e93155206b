namespace Wreckyard.Testing;

/// <summary>How a harness run is set up. A fresh data folder is a fresh install.</summary>
public sealed class HarnessOptions
{
    /// <summary>Where prefs.db, analytics.jsonl and the log go; null makes a fresh temporary folder.</summary>
    public string? DataDirectory { get; set; }
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public float Dpi { get; set; } = 96;
    /// <summary>What the device reports as its memory.</summary>
    public int DeviceMemoryMb { get; set; } = 4096;
    /// <summary>Every random draw of the game comes from this.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>The wall clock at the start; move it with <see cref="GameHarness.Now"/>.</summary>
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    /// <summary>Real time per frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60;
    /// <summary>False keeps ad cards off the screen, so clicks are never covered by an ad.</summary>
    public bool ShowAds { get; set; }
    /// <summary>The first scene; null starts with no scene loaded (call LoadScene or StartLevel).</summary>
    public string? StartScene { get; set; }
}
