namespace Wreckyard.Engine;

/// <summary>Files dropped on the window, in the order they came, until the game takes them.</summary>
public static class DroppedFiles
{
    private static readonly Queue<string> queue = new();

    /// <summary>The window hands over a dropped file's full path.</summary>
    public static void Add(string path)
    {
        if (!string.IsNullOrEmpty(path)) queue.Enqueue(path);
    }

    /// <summary>The oldest file dropped and not taken yet; cheap when there is none.</summary>
    public static bool TryTake(out string path) => queue.TryDequeue(out path!);

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => queue.Clear();
}
