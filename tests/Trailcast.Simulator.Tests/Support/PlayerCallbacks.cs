/*
 * Registers callbacks with the host's native library and keeps what the console sends through
 * them, for tests to read. Register goes through the chosen names, RegisterOne picks the delegate
 * type that fits each name, and the lambda it hands over passes the arguments to Record. Record
 * appends to one list under a lock, and Calls and Named read from a copy of it. Register has to
 * run before the calls a test wants to see, as a name that was not registered records nothing.
 */
using Trailcast.Platform.Interop;

namespace Trailcast.Simulator.Tests.Support;

// The callback shapes the player declares for the host's native library: one delegate per native
// argument list, and a registration function that takes it.
public delegate void BoolCallback(bool value);
public delegate void IntCallback(int value);
public delegate void FloatCallback(float value);
public delegate void DoubleCallback(double value);
public delegate void StringCallback(string value);
public delegate void TwoStringCallback(string first, string second);
public delegate void ProgressCallback(string elapsed, string duration, float progress);
public delegate void ErrorCallback(int id, string type, string message, int icon, bool pauseWorkout);

/// <summary>
/// Each registration type takes exactly one callback type, so asking GetFunction for one of these
/// also fixes the argument list that the library will call with.
/// </summary>
public delegate void RegisterBool(BoolCallback callback);
public delegate void RegisterInt(IntCallback callback);
public delegate void RegisterFloat(FloatCallback callback);
public delegate void RegisterDouble(DoubleCallback callback);
public delegate void RegisterString(StringCallback callback);
public delegate void RegisterTwoStrings(TwoStringCallback callback);
public delegate void RegisterProgress(ProgressCallback callback);
public delegate void RegisterError(ErrorCallback callback);

/// <summary>One callback the console invoked: its registration's name, its arguments and the thread it came on.</summary>
public sealed record CallbackCall(string Name, object?[] Arguments, int ThreadId);

/// <summary>
/// Registers recording callbacks in the host's native library the way the player does, for all or
/// some of the 22 registrations, and keeps what arrives (from any thread).
/// </summary>
public sealed class PlayerCallbacks
{
    /// <summary>
    /// A name added here is registered as a bool callback unless RegisterOne has a case for it, so
    /// any other argument list needs a case as well.
    /// </summary>
    public static readonly string[] AllNames =
    [
        "SetOnSetUsesMetricSystemCallback", "SetOnSystemVolumeChangeCallback", "SetOnShowErrorCallback",
        "SetOnDismissErrorCallback", "SetOnSetRadioPlayerTrackInfoCallback", "SetOnSetRadioPlayerLikedCallback",
        "SetOnSetRadioPlayerDislikedCallback", "SetOnSetRadioPlayerPlaybackStateCallback",
        "SetOnSetRadioPlayerSkipEnabledCallback", "SetOnSetRadioPlayerProgressCallback",
        "SetOnSetRadioPlayerStationCallback", "SetOnSetTargetSpeedCallback", "SetOnSetTargetInclineCallback",
        "SetOnSetByodBikeInstructionsVisible", "SetOnSetScanningHeartRateDevicesCallback",
        "SetOnSetHeartRateDevicesCallback", "SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback",
        "SetOnSetScanningHeadphoneDevicesCallback", "SetOnSetHeadphoneDevicesCallback",
        "SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback", "SetOnSetCountdownVisible", "SetOnSetCountdownValue",
    ];

    /// <summary>
    /// Doubles as the lock object, since callbacks may add to it on one thread while a test reads
    /// on another.
    /// </summary>
    private readonly List<CallbackCall> _calls = [];

    public IReadOnlyList<CallbackCall> Calls
    {
        // The copy is made under the lock, so a caller can enumerate it while new calls arrive; it
        // does not grow afterwards.
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>
    /// The copy is taken when Named is called, so a test has to call it again to see later
    /// callbacks.
    /// </summary>
    public IEnumerable<CallbackCall> Named(string name) => Calls.Where(c => c.Name == name);

    /// <summary>
    /// Empties the record but leaves the registrations in place, so later calls are still kept.
    /// </summary>
    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }

    /// <summary>Registers the named callbacks (all when none are named) in the library.</summary>
    public void Register(NativeLibrary library, params string[] names)
    {
        // Register(library) covers the whole list, while Register(library,
        // "SetOnSetCountdownValue") covers that one name.
        foreach (var name in names.Length == 0 ? AllNames : names)
            RegisterOne(library, name);
    }

    private void RegisterOne(NativeLibrary library, string name)
    {
        // The delegate type must match the arguments the library passes for that name. The lambdas
        // capture the name, which is how a call is traced back to its registration.
        switch (name)
        {
            case "SetOnSystemVolumeChangeCallback":
                library.GetFunction<RegisterFloat>(name)(v => Record(name, v));
                break;
            case "SetOnShowErrorCallback":
                // The arguments are stored in the callback's own order, so Arguments[0] is the id
                // and Arguments[4] the pause flag.
                library.GetFunction<RegisterError>(name)((id, type, message, icon, pause) => Record(name, id, type, message, icon, pause));
                break;
            case "SetOnDismissErrorCallback" or "SetOnSetRadioPlayerPlaybackStateCallback" or "SetOnSetCountdownValue":
                library.GetFunction<RegisterInt>(name)(v => Record(name, v));
                break;
            case "SetOnSetRadioPlayerTrackInfoCallback":
                library.GetFunction<RegisterTwoStrings>(name)((a, b) => Record(name, a, b));
                break;
            case "SetOnSetRadioPlayerProgressCallback":
                library.GetFunction<RegisterProgress>(name)((a, b, p) => Record(name, a, b, p));
                break;
            case "SetOnSetRadioPlayerStationCallback" or "SetOnSetHeartRateDevicesCallback" or "SetOnSetHeadphoneDevicesCallback":
                library.GetFunction<RegisterString>(name)(v => Record(name, v));
                break;
            // Stored as boxed doubles, so a test has to cast Arguments[0] to double; a cast to
            // another number type would throw.
            case "SetOnSetTargetSpeedCallback" or "SetOnSetTargetInclineCallback":
                library.GetFunction<RegisterDouble>(name)(v => Record(name, v));
                break;
            // Takes the names not matched above, ten of the 22, each with a single bool. A
            // misspelt name ends up here too and is looked up as a bool registration.
            default:
                library.GetFunction<RegisterBool>(name)(v => Record(name, v));
                break;
        }
    }

    private void Record(string name, params object?[] arguments)
    {
        // Runs on the thread that made the callback, so the id stored is the caller's and not that
        // of the test reading it.
        lock (_calls) _calls.Add(new CallbackCall(name, arguments, Environment.CurrentManagedThreadId));
    }
}
