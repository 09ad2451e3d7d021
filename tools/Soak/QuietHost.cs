using Trailcast.Platform.Interop;

namespace Trailcast.Tools.Soak;

/// <summary>
/// The host's bridge class and object for a long run: answers the start-up queries and the
/// commands, records nothing and allocates nothing per call, so that what the run measures is the
/// player's own memory and allocation.
/// </summary>
internal sealed class QuietHost : IJavaClassPeer, IJavaObjectPeer
{
    private const string ClassName = "com.keldor.trailcast.TrailcastBridge";

    private readonly Dictionary<string, JavaValue> _answers = new(StringComparer.Ordinal)
    {
        ["isConsoleConnected"] = JavaValue.FromBoolean(true),
        ["getOption"] = JavaValue.FromInt(0),
        ["getWorkoutState"] = JavaValue.FromInt(1),
        ["getUserWeightInKilograms"] = JavaValue.FromFloat(72),
        ["startWorkout"] = JavaValue.FromBoolean(true),
        ["pauseWorkout"] = JavaValue.FromBoolean(true),
        ["resumeWorkout"] = JavaValue.FromBoolean(true),
        ["stopWorkout"] = JavaValue.FromBoolean(true),
        ["getMetricsCount"] = JavaValue.FromInt(0),
        ["getVolumeChannelsCount"] = JavaValue.FromInt(0),
    };

    /// <summary>The calls answered so far.</summary>
    public long Calls { get; private set; }

    public static QuietHost Install()
    {
        var host = new QuietHost();
        JavaRuntime.RegisterClass(ClassName, host);
        return host;
    }

    JavaValue IJavaClassPeer.CallStatic(string method, ReadOnlySpan<JavaValue> args) =>
        method == "getInstance" ? JavaValue.FromObject(this) : throw new JavaException("java.lang.NoSuchMethodError", method);

    JavaValue IJavaClassPeer.GetStatic(string field) => throw new JavaException("java.lang.NoSuchFieldError", field);

    JavaValue IJavaObjectPeer.Call(string method, ReadOnlySpan<JavaValue> args)
    {
        Calls++;
        return _answers.TryGetValue(method, out var answer) ? answer : JavaValue.Null;
    }
}
