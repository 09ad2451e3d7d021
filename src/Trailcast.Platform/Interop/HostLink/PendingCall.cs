namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// A call waiting for its answer. For a call with a result the calling thread waits; the reader
/// thread (an answer) or any thread that takes the link down (a failure) completes it, once. A
/// notification has nobody waiting: it only remembers when it was sent, so that an answer that
/// never comes is noticed after the call timeout.
/// </summary>
internal sealed class PendingCall
{
    private readonly TaskCompletionSource<(JavaValue Result, JavaException? Error)>? _answer;

    private PendingCall(string method, bool waited, long sentAt)
    {
        Method = method;
        SentAt = sentAt;
        if (waited)
            _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>A call whose caller waits for the result.</summary>
    public static PendingCall Waited(string method) => new(method, waited: true, 0);

    /// <summary>A call whose result nobody uses, sent at that <see cref="Environment.TickCount64"/>.</summary>
    public static PendingCall Notification(string method, long sentAt) => new(method, waited: false, sentAt);

    public string Method { get; }

    /// <summary>True when nobody waits for the answer.</summary>
    public bool IsNotification => _answer is null;

    /// <summary>When a notification was sent, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    public long SentAt { get; }

    public void Complete(JavaValue result) => _answer?.TrySetResult((result, null));

    public void Fail(JavaException error) => _answer?.TrySetResult((JavaValue.Null, error));

    /// <summary>Waits for the answer; false when the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _answer!.Task.Wait(timeout);

    /// <summary>The result of a completed call; throws the failure it ended with.</summary>
    public JavaValue Result()
    {
        var (result, error) = _answer!.Task.Result;
        return error is null ? result : throw error;
    }
}
