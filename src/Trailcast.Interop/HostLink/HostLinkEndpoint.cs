using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// Where the host listens: "tcp://HOST:PORT" with HOST a loopback address (127.0.0.0/8, ::1 written
/// as [::1], or localhost, which means 127.0.0.1). Names are never resolved, so the link cannot be
/// pointed at another machine.
/// </summary>
public sealed class HostLinkEndpoint
{
    private const string Scheme = "tcp://";

    private HostLinkEndpoint(IPAddress address, int port)
    {
        Address = address;
        Port = port;
    }

    public IPAddress Address { get; }

    public int Port { get; }

    public IPEndPoint ToIPEndPoint() => new(Address, Port);

    /// <summary>Parses an address; throws <see cref="FormatException"/> with the reason when it is refused.</summary>
    public static HostLinkEndpoint Parse(string text) =>
        TryParse(text, out var endpoint, out var error) ? endpoint : throw new FormatException(error);

    /// <summary>Parses an address; on refusal gives a message that says why and what to write instead.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out HostLinkEndpoint? endpoint, [NotNullWhen(false)] out string? error)
    {
        endpoint = null;
        if (text is null || !text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{text}' is not a host link address; write tcp://127.0.0.1:PORT.";
            return false;
        }
        var rest = text[Scheme.Length..];
        if (!SplitHostAndPort(rest, out var host, out var portText))
        {
            error = $"'{text}' has no port; write tcp://127.0.0.1:PORT.";
            return false;
        }
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            error = $"'{portText}' in '{text}' is not a port number (1 to 65535).";
            return false;
        }
        var address = host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
            : IPAddress.TryParse(host, out var parsed) ? parsed : null;
        if (address is null || !IsLoopback(address))
        {
            error = $"The host link connects to this machine only: '{host}' is not a loopback address (use 127.0.0.1, [::1] or localhost).";
            return false;
        }
        endpoint = new HostLinkEndpoint(address, port);
        error = null;
        return true;
    }

    public override string ToString() =>
        Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"tcp://[{Address}]:{Port}" : $"tcp://{Address}:{Port}";

    // "[v6]:port" or "host:port"; anything after the port (a path, a second colon) is refused with the port.
    private static bool SplitHostAndPort(string rest, out string host, out string port)
    {
        host = port = "";
        if (rest.StartsWith('['))
        {
            var close = rest.IndexOf(']');
            if (close < 0 || close + 1 >= rest.Length || rest[close + 1] != ':')
                return false;
            host = rest[1..close];
            port = rest[(close + 2)..];
            return true;
        }
        var colon = rest.IndexOf(':');
        if (colon < 0)
            return false;
        host = rest[..colon];
        port = rest[(colon + 1)..];
        return true;
    }

    private static bool IsLoopback(IPAddress address) =>
        address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
            ? address.GetAddressBytes()[0] == 127
            : address.Equals(IPAddress.IPv6Loopback);
}
