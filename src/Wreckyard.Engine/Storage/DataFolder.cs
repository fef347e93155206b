using System.Runtime.InteropServices;

namespace Wreckyard.Engine.Storage;

/// <summary>
/// Where the game keeps what it remembers between runs (prefs.db, analytics, logs): the desktop's
/// per-user data folder, or the folder the host was told to use.
/// </summary>
public static class DataFolder
{
    /// <summary>Folder name under the user's data root on Linux (lower case, as XDG folders usually are).</summary>
    public const string UnixName = "wreckyard";

    /// <summary>Folder name under the user's data root on Windows and macOS.</summary>
    public const string DesktopName = "Wreckyard";

    /// <summary>
    /// The data folder to use, created if missing. A non-empty <paramref name="overridePath"/>
    /// (the host's --data-dir) wins over the desktop's convention.
    /// </summary>
    /// <exception cref="DataFolderUnusableException">No folder can be worked out, or it cannot be created.</exception>
    public static string Resolve(string? overridePath = null)
    {
        string path = string.IsNullOrWhiteSpace(overridePath)
            ? DefaultPath()
            : Path.GetFullPath(overridePath);
        if (!Path.IsPathRooted(path))
            throw new DataFolderUnusableException("", "there is no home folder to keep progress in (HOME is not set to a full path); start the game with --data-dir DIR");
        if (File.Exists(path))
            throw new DataFolderUnusableException(path, "it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(path, $"it cannot be created ({e.Message})", e);
        }
        return path;
    }

    /// <summary>
    /// The desktop's conventional data folder for this machine and user (not created); a relative path
    /// when there is no home folder to put it in.
    /// </summary>
    public static string DefaultPath()
    {
        OSPlatform os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultPath(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// The conventional data folder for <paramref name="os"/>, given how to read the environment and
    /// the user's home folder. Any platform that is neither Windows nor macOS follows the XDG rules.
    /// </summary>
    public static string DefaultPath(OSPlatform os, Func<string, string?> getEnvironment, string home)
    {
        if (os == OSPlatform.Windows)
        {
            string? appData = getEnvironment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(appData, DesktopName);
        }

        if (os == OSPlatform.OSX)
            return Path.Combine(home, "Library", "Application Support", DesktopName);

        // XDG: an empty or relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, UnixName);
        // Without a home folder this stays relative, which Resolve refuses rather than filling the working directory.
        return Path.Combine(home, ".local", "share", UnixName);
    }
}
