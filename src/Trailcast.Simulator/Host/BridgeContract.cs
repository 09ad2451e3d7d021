/*
 * Holds the table of calls the simulated host accepts and checks each call against it before it is
 * carried out. The table is built once, keyed by method name, and only read after that. Resolve
 * looks a name up, compares the count and kinds of the arguments with the entry, and returns the
 * entry, or throws a JavaException that names the mismatch. It does not run the method, and the
 * result kind goes back to the caller unchecked.
 */
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using K = Trailcast.Platform.Interop.JavaValueKind;

namespace Trailcast.Simulator.Host;

/// <summary>The parameter kinds and result kind of one method of the host's bridge object; Null as result means void.</summary>
internal sealed record BridgeMethod(string Name, JavaValueKind Result, params JavaValueKind[] Parameters);

/// <summary>
/// Every method of the host's bridge object "com.keldor.trailcast.TrailcastBridge", with its Java
/// signature. A call whose arguments do not fit fails as the device platform fails a call with the
/// wrong signature.
/// </summary>
internal static class BridgeContract
{
    public const string ClassName = HostNames.BridgeClassName;

    /// <summary>
    /// In each entry the first kind after the name is the result and the rest are the parameters in
    /// order: K.String, K.Int returns a string and takes one int. A name can stand here only once,
    /// so overloads cannot be expressed; a second entry with the same name makes Build throw while
    /// the class is being initialized, and then every Resolve call fails.
    /// </summary>
    private static readonly Dictionary<string, BridgeMethod> s_methods = Build(
    [
        new(HostMethods.IsConsoleConnected, K.Boolean),
        new(HostMethods.GetOption, K.Int),
        new(HostMethods.GetWorkoutState, K.Int),
        new(HostMethods.GetUserWeightInKilograms, K.Float),
        new(HostMethods.StartWorkout, K.Boolean),
        new(HostMethods.StopWorkout, K.Boolean),
        new(HostMethods.PauseWorkout, K.Boolean),
        new(HostMethods.ResumeWorkout, K.Boolean),
        new(HostMethods.SetResistance, K.Boolean, K.Int),
        new(HostMethods.GetVolumeChannelsCount, K.Int),
        new(HostMethods.GetVolumeChannelId, K.Int, K.Int),
        new(HostMethods.GetVolumeChannelName, K.String, K.Int),
        new(HostMethods.IsVolumeChannelMaster, K.Boolean, K.Int),
        new(HostMethods.GetVolumeChannelLevel, K.Float, K.Int),
        new(HostMethods.HideVolumeChannelWhenNoRadio, K.Boolean, K.Int),
        new(HostMethods.GetMetricsCount, K.Int),
        new(HostMethods.GetMetricTypeForMetricAtIndex, K.Int, K.Int),
        new(HostMethods.GetExcludingMetricTypeForMetricAtIndex, K.Int, K.Int),
        new(HostMethods.IsRequiredForMetricAtIndex, K.Boolean, K.Int),
        new(HostMethods.IsEnabledForMetricAtIndex, K.Boolean, K.Int),
        new(HostMethods.OnTrailcastLoaded, K.Null, K.String),
        new(HostMethods.SendRunData, K.Null, K.Double, K.Double),
        new(HostMethods.SendWorkoutResult, K.Null, K.String, K.Int, K.Int, K.Int, K.Int),
        new(HostMethods.OnTrailcastUnloading, K.Null),
        new(HostMethods.SetFrameTimeAndDistance, K.Null, K.Double, K.Double),
        new(HostMethods.OnVideoLoaded, K.Null, K.Double, K.Double),
        new(HostMethods.OnVolumeChange, K.Null, K.Int, K.Float),
        new(HostMethods.OnVolumeChangeEnd, K.Null, K.Int),
        new(HostMethods.OnDismissErrorModal, K.Null, K.Int),
        new(HostMethods.OnToggleAutoIncline, K.Null, K.Boolean),
        new(HostMethods.OnToggleAutoResistance, K.Null, K.Boolean),
        new(HostMethods.OnClickHeartRateDevice, K.Null, K.String),
        new(HostMethods.OnClickHeadphoneDevice, K.Null, K.String),
        new(HostMethods.OnShowRightDrawer, K.Null, K.Int),
        new(HostMethods.OnHideRightDrawer, K.Null, K.Int),
        new(HostMethods.OnShowMetricsSettingsDialog, K.Null, K.Int),
        new(HostMethods.OnHideMetricsSettingsDialog, K.Null, K.Int),
        new(HostMethods.OnSelectRightDrawerTab, K.Null, K.Int, K.Int),
        new(HostMethods.OnSelectMetricsSettingsDialogTab, K.Null, K.Int, K.Int),
        new(HostMethods.OnSaveEnabledMetricTypesJson, K.Null, K.String),
        new(HostMethods.OnShowRadioPlayer, K.Null),
        new(HostMethods.OnHideRadioPlayer, K.Null),
        new(HostMethods.OnClickRadioPlayerLikeButton, K.Null),
        new(HostMethods.OnClickRadioPlayerDislikeButton, K.Null),
        new(HostMethods.OnClickRadioPlayerPlayPauseButton, K.Null),
        new(HostMethods.OnClickRadioPlayerSkipButton, K.Null),
        new(HostMethods.OnClickRadioPlayerPreviousStationButton, K.Null),
        new(HostMethods.OnClickRadioPlayerNextStationButton, K.Null),
        new(HostMethods.OnStopMusic, K.Null),
        new(HostMethods.OnShowConnectTab, K.Null),
        new(HostMethods.OnHideConnectTab, K.Null),
    ]);

