namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// A call waiting for its answer, of one of three kinds. For a waited call the calling thread
/// waits; for an asked call a <see cref="JavaQuestion"/> carries the answer to whoever looks at it.
/// The reader thread (an answer), the call timeout or any thread that takes the link down (a
/// failure) completes either, once. A notification has nobody waiting: it only remembers when it
/// was sent, so that an answer that never comes is noticed after the call timeout.
/// </summary>
internal sealed class PendingCall
{
    private readonly TaskCompletionSource<(JavaValue Result, JavaException? Error)>? _answer;
    private readonly JavaQuestion? _question;

    private PendingCall(string method, long sentAt, bool waited, JavaQuestion? question)
    {
        Method = method;
        SentAt = sentAt;
        if (waited)
            _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        _question = question;
    }

    /// <summary>A call whose caller waits for the result.</summary>
    public static PendingCall Waited(string method) => new(method, 0, waited: true, null);

    /// <summary>A call whose result the question receives.</summary>
    public static PendingCall Asked(JavaQuestion question) => new(question.Method, 0, waited: false, question);

    /// <summary>A call whose result nobody uses, sent at that <see cref="Environment.TickCount64"/>.</summary>
    public static PendingCall Notification(string method, long sentAt) => new(method, sentAt, waited: false, null);

    public string Method { get; }

    /// <summary>True when nobody waits for the answer.</summary>
    public bool IsNotification => _answer is null && _question is null;

    /// <summary>When a notification was sent, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    public long SentAt { get; }

    public void Complete(JavaValue result)
    {
        _answer?.TrySetResult((result, null));
        _question?.Complete(result);
    }

    public void Fail(JavaException error)
    {
        _answer?.TrySetResult((JavaValue.Null, error));
        _question?.Fail(error);
    }

    /// <summary>Waits for the answer of a waited call; false when the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _answer!.Task.Wait(timeout);

    /// <summary>The result of a completed waited call; throws the failure it ended with.</summary>
    public JavaValue Result()
    {
        var (result, error) = _answer!.Task.Result;
        return error is null ? result : throw error;
    }
}
