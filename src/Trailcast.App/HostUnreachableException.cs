using System.Globalization;
using Trailcast.Platform.Interop.HostLink;

namespace Trailcast.App;

/// <summary>The host named on the command line did not answer within the wait; the message is for the user.</summary>
public sealed class HostUnreachableException(HostLinkEndpoint endpoint, TimeSpan wait) : Exception(string.Create(CultureInfo.InvariantCulture,
    $"no host answered at {endpoint} within {wait.TotalSeconds:0.#} s. Start the host first, or run without one with --host none."));