    /// <summary>The method called, after checking the arguments against its signature; throws as a failing Java call.</summary>
    public static BridgeMethod Resolve(string name, ReadOnlySpan<JavaValue> args)
    {
        // Names match by ordinal comparison, so a difference in case alone counts as an unknown
        // method.
        if (!s_methods.TryGetValue(name, out var method))
            throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{name}");
        var fits = args.Length == method.Parameters.Length;
        // Testing fits in the loop condition does two jobs: with a wrong argument count the loop
        // never starts, so Parameters is not indexed past its end, and the first mismatch ends it,
        // so a later match cannot turn fits back to true. For (Int, Double) against (Double,
        // Double) it stops at index 0. Kinds must be equal, with no widening from Int to Double or
        // Float; only a String parameter also takes null.
        for (var i = 0; fits && i < args.Length; i++)
            fits = args[i].Kind == method.Parameters[i] || (method.Parameters[i] == K.String && args[i].IsNull);
        // Both signatures go into the message: a Float passed to SetResistance reads "(int) cannot
        // be called with (float)".
        if (!fits)
            throw new JavaException("java.lang.NoSuchMethodError",
                $"{ClassName}.{name}({Describe(method.Parameters)}) cannot be called with ({Describe(args)})");
        return method;
    }

    private static Dictionary<string, BridgeMethod> Build(BridgeMethod[] methods) =>
        methods.ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>
    /// A span cannot be used with LINQ, hence the plain loop; no kinds give an empty string, which
    /// shows as "()" in the message.
    /// </summary>
    private static string Describe(ReadOnlySpan<JavaValueKind> kinds)
    {
        var names = new string[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
            names[i] = JavaName(kinds[i]);
        return string.Join(", ", names);
    }

    private static string Describe(ReadOnlySpan<JavaValue> args)
    {
        var names = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
            names[i] = JavaName(args[i].Kind);
        return string.Join(", ", names);
    }

    /// <summary>
    /// These names serve the error text only. Null reads "null" because it describes an argument
    /// here, not a void result, and a kind without its own case falls back to "Object".
    /// </summary>
    private static string JavaName(JavaValueKind kind) => kind switch
    {
        K.Boolean => "boolean",
        K.Int => "int",
        K.Long => "long",
        K.Float => "float",
        K.Double => "double",
        K.String => "String",
        K.IntArray => "int[]",
        K.Null => "null",
        _ => "Object",
    };
}
