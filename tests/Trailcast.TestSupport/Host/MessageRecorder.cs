/*
 * Appends each message to one list in order of arrival, keyed by the name of the method that
 * received it, so a test can check both the order across methods and the payloads of one.
 */
using Trailcast.Platform.Scene;

namespace Trailcast.TestSupport.Host;

/// <summary>Stands where the player's console link stands: receives the host's string messages by name.</summary>
public sealed class MessageRecorder : Component
{
    public List<(string Method, string? Payload)> Received { get; } = [];

    /// <summary>
    /// Evaluated lazily: each enumeration reads the list again and includes messages received since
    /// the query was made.
    /// </summary>
    public IEnumerable<string?> PayloadsOf(string method) => Received.Where(m => m.Method == method).Select(m => m.Payload);

    /// <summary>
    /// A null payload still adds an entry, so the call itself stays visible.
    /// </summary>
    public void OnReceiveStreamData(string? payload) => Received.Add((nameof(OnReceiveStreamData), payload));

    public void OnReceiveWorkoutProgram(string? payload) => Received.Add((nameof(OnReceiveWorkoutProgram), payload));

    public void OnConnectionStateChange(string? payload) => Received.Add((nameof(OnConnectionStateChange), payload));

    public void OnWorkoutStateChange(string? payload) => Received.Add((nameof(OnWorkoutStateChange), payload));

    public void OnUnloadRequest(string? payload) => Received.Add((nameof(OnUnloadRequest), payload));
}
