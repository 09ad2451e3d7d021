/*
 * Answers the player's calls by method name, and supplies the class and native library through
 * which the player finds the host. EquipmentBridgeClass hands out the one bridge object it was
 * given, and Call on that object sends each request to the console or the Bluetooth session while
 * holding the gate. Unknown requests raise Java's own missing-member errors, while unlisted
 * notifications are dropped. EquipmentNativeLibrary adds one exported function that reports a
 * tablet.
 */
using Trailcast.Contract;
using Trailcast.Equipment.Bluetooth;
using Trailcast.Equipment.Machine;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Equipment.Host;

/// <summary>
/// The host's bridge object when a real machine is the console: the methods of the host contract
/// answered from the equipment console, under the host's lock. The console has no audio channels
/// and no metric list of its own; notifications it has no use for are accepted and dropped.
/// </summary>
internal sealed class EquipmentBridge(object gate, EquipmentConsole console, Func<BluetoothSession?> session, float userWeight) : IJavaObjectPeer
{
    /// <summary>The equipment option the player is told: other equipment reached over Bluetooth.</summary>
    public const int BluetoothEquipment = 1;

    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        // The gate is held for the whole call, console and session work included, so a slow call
        // here delays other users of the same lock.
        lock (gate)
        {
            switch (method)
            {
                case HostMethods.IsConsoleConnected: return console.Connected;
                case HostMethods.GetOption: return BluetoothEquipment;
                case HostMethods.GetWorkoutState: return (int)console.State;
                case HostMethods.GetUserWeightInKilograms: return userWeight;
                // The console acts before Command is entered, since it is evaluated as an
                // argument. Command then logs the outcome and passes it on.
                case HostMethods.StartWorkout: return Command(method, console.StartWorkout());
                case HostMethods.StopWorkout: return Command(method, console.StopWorkout());
                case HostMethods.PauseWorkout: return Command(method, console.PauseWorkout());
                case HostMethods.ResumeWorkout: return Command(method, console.ResumeWorkout());
                case HostMethods.SetResistance: return false;
                case HostMethods.GetVolumeChannelsCount: return 0;
                case HostMethods.GetMetricsCount: return 0;
                case HostMethods.OnTrailcastLoaded:
                    // A null or empty receiver name skips both steps, yet the call still returns
                    // normally.
                    if (Argument(args, 0).AsString() is { Length: > 0 } receiver)
                    {
                        console.OnPlayerLoaded(receiver);
                        // The session is asked for at each call and may be null, in which case
                        // this step is skipped.
                        session()?.OnPlayerLoaded();
                    }
                    return JavaValue.Null;
                case HostMethods.OnTrailcastUnloading:
                    console.OnPlayerUnloading();
                    return JavaValue.Null;
                case HostMethods.SetFrameTimeAndDistance:
                    // The second argument is the distance. The first is not read, but a call with
                    // one argument fails in Argument.
                    console.OnFrameDistance(Argument(args, 1).AsDouble());
                    return JavaValue.Null;
                case HostMethods.OnToggleAutoIncline:
                    console.AutoIncline = Argument(args, 0).AsBoolean();
                    Log.Info($"[Equipment] Auto incline {(console.AutoIncline ? "on" : "off")}");
                    return JavaValue.Null;
                case HostMethods.OnToggleAutoResistance:
                    console.AutoResistance = Argument(args, 0).AsBoolean();
                    Log.Info($"[Equipment] Auto resistance {(console.AutoResistance ? "on" : "off")}");
                    return JavaValue.Null;
                case HostMethods.OnClickHeartRateDevice:
                    session()?.OnDeviceTapped(Argument(args, 0).AsString());
                    return JavaValue.Null;
                default:
                    // The match is case-sensitive. A notification that needs handling must get its
                    // own case above, or it is swallowed here without a log line.
                    if (method.StartsWith("on", StringComparison.Ordinal) || method is HostMethods.SendRunData or HostMethods.SendWorkoutResult)
                        return JavaValue.Null;
                    throw new JavaException("java.lang.NoSuchMethodError", $"{HostNames.BridgeClassName}.{method}");
            }
        }
    }

    /// <summary>
    /// A missing argument is reported as a missing method, as Java would for a wrong signature. The
    /// index counts from 0 and the message from 1: index 1 gives "an argument 2 is missing". Extra
    /// arguments are ignored.
    /// </summary>
    private static JavaValue Argument(ReadOnlySpan<JavaValue> args, int index) =>
        index < args.Length ? args[index] : throw new JavaException("java.lang.NoSuchMethodError", $"an argument {index + 1} is missing");

    private static bool Command(string method, bool accepted)
    {
        Log.Info($"[Equipment] {method} {(accepted ? "sent to the machine" : "refused")}");
        return accepted;
    }
}

/// <summary>The host's Java class: its static "getInstance" gives the bridge object.</summary>
internal sealed class EquipmentBridgeClass(EquipmentBridge bridge) : IJavaClassPeer
{
    /// <summary>
    /// The guard makes a getInstance call with arguments fall through to the error.
    /// </summary>
    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        HostMethods.GetInstance when args.Length == 0 => JavaValue.FromObject(bridge),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"{HostNames.BridgeClassName}.{method}"),
    };

    public JavaValue GetStatic(string field) =>
        throw new JavaException("java.lang.NoSuchFieldError", $"{HostNames.BridgeClassName}.{field}");
}

/// <summary>The host's native library: the player's callback registrations, and "IsTablet" (a console's screen is a tablet's).</summary>
internal sealed class EquipmentNativeLibrary() : HostNativeLibrary(HostNames.NativeLibraryName)
{
    /// <summary>
    /// Gives null for a name or signature it does not serve.
    /// </summary>
    protected override Delegate? CreateExport(string name, Type delegateType)
    {
        if (name != HostNames.IsTabletFunction)
            return null;
        // The export is bound only to a delegate that takes nothing and returns int, because
        // CreateDelegate would throw on a signature that IsTablet does not fit.
        var invoke = delegateType.GetMethod("Invoke")!;
        if (invoke.ReturnType != typeof(int) || invoke.GetParameters().Length != 0)
            return null;
        return Delegate.CreateDelegate(delegateType, this, nameof(IsTablet));
    }

    /// <summary>
    /// An int and not a bool, to match the return type checked in CreateExport.
    /// </summary>
    private int IsTablet() => 1;
}
