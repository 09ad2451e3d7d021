using Trailcast.Platform.Interop;

namespace Trailcast.TestSupport.Host;

/// <summary>
/// A scripted host application: registered as the host's bridge class, its static "getInstance"
/// hands out itself as the bridge object, which records every call and answers from a script.
/// A method without an answer returns nothing (null), so a typed query nobody scripted fails the
/// way a wrong host would. Questions (asked calls) are answered at once from the script, or held
/// until the test answers or fails them: a host that answers late or never. Thread-safe, so hosts
/// driven from other threads can share it.
/// </summary>
public sealed class FakeHostBridge : IJavaClassPeer, IJavaObjectPeer
{
    /// <summary>The Java class name the host offers its bridge under.</summary>
    public const string ClassName = "com.keldor.trailcast.TrailcastBridge";

    private readonly object _lock = new();
    private readonly List<HostCall> _calls = [];
    private readonly Dictionary<string, Func<JavaValue[], JavaValue>> _answers = new(StringComparer.Ordinal);
    private Func<JavaValue>? _getInstance;
    private readonly List<(JavaQuestion Question, JavaValue[] Args)> _held = [];
    private bool _holdsAnswers;
    private int _getInstanceCalls;
    private int _releases;

    private FakeHostBridge() { }

    /// <summary>Registers a new fake host under <see cref="ClassName"/>, replacing any earlier one.</summary>
    public static FakeHostBridge Install()
    {
        var host = new FakeHostBridge();
        JavaRuntime.RegisterClass(ClassName, host);
        return host;
    }

    /// <summary>False: calls are answered but not recorded (for allocation counts of the player alone).</summary>
    public bool RecordsCalls { get; set; } = true;

    /// <summary>Every call on the bridge object so far, in order.</summary>
    public IReadOnlyList<HostCall> Calls
    {
        get { lock (_lock) return _calls.ToArray(); }
    }

    /// <summary>The method names of <see cref="Calls"/>, in order.</summary>
    public IReadOnlyList<string> Methods => Calls.Select(c => c.Method).ToArray();

    /// <summary>The calls of one method, in order.</summary>
    public IReadOnlyList<HostCall> CallsTo(string method) => Calls.Where(c => c.Method == method).ToArray();

    /// <summary>How often "getInstance" was called.</summary>
    public int GetInstanceCalls => Volatile.Read(ref _getInstanceCalls);

    /// <summary>How many handles on the bridge object have been released.</summary>
    public int Releases => Volatile.Read(ref _releases);

    /// <summary>Makes "getInstance" return null: a host that offers no bridge object.</summary>
    public FakeHostBridge OfferNoBridge()
    {
        lock (_lock) _getInstance = static () => JavaValue.Null;
        return this;
    }

    /// <summary>Makes "getInstance" hand out the bridge object again (after <see cref="OfferNoBridge"/> or <see cref="FailGetInstance"/>).</summary>
    public FakeHostBridge OfferBridge()
    {
        lock (_lock) _getInstance = null;
        return this;
    }

    /// <summary>Makes "getInstance" throw.</summary>
    public FakeHostBridge FailGetInstance(string javaClass = "java.lang.RuntimeException", string message = "getInstance failed")
    {
        lock (_lock) _getInstance = () => throw new JavaException(javaClass, message);
        return this;
    }

    /// <summary>Answers a method with a fixed result.</summary>
    public FakeHostBridge Answer(string method, JavaValue result) => Answer(method, _ => result);

    /// <summary>Answers a method from its arguments.</summary>
    public FakeHostBridge Answer(string method, Func<JavaValue[], JavaValue> answer)
    {
        lock (_lock) _answers[method] = answer;
        return this;
    }

    /// <summary>Makes a method throw, as a host whose method fails.</summary>
    public FakeHostBridge Fail(string method, string javaClass = "java.lang.RuntimeException", string? message = null) =>
        Answer(method, _ => throw new JavaException(javaClass, message ?? $"{method} failed"));

    /// <summary>
    /// Holds the answers to questions until <see cref="AnswerHeld"/> or <see cref="FailHeld"/>. Meanwhile
    /// a call that waits for its result fails, as it would have held the caller's frame.
    /// </summary>
    public FakeHostBridge HoldAnswers()
    {
        lock (_lock) _holdsAnswers = true;
        return this;
    }

