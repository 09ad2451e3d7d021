namespace Trailcast.Platform.Interop;

/// <summary>
/// A call to a host object whose answer comes later: the caller asks, goes on with its frame and
/// looks again in a later one. The peer answers it once, from any thread, with a result or a
/// failure; the first answer stands and later ones are ignored. Reading is for the caller's thread.
/// </summary>
public sealed class JavaQuestion
{
    // Written once under the gate; _answered is set last, so a reader that sees it sees the answer.
    private readonly object _gate = new();
    private JavaValue _result;
    private JavaException? _failure;
    private volatile bool _answered;

    public JavaQuestion(string method) => Method = method;

    /// <summary>A question answered at once with a result, as a peer in this process answers.</summary>
    public static JavaQuestion Answered(string method, JavaValue result)
    {
        var question = new JavaQuestion(method);
        question.Complete(result);
        return question;
    }

    /// <summary>A question that failed at once, e.g. one that could not be sent.</summary>
    public static JavaQuestion Failed(string method, JavaException failure)
    {
        var question = new JavaQuestion(method);
        question.Fail(failure);
        return question;
    }

    /// <summary>The method asked.</summary>
    public string Method { get; }

    /// <summary>True once the answer, a result or a failure, has come.</summary>
    public bool IsAnswered => _answered;

    /// <summary>The failure the question ended with; null while unanswered or when it has a result.</summary>
    public JavaException? Failure => _answered ? _failure : null;

    /// <summary>Answers with a result; false when the question was already answered.</summary>
    public bool Complete(JavaValue result) => Settle(result, null);

    /// <summary>Answers with a failure; false when the question was already answered.</summary>
    public bool Fail(JavaException failure) => Settle(JavaValue.Null, failure);

    /// <summary>
    /// The result of an answered question; throws the failure it ended with, and
    /// <see cref="InvalidOperationException"/> while it is unanswered.
    /// </summary>
    public JavaValue Result()
    {
        if (!_answered)
            throw new InvalidOperationException($"'{Method}' has not been answered yet.");
        return _failure is null ? _result : throw _failure;
    }

    private bool Settle(JavaValue result, JavaException? failure)
    {
        lock (_gate)
        {
            if (_answered)
                return false;
            _result = result;
            _failure = failure;
            _answered = true;
            return true;
        }
    }
}

/// <summary>A <see cref="JavaQuestion"/> whose result is read as <typeparamref name="T"/>, as <see cref="JavaObject.Call{T}"/> reads it.</summary>
public readonly struct JavaQuestion<T>(JavaQuestion question)
{
    public string Method => question.Method;

    public bool IsAnswered => question.IsAnswered;

    /// <inheritdoc cref="JavaQuestion.Failure"/>
    public JavaException? Failure => question.Failure;

    /// <summary>The typed result; throws the failure, a <see cref="JavaException"/> when the result is of another type, and <see cref="InvalidOperationException"/> while unanswered.</summary>
    public T Result() => question.Result().As<T>();
}
