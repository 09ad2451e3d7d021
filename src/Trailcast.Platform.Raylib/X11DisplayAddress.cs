using System.Globalization;
using System.Net.Sockets;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Whether an X display name ("DISPLAY") names a server that is there, found by its socket alone:
/// a local display's Unix socket (the abstract name first, then /tmp/.X11-unix/X{n}) or a remote
/// one's TCP port 6000 + n, connected to and closed at once. No X connection is made in this
/// process: an X client connection opened and closed before the window (through Xlib or the
/// protocol library) made a later window's GL context fail now and then.
/// </summary>
internal static class X11DisplayAddress
{
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Null when a server answers at the display's socket, else why the display cannot be used.</summary>
    public static string? Problem(string display)
    {
        if (!TryParse(display, out var host, out var number))
            return $"the display name '{display}' is not of the form [host]:number[.screen]";
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint("\0" + path)) || Connects(new UnixDomainSocketEndPoint(path))
                ? null
                : $"no X server answers on the display {display} (nothing listens at {path})";
        }
        return ConnectsOverTcp(host, 6000 + number) ? null : $"no X server answers on the display {display} ({host}, port {6000 + number})";
    }

    /// <summary>Splits "[host]:number[.screen]" ("unix:" and "host/unix:" forms included).</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        host = display[..colon];
        if (host.EndsWith("/unix", StringComparison.Ordinal))
            host = "unix";
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var digits = dot < 0 ? rest : rest[..dot];
        return digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool ConnectsOverTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception exception) when (exception is SocketException or AggregateException)
        {
            return false;
        }
    }
}
