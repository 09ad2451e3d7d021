namespace Trailcast.Platform.Interop;

/// <summary>One thing a host in the player's process sends: a string message for the receiving object, or a native callback.</summary>
public readonly record struct HostEvent(string Name, string? Payload, JavaValue[]? Arguments)
{
    public bool IsCallback => Arguments is not null;
}

/// <summary>
/// What a host in the player's process has decided to send and not sent yet. The host fills it
/// under its own lock while it works and delivers outside that lock, so the player's callbacks
/// never run under it. Not thread-safe: used under the host's lock.
/// </summary>
public sealed class HostOutbox
{
    private readonly List<HostEvent> _pending = [];

    public void Message(string method, string payload) => _pending.Add(new HostEvent(method, payload, null));

    public void Callback(string registration, params JavaValue[] arguments) =>
        _pending.Add(new HostEvent(registration, null, arguments));

    /// <summary>Drops the callbacks not delivered yet (they were for a player that had not registered them); messages stay.</summary>
    public void DropCallbacks() => _pending.RemoveAll(e => e.IsCallback);

    /// <summary>Moves everything pending, in order, to the end of a list.</summary>
    public void MoveTo(List<HostEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
