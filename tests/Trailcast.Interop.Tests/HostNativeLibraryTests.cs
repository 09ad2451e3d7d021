using System.Runtime.InteropServices;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

public sealed class HostNativeLibraryTests
{
    private delegate void RegisterCallback<in T>(T callback) where T : Delegate;

    private delegate void OnShowError(int id, [MarshalAs(UnmanagedType.LPUTF8Str)] string? title, [MarshalAs(UnmanagedType.LPUTF8Str)] string? message, int icon, [MarshalAs(UnmanagedType.Bool)] bool pause);

    private delegate void OnTargetSpeed(double speed);

    private delegate int IsTablet();

    private readonly HostNativeLibrary _library = new("TrailcastBridge");

    [Fact]
    public void A_registered_callback_is_invoked_by_its_registration_name_with_converted_arguments()
    {
        var calls = new List<string>();
        _library.GetFunction<RegisterCallback<OnShowError>>("SetOnShowErrorCallback")(
            (id, title, message, icon, pause) => calls.Add($"{id} {title} {message ?? "null"} {icon} {pause}"));

        var refusal = _library.InvokeCallback("SetOnShowErrorCallback", [7, "Belt", JavaValue.Null, 2.0, true]);

        Assert.Null(refusal);
        Assert.Equal(["7 Belt null 2 True"], calls);
        Assert.Contains("SetOnShowErrorCallback", _library.RegisteredCallbacks);
    }

    [Theory]
    [InlineData(new object[] { 1.5 }, "must be an integer")]
    [InlineData(new object[] { "7", "t", "m", 1, true }, "must be an integer")]
    [InlineData(new object[] { 7, "t", "m", 1, 1 }, "must be a boolean")]
    [InlineData(new object[] { 7, 3, "m", 1, true }, "must be a string or null")]
    [InlineData(new object[] { 7, "t", "m", 1 }, "takes 5 argument(s), not 4")]
    public void Arguments_of_the_wrong_count_or_type_are_refused_and_nothing_runs(object[] args, string reason)
    {
        var ran = false;
        _library.GetFunction<RegisterCallback<OnShowError>>("SetOnShowErrorCallback")((_, _, _, _, _) => ran = true);
        var values = args.Select(a => a switch
        {
            int i => JavaValue.FromInt(i),
            double d => JavaValue.FromDouble(d),
            bool b => JavaValue.FromBoolean(b),
            string s => JavaValue.FromString(s),
            _ => JavaValue.Null,
        }).ToArray();
        if (args.Length == 1)
            values = [values[0], "t", "m", 1, true];

        var refusal = _library.InvokeCallback("SetOnShowErrorCallback", values);

        Assert.False(ran);
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void An_unregistered_name_is_refused()
    {
        Assert.Equal("no callback is registered with 'SetOnSetTargetSpeedCallback'",
            _library.InvokeCallback("SetOnSetTargetSpeedCallback", [4.5]));
    }

    [Fact]
    public void A_whole_number_reaches_a_double_parameter_and_a_failure_inside_the_callback_is_logged()
    {
        using var log = LogCapture.Start();
        var speeds = new List<double>();
        _library.GetFunction<RegisterCallback<OnTargetSpeed>>("SetOnSetTargetSpeedCallback")(speed =>
        {
            speeds.Add(speed);
            throw new InvalidOperationException("callback failed");
        });

        Assert.Null(_library.InvokeCallback("SetOnSetTargetSpeedCallback", [5]));
        Assert.Equal([5.0], speeds);
        Assert.Contains("InvalidOperationException: callback failed", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Exports_are_found_by_name_and_missing_ones_fail_like_a_missing_entry_point()
    {
        _library.Export("IsTablet", new IsTablet(() => 1));

        Assert.Equal(1, _library.GetFunction<IsTablet>("IsTablet")());
        Assert.Throws<EntryPointNotFoundException>(() => _library.GetFunction<IsTablet>("IsPhone"));
    }
}
