using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// Opens addresses with the system's opener (xdg-open, open, explorer). The address is one argument of
/// the command, never a shell line, so whatever characters it holds reach the opener unchanged.
/// Store links of the phone become the store's web page.
/// </summary>
public sealed class SystemOpener
{
    private const string StoreScheme = "market://details?";
    private const string StoreWebPage = "https://play.google.com/store/apps/details?";

    private readonly ICommandRunner runner;

    /// <summary>
    /// Raised with a line for the player when an address could not be opened (no opener on this system, or
    /// nothing openable), so the screen that asked can say so, not just the log.
    /// </summary>
    public static event Action<string>? failed;

    [StaticReset]
    private static void ResetStatics() => failed = null;

    private static void Fail(string line, string forPlayer)
    {
        Debug.LogWarning(line);
        failed?.Invoke(forPlayer);
    }

    public SystemOpener(ICommandRunner? runner = null) => this.runner = runner ?? SystemCommandRunner.Instance;

    /// <summary>What the desktop opens for an address the game asks for: store links become web addresses.</summary>
    public static string DesktopAddress(string url)
    {
        if (url.StartsWith(StoreScheme, StringComparison.OrdinalIgnoreCase)) return StoreWebPage + url.Substring(StoreScheme.Length);
        return url;
    }

    /// <summary>The opener command for this operating system and one address.</summary>
    public static (string file, string[] arguments) Command(string address)
    {
        if (OperatingSystem.IsWindows()) return ("explorer.exe", new[] { address });
        if (OperatingSystem.IsMacOS()) return ("open", new[] { address });
        return ("xdg-open", new[] { address });
    }

    /// <summary>Only web and mail addresses are opened; anything else (files, programs, options) is refused.</summary>
    public static bool IsOpenable(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" or "mailto";
    }

    public void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Fail("Open address: the address is empty; nothing opened.", "This link has no address, so nothing was opened.");
            return;
        }
        var address = DesktopAddress(url);
        if (!IsOpenable(address))
        {
            Fail($"Open address: '{address}' is not a web address; nothing opened.", "This link is not a web address, so nothing was opened.");
            return;
        }
        var (file, arguments) = Command(address);
        try
        {
            runner.Start(file, arguments);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Fail($"Open address: {file} could not open '{address}' ({e.Message}).",
                $"No program on this computer opens web links ({file}). The address is {address}");
        }
    }
}
