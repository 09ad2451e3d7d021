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
    public const string ClassName = "com.keldor.trailcast.TrailcastBridge";

    private static readonly Dictionary<string, BridgeMethod> s_methods = Build(
    [
        new("isConsoleConnected", K.Boolean),
        new("getOption", K.Int),
        new("getWorkoutState", K.Int),
        new("getUserWeightInKilograms", K.Float),
        new("startWorkout", K.Boolean),
        new("stopWorkout", K.Boolean),
        new("pauseWorkout", K.Boolean),
        new("resumeWorkout", K.Boolean),
        new("setResistance", K.Boolean, K.Int),
        new("getVolumeChannelsCount", K.Int),
        new("getVolumeChannelId", K.Int, K.Int),
        new("getVolumeChannelName", K.String, K.Int),
        new("isVolumeChannelMaster", K.Boolean, K.Int),
        new("getVolumeChannelLevel", K.Float, K.Int),
        new("hideVolumeChannelWhenNoRadio", K.Boolean, K.Int),
        new("getMetricsCount", K.Int),
        new("getMetricTypeForMetricAtIndex", K.Int, K.Int),
        new("getExcludingMetricTypeForMetricAtIndex", K.Int, K.Int),
        new("isRequiredForMetricAtIndex", K.Boolean, K.Int),
        new("isEnabledForMetricAtIndex", K.Boolean, K.Int),
        new("onTrailcastLoaded", K.Null, K.String),
        new("sendRunData", K.Null, K.Double, K.Double),
        new("sendWorkoutResult", K.Null, K.String, K.Int, K.Int, K.Int, K.Int),
        new("onTrailcastUnloading", K.Null),
        new("setFrameTimeAndDistance", K.Null, K.Double, K.Double),
        new("onVideoLoaded", K.Null, K.Double, K.Double),
        new("onVolumeChange", K.Null, K.Int, K.Float),
        new("onVolumeChangeEnd", K.Null, K.Int),
        new("onDismissErrorModal", K.Null, K.Int),
        new("onToggleAutoIncline", K.Null, K.Boolean),
        new("onToggleAutoResistance", K.Null, K.Boolean),
        new("onClickHeartRateDevice", K.Null, K.String),
        new("onClickHeadphoneDevice", K.Null, K.String),
        new("onShowRightDrawer", K.Null, K.Int),
        new("onHideRightDrawer", K.Null, K.Int),
        new("onShowMetricsSettingsDialog", K.Null, K.Int),
        new("onHideMetricsSettingsDialog", K.Null, K.Int),
        new("onSelectRightDrawerTab", K.Null, K.Int, K.Int),
        new("onSelectMetricsSettingsDialogTab", K.Null, K.Int, K.Int),
        new("onSaveEnabledMetricTypesJson", K.Null, K.String),
        new("onShowRadioPlayer", K.Null),
        new("onHideRadioPlayer", K.Null),
        new("onClickRadioPlayerLikeButton", K.Null),
        new("onClickRadioPlayerDislikeButton", K.Null),
        new("onClickRadioPlayerPlayPauseButton", K.Null),
        new("onClickRadioPlayerSkipButton", K.Null),
        new("onClickRadioPlayerPreviousStationButton", K.Null),
        new("onClickRadioPlayerNextStationButton", K.Null),
        new("onStopMusic", K.Null),
        new("onShowConnectTab", K.Null),
        new("onHideConnectTab", K.Null),
    ]);

    /// <summary>The method called, after checking the arguments against its signature; throws as a failing Java call.</summary>
    public static BridgeMethod Resolve(string name, ReadOnlySpan<JavaValue> args)
    {
        if (!s_methods.TryGetValue(name, out var method))
            throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{name}");
        var fits = args.Length == method.Parameters.Length;
        for (var i = 0; fits && i < args.Length; i++)
            fits = args[i].Kind == method.Parameters[i] || (method.Parameters[i] == K.String && args[i].IsNull);
        if (!fits)
            throw new JavaException("java.lang.NoSuchMethodError",
                $"{ClassName}.{name}({Describe(method.Parameters)}) cannot be called with ({Describe(args)})");
        return method;
    }

    private static Dictionary<string, BridgeMethod> Build(BridgeMethod[] methods) =>
        methods.ToDictionary(m => m.Name, StringComparer.Ordinal);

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
