namespace Wreckyard.Engine.Storage;

/// <summary>
/// The claim of one running game on a data folder (<c>prefs.lock</c>). Taken before anything in the folder
/// is touched, so that a second copy of the game is refused before it can harm the first one's files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The data folder held (full path).</summary>
    public string Folder { get; }

    /// <summary>Takes the folder, which must exist.</summary>
    /// <exception cref="DataFolderInUseException">Another running game, in this or another process, holds it.</exception>
    /// <exception cref="DataFolderUnusableException">The folder cannot be written (read-only, no permission).</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive lock (flock on Unix), which the system drops when the
            // holder dies, so a crashed game never leaves the folder locked.
            return new DataFolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None,
                bufferSize: 1, FileOptions.None));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(folder, $"it cannot be written ({e.Message})", e);
        }
    }

    private static bool IsSharingViolation(IOException e)
    {
        // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: .NET reports a flock held
        // elsewhere with the errno as HResult, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
