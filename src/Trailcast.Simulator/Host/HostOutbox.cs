using Trailcast.Platform.Interop;

namespace Trailcast.Simulator.Host;

/// <summary>One thing the console sends: a string message for the receiving object, or a native callback.</summary>
internal readonly record struct HostEvent(string Name, string? Payload, JavaValue[]? Arguments)
{
    public bool IsCallback => Arguments is not null;
}

/// <summary>
/// What the console has decided to send and not sent yet. The console fills it while it works;
/// the simulator thread empties it and delivers outside the console's lock, so the player's
/// callbacks never run under it. Not thread-safe: used under the console's lock.
/// </summary>
internal sealed class HostOutbox
{
    private readonly List<HostEvent> _pending = [];

    public void Message(string method, string payload) => _pending.Add(new HostEvent(method, payload, null));

    public void Callback(string registration, params JavaValue[] arguments) =>
        _pending.Add(new HostEvent(registration, null, arguments));

    /// <summary>Moves everything pending, in order, to the end of a list.</summary>
    public void MoveTo(List<HostEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