    /// <summary>The questions asked and not answered yet.</summary>
    public int HeldQuestions
    {
        get { lock (_lock) return _held.Count; }
    }

    /// <summary>Answers every held question from the script and answers later ones at once again.</summary>
    public void AnswerHeld()
    {
        foreach (var (question, args) in ReleaseHeld())
        {
            try
            {
                question.Complete(AnswerTo(question.Method, args));
            }
            catch (JavaException failure)
            {
                question.Fail(failure);
            }
        }
    }

    /// <summary>Fails every held question, as a link does whose host gave no answer in time; later questions are answered at once again.</summary>
    public void FailHeld(string javaClass = "java.util.concurrent.TimeoutException", string message = "no answer from the host")
    {
        foreach (var (question, _) in ReleaseHeld())
            question.Fail(new JavaException(javaClass, $"'{question.Method}' {message}"));
    }

    private (JavaQuestion Question, JavaValue[] Args)[] ReleaseHeld()
    {
        lock (_lock)
        {
            _holdsAnswers = false;
            var held = _held.ToArray();
            _held.Clear();
            return held;
        }
    }

    /// <summary>Forgets the calls recorded so far; the script stays.</summary>
    public void ClearCalls()
    {
        lock (_lock) _calls.Clear();
    }

    JavaValue IJavaClassPeer.CallStatic(string method, ReadOnlySpan<JavaValue> args)
    {
        if (method != "getInstance" || args.Length != 0)
            throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{method}");
        Interlocked.Increment(ref _getInstanceCalls);
        Func<JavaValue>? getInstance;
        lock (_lock) getInstance = _getInstance;
        return getInstance is null ? JavaValue.FromObject(this) : getInstance();
    }

    JavaValue IJavaClassPeer.GetStatic(string field) =>
        throw new JavaException("java.lang.NoSuchFieldError", $"{ClassName}.{field}");

    JavaValue IJavaObjectPeer.Call(string method, ReadOnlySpan<JavaValue> args)
    {
        bool holds;
        lock (_lock) holds = _holdsAnswers;
        if (!holds)
            return Respond(method, args);
        Record(method, args);
        throw new JavaException("java.lang.IllegalStateException", $"'{method}' waited for an answer the host holds back");
    }

    void IJavaObjectPeer.Notify(string method, ReadOnlySpan<JavaValue> args) => Respond(method, args);

    // Records the call and answers from the script, allocating nothing when neither is needed.
    private JavaValue Respond(string method, ReadOnlySpan<JavaValue> args)
    {
        Func<JavaValue[], JavaValue>? answer;
        bool records;
        lock (_lock)
        {
            records = RecordsCalls;
            _answers.TryGetValue(method, out answer);
        }
        if (!records && answer is null)
            return JavaValue.Null;
        var values = records ? Record(method, args) : args.ToArray();
        return answer is null ? JavaValue.Null : answer(values);
    }

    JavaQuestion IJavaObjectPeer.Ask(string method, ReadOnlySpan<JavaValue> args)
    {
        var values = Record(method, args);
        var question = new JavaQuestion(method);
        lock (_lock)
        {
            if (_holdsAnswers)
            {
                _held.Add((question, values));
                return question;
            }
        }
        try
        {
            question.Complete(AnswerTo(method, values));
        }
        catch (JavaException failure)
        {
            question.Fail(failure);
        }
        return question;
    }

    // The call recorded, unless recording is off; its arguments as an array.
    private JavaValue[] Record(string method, ReadOnlySpan<JavaValue> args)
    {
        var values = args.ToArray();
        lock (_lock)
        {
            if (RecordsCalls)
                _calls.Add(new HostCall(method, Array.ConvertAll(values, v => v.ToObject())));
        }
        return values;
    }

    // The scripted answer; null for a method without one.
    private JavaValue AnswerTo(string method, JavaValue[] args)
    {
        Func<JavaValue[], JavaValue>? answer;
        lock (_lock) _answers.TryGetValue(method, out answer);
        return answer is null ? JavaValue.Null : answer(args);
    }

    void IJavaObjectPeer.Release() => Interlocked.Increment(ref _releases);
}
