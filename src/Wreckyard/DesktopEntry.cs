using System.Runtime.InteropServices;
using System.Text;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard;

/// <summary>
/// Puts the game into the Linux desktop's application menu and takes it out again: a desktop entry in
/// <c>applications/</c> and the game's icon in the hicolor theme, under the user's XDG data folder
/// (nothing system-wide, no root). The entry starts this copy of the game, wherever it was unpacked.
/// </summary>
public static class DesktopEntry
{
    public const string EntryName = "wreckyard.desktop";
    public const string IconName = "wreckyard";
    public static readonly int[] IconSizes = { 48, 128, 256 };

    /// <summary>The user's XDG data folder (where <c>applications/</c> lives), by the same rules as the game's data folder.</summary>
    public static string DataHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var gameFolder = DataFolder.DefaultPath(OSPlatform.Linux, Environment.GetEnvironmentVariable, home);
        if (!Path.IsPathRooted(gameFolder))
            throw new IOException("there is no home folder (HOME is not set to a full path) and no XDG_DATA_HOME");
        return Path.GetDirectoryName(gameFolder)!;
    }

    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", EntryName);

    public static string IconPath(string dataHome, int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    /// <summary>The program the entry starts: the native launcher beside the game when there is one, else the runtime with the game's dll.</summary>
    public static string Command()
    {
        var launcher = Path.Combine(AppContext.BaseDirectory, "wreckyard");
        if (File.Exists(launcher)) return Quote(launcher);
        return $"{Quote(Environment.ProcessPath ?? "dotnet")} {Quote(Path.Combine(AppContext.BaseDirectory, "wreckyard.dll"))}";
    }

    /// <summary>Writes the entry and the icons; returns what it wrote, one line each.</summary>
    public static IReadOnlyList<string> Install(string dataHome)
    {
        var written = new List<string>();
        foreach (int size in IconSizes)
        {
            var path = IconPath(dataHome, size);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngFile.Encode(ProceduralSprites.GameIcon(size)));
            written.Add(path);
        }
        var entry = EntryPath(dataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllText(entry, EntryText(Command()), new UTF8Encoding(false));
        written.Add(entry);
        return written;
    }

    /// <summary>Removes the entry and the icons this game put there; returns what it removed (nothing when it was not installed).</summary>
    public static IReadOnlyList<string> Uninstall(string dataHome)
    {
        var removed = new List<string>();
        foreach (var path in IconSizes.Select(s => IconPath(dataHome, s)).Append(EntryPath(dataHome)))
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        return removed;
    }

    public static string EntryText(string command) => string.Join("\n",
        "[Desktop Entry]",
        "Type=Application",
        "Version=1.5",
        "Name=Wreckyard",
        "GenericName=Car combat game",
        "Comment=Smash, race and survive in a yard of wrecks",
        $"Exec={command}",
        $"Icon={IconName}",
        "Terminal=false",
        "Categories=Game;ActionGame;",
        "Keywords=car;racing;combat;derby;",
        "StartupWMClass=Wreckyard",
        "");

    // The desktop entry format's quoting: inside double quotes, '"', '`', '$' and '\' take a backslash, and
    // the file format's own escaping doubles each backslash again; '%' starts a field code unless doubled.
    public static string Quote(string argument)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '"' or '`' or '$') sb.Append("\\\\").Append(c);
            else if (c == '\\') sb.Append("\\\\\\\\");
            else if (c == '%') sb.Append("%%");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
