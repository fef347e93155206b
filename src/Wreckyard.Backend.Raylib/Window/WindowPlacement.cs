using System.Text.Json;

namespace Wreckyard.Backend.Raylib.Window;

/// <summary>
/// The window's size and full-screen state between runs, in window.json in the data folder. A missing or
/// damaged file means the default size; the file is rewritten whenever the size settles.
/// </summary>
internal sealed class WindowPlacement
{
    public const int MinWidth = 1024;
    public const int MinHeight = 600;

    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, "window.json");

    public static WindowPlacement Load(string folder, int defaultWidth, int defaultHeight)
    {
        var fallback = new WindowPlacement { Width = defaultWidth, Height = defaultHeight };
        if (string.IsNullOrEmpty(folder)) return fallback.Clamped();
        var path = PathIn(folder);
        try
        {
            if (!File.Exists(path)) return fallback.Clamped();
            var read = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (read is null || read.Width <= 0 || read.Height <= 0) return fallback.Clamped();
            return read.Clamped();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window size in {path} could not be read ({e.Message}); using {defaultWidth}x{defaultHeight}.");
            return fallback.Clamped();
        }
    }

    public void Save(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        var path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window size could not be saved to {path} ({e.Message}).");
        }
    }

    /// <summary>The size to hold a window of <paramref name="width"/> × <paramref name="height"/> at, or null when it is big enough.</summary>
    public static (int width, int height)? BelowMinimum(int width, int height) =>
        width >= MinWidth && height >= MinHeight ? null : (Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    public WindowPlacement Clamped() => new()
    {
        Width = Math.Clamp(Width, MinWidth, 16384),
        Height = Math.Clamp(Height, MinHeight, 16384),
        Fullscreen = Fullscreen,
    };
}
