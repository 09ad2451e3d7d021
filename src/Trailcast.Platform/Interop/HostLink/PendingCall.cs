namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// A call waiting for its answer. The calling thread waits; the reader thread (an answer) or any
/// thread that takes the link down (a failure) completes it, once.
/// </summary>
internal sealed class PendingCall
{
    private readonly TaskCompletionSource<(JavaValue Result, JavaException? Error)> _answer =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PendingCall(string method) => Method = method;

    public string Method { get; }

    public void Complete(JavaValue result) => _answer.TrySetResult((result, null));

    public void Fail(JavaException error) => _answer.TrySetResult((JavaValue.Null, error));

    /// <summary>Waits for the answer; false when the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _answer.Task.Wait(timeout);

    /// <summary>The result of a completed call; throws the failure it ended with.</summary>
    public JavaValue Result()
    {
        var (result, error) = _answer.Task.Result;
        return error is null ? result : throw error;
    }
}
