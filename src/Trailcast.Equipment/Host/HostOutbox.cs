using Trailcast.Platform.Interop;

namespace Trailcast.Equipment.Host;

/// <summary>One thing the host sends: a string message for the receiving object, or a native callback.</summary>
internal readonly record struct HostEvent(string Name, string? Payload, JavaValue[]? Arguments)
{
    public bool IsCallback => Arguments is not null;
}

/// <summary>
/// What the host has decided to send and not sent yet; filled under the host's lock and delivered
/// outside it, so the player's callbacks never run under it. Not thread-safe: used under the lock.
/// </summary>
internal sealed class HostOutbox
{
    private readonly List<HostEvent> _pending = [];

    public void Message(string method, string payload) => _pending.Add(new HostEvent(method, payload, null));

    public void Callback(string registration, params JavaValue[] arguments) =>
        _pending.Add(new HostEvent(registration, null, arguments));

    /// <summary>Drops the callbacks not delivered yet (they were for a player that had not registered them); messages stay.</summary>
    public void DropCallbacks() => _pending.RemoveAll(e => e.IsCallback);

    public void MoveTo(List<HostEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
