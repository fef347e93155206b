using System.Reflection;

namespace Wreckyard.Engine;

/// <summary>
/// The game's version, as the build stamps it on every assembly (Directory.Build.props): the version number,
/// and after a '+' the commit it was built from when the build could see the git repository. Everything that
/// shows or records a version reads it here.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(stamped) ? "unknown" : stamped;
    }
}
