using System.Net.Sockets;

namespace Wreckyard.Backend.Raylib.Window;

/// <summary>
/// Whether there is a display for the window, asked before the window library is: on Linux that library
/// crashes the process (rather than failing) when DISPLAY names an X server that is not there.
/// </summary>
internal static class DisplayCheck
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Why no window can open here, or null when a display answers (or the platform needs no check).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display to open the window on (DISPLAY is not set); run with --headless, or start a display (e.g. Xvfb)."
                : null;
        }
        return Answers(display) ? null
            : $"Nothing answers on the display DISPLAY={display} (no X server is running there); start one, point DISPLAY at one that runs, or run with --headless.";
    }

    /// <summary>True when an X server takes a connection at <paramref name="display"/> ("[host]:number[.screen]").</summary>
    public static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0) return false;

        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            string socket = host.StartsWith('/') ? display : $"/tmp/.X11-unix/X{number}";
            // The server listens on the socket file and, on Linux, on the same name in the abstract namespace.
            return Connects(new UnixDomainSocketEndPoint(socket), AddressFamily.Unix)
                   || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + socket), AddressFamily.Unix));
        }
        return ConnectsOverTcp(host, 6000 + number);
    }

    private static bool ConnectsOverTcp(string host, int port)
    {
        try
        {
            foreach (var address in System.Net.Dns.GetHostAddresses(host))
            {
                using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try { socket.Connect(address, port); return true; }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
                {
                    if (socket.Poll((int)(Patience.TotalMilliseconds * 1000), SelectMode.SelectWrite) && socket.Connected) return true;
                }
                catch (SocketException) { }
            }
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
        }
        return false;
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint, AddressFamily family)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
