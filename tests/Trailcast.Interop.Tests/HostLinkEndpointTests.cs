using System.Net;
using Trailcast.Platform.Interop.HostLink;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkEndpointTests
{
    [Theory]
    [InlineData("tcp://127.0.0.1:5000", "127.0.0.1", 5000)]
    [InlineData("tcp://127.8.9.10:1", "127.8.9.10", 1)]
    [InlineData("tcp://[::1]:65535", "::1", 65535)]
    [InlineData("tcp://localhost:80", "127.0.0.1", 80)]
    [InlineData("TCP://LocalHost:80", "127.0.0.1", 80)]
    public void Loopback_addresses_are_accepted(string text, string address, int port)
    {
        var endpoint = HostLinkEndpoint.Parse(text);

        Assert.Equal(IPAddress.Parse(address), endpoint.Address);
        Assert.Equal(port, endpoint.Port);
    }

    [Theory]
    [InlineData("tcp://10.0.0.1:5000", "not a loopback address")]
    [InlineData("tcp://0.0.0.0:5000", "not a loopback address")]
    [InlineData("tcp://[::ffff:127.0.0.1]:5000", "not a loopback address")]
    [InlineData("tcp://[fe80::1]:5000", "not a loopback address")]
    [InlineData("tcp://example.com:5000", "not a loopback address")]
    [InlineData("tcp://localhost.example.com:5000", "not a loopback address")]
    [InlineData("http://127.0.0.1:5000", "not a host link address")]
    [InlineData("127.0.0.1:5000", "not a host link address")]
    [InlineData("tcp://127.0.0.1", "has no port")]
    [InlineData("tcp://[::1]", "has no port")]
    [InlineData("tcp://127.0.0.1:0", "not a port number")]
    [InlineData("tcp://127.0.0.1:65536", "not a port number")]
    [InlineData("tcp://127.0.0.1:+80", "not a port number")]
    [InlineData("tcp://127.0.0.1:80/path", "not a port number")]
    [InlineData("tcp://127.0.0.1:80:81", "not a port number")]
    public void Other_addresses_are_refused_with_the_reason(string text, string reason)
    {
        Assert.False(HostLinkEndpoint.TryParse(text, out var endpoint, out var error));
        Assert.Null(endpoint);
        Assert.Contains(reason, error);
        Assert.Contains(reason, Assert.Throws<FormatException>(() => HostLinkEndpoint.Parse(text)).Message);
    }

    [Theory]
    [InlineData("tcp://localhost:7000", "tcp://127.0.0.1:7000")]
    [InlineData("tcp://[::1]:7000", "tcp://[::1]:7000")]
    public void An_endpoint_prints_as_the_address_it_connects_to(string text, string printed) =>
        Assert.Equal(printed, HostLinkEndpoint.Parse(text).ToString());
}
