using Trailcast.Platform.Logging;

namespace Trailcast.App;

/// <summary>
/// The one place that decides which host answers the host contract: the built-in simulator, an
/// external host over the host link, or none. Disposing the result stops the host.
/// </summary>
public sealed class HostSelection : IDisposable
{
    private readonly IDisposable? _host;

    private HostSelection(HostKind kind, IDisposable? host)
    {
        Kind = kind;
        _host = host;
    }

    public HostKind Kind { get; }

    public static HostSelection Install(PlayerOptions options)
    {
        switch (options.Host)
        {
            case HostKind.None:
                Log.Info("[Host] Running without a host.");
                return new HostSelection(HostKind.None, null);
            default:
                Log.Warning($"[Host] {options.Host} is not available in this build; running without a host.");
                return new HostSelection(HostKind.None, null);
        }
    }

    public void Dispose() => _host?.Dispose();
}
