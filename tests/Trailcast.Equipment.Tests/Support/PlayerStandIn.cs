using System.Buffers.Binary;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;

namespace Trailcast.Equipment.Tests.Support;

/// <summary>Stands where the player's console link stands: receives the host's string messages by name.</summary>
public sealed class MessageRecorder : Component
{
    public List<(string Method, string? Payload)> Received { get; } = [];

    public IEnumerable<string?> PayloadsOf(string method) => Received.Where(m => m.Method == method).Select(m => m.Payload);

    public void OnReceiveStreamData(string? payload) => Received.Add((nameof(OnReceiveStreamData), payload));

    public void OnReceiveWorkoutProgram(string? payload) => Received.Add((nameof(OnReceiveWorkoutProgram), payload));

    public void OnConnectionStateChange(string? payload) => Received.Add((nameof(OnConnectionStateChange), payload));

    public void OnWorkoutStateChange(string? payload) => Received.Add((nameof(OnWorkoutStateChange), payload));

    public void OnUnloadRequest(string? payload) => Received.Add((nameof(OnUnloadRequest), payload));
}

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

/// <summary>A stream record read back at the link's offsets, independently of the host's writer.</summary>
public sealed record DecodedRecord(byte[] Bytes)
{
    public static DecodedRecord FromBase64(string? text) => new(Convert.FromBase64String(text!));

    private double Double(int offset) => BinaryPrimitives.ReadDoubleLittleEndian(Bytes.AsSpan(offset));

    private int Int(int offset) => BinaryPrimitives.ReadInt32LittleEndian(Bytes.AsSpan(offset));

    public double Elapsed => Double(0);
    public double Remaining => Double(8);
    public double Distance => Double(16);
    public double TotalCalories => Double(24);
    public double BurnRate => Double(32);
    public double Speed => Double(40);
    public double Incline => Double(48);
    public double Rpm => Double(56);
    public double Watts => Double(64);
    public int HeartRate => Int(92);
    public int Resistance => Int(96);
}
