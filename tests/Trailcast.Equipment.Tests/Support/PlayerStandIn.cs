using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;

namespace Trailcast.Equipment.Tests.Support;

public delegate void BoolCallback(bool value);
public delegate void IntCallback(int value);
public delegate void StringCallback(string value);
public delegate void ErrorCallback(int id, string title, string message, int icon, bool pauseWorkout);
public delegate void RegisterBool(BoolCallback callback);
public delegate void RegisterInt(IntCallback callback);
public delegate void RegisterString(StringCallback callback);
public delegate void RegisterError(ErrorCallback callback);

/// <summary>The callbacks the player registers in the host's native library that this host uses, recorded (from any thread).</summary>
public sealed class PlayerCallbacks
{
    private readonly List<(string Name, object?[] Arguments)> _calls = [];

    public IReadOnlyList<(string Name, object?[] Arguments)> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    public IEnumerable<object?[]> Named(string name) => Calls.Where(c => c.Name == name).Select(c => c.Arguments);

    public void Register(NativeLibrary library)
    {
        library.GetFunction<RegisterError>("SetOnShowErrorCallback")((id, title, message, icon, pause) => Record("SetOnShowErrorCallback", id, title, message, icon, pause));
        library.GetFunction<RegisterInt>("SetOnDismissErrorCallback")(id => Record("SetOnDismissErrorCallback", id));
        library.GetFunction<RegisterBool>("SetOnSetScanningHeartRateDevicesCallback")(v => Record("SetOnSetScanningHeartRateDevicesCallback", v));
        library.GetFunction<RegisterString>("SetOnSetHeartRateDevicesCallback")(v => Record("SetOnSetHeartRateDevicesCallback", v));
    }

    private void Record(string name, params object?[] arguments)
    {
        lock (_calls)
            _calls.Add((name, arguments));
    }
}
