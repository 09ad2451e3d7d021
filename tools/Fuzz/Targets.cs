using System.Buffers.Binary;
using System.Text;
using Ostrel;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Tools.Fuzz;

/// <summary>
/// One fuzz target per reader of outside input. Each takes the fuzzer's bytes as the outside would
/// send them and lets escape only what the reader does not answer by itself: any exception that
/// leaves a target is a finding. The readers' own refusals (a <see cref="FormatException"/> where
/// documented) are caught here.
/// </summary>
internal static class Targets
{
    private static ComposedWorkout? s_workout;

    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["host-line"] = HostLine,
        ["host-message"] = HostMessage,
        ["stream-record"] = StreamRecordMessage,
        ["workout-program"] = WorkoutProgramReader,
        ["callback-args"] = CallbackArguments,
        ["device-list"] = DeviceList,
        ["volume-channels"] = VolumeChannels,
        ["video-description"] = VideoDescription,
        ["launch-extras"] = LaunchExtrasReader,
        ["run-file"] = RunFile,
        ["run-details"] = RunDetailsFile,
    };

    private static ComposedWorkout Workout => s_workout ??= new ComposedWorkout();

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    // A line from the host, as the link reads it (without its newline).
    private static void HostLine(byte[] input) => HostLinkInbound.Parse(input);

    // A string message to the console link: the first byte picks the message, the rest is its payload.
    private static void HostMessage(byte[] input)
    {
        string[] messages = ["OnReceiveStreamData", "OnReceiveWorkoutProgram", "OnConnectionStateChange", "OnWorkoutStateChange", "OnUnloadRequest"];
        if (input.Length == 0)
            return;
        var workout = Workout;
        workout.Scene.Scripts.SendMessage(messages[input[0] % messages.Length], Encoding.UTF8.GetString(input, 1, input.Length - 1));
        workout.Step();
    }

    // A stream record's bytes, sent as the host sends them (Base64), then a frame that shows them.
    private static void StreamRecordMessage(byte[] input)
    {
        var workout = Workout;
        workout.Scene.KinetConnection.OnReceiveStreamData(Convert.ToBase64String(input));
        workout.Step();
    }

    // A program's bytes: parsed directly, then sent as the host sends it and followed by a frame.
    private static void WorkoutProgramReader(byte[] input)
    {
        try
        {
            var program = WorkoutProgram.Deserialize(input, 0);
            foreach (var interval in program.GetSubIntervals())
                _ = interval.ToString();
        }
        catch (FormatException)
        {
        }
        var workout = Workout;
        workout.Scene.KinetConnection.OnReceiveWorkoutProgram(Convert.ToBase64String(input));
        workout.Step();
    }

    // A callback line from the host: parsed as the link parses it, invoked when it is a callback, then a frame.
    private static void CallbackArguments(byte[] input)
    {
        var parsed = HostLinkInbound.Parse(input);
        if (parsed.Kind != InboundKind.Callback || parsed.Problem is not null)
            return;
        var workout = Workout;
        workout.Library.InvokeCallback(parsed.Name!, parsed.Arguments);
        workout.Step();
    }

    // A device list as the host sends it (JSON text), to both lists.
    private static void DeviceList(byte[] input)
    {
        var text = Text(input);
        new HeartRateDeviceManager().SetDevicesJson(text);
        new HeadphoneDeviceManager().SetDevicesJson(text);
    }

    // A volume channel series: the count, then per channel its id, name, master flag, level and hide
    // flag, taken from the input in turn as the host would answer each question.
    private static void VolumeChannels(byte[] input)
    {
        var reader = new InputReader(input);
        var workout = Workout;
        workout.Host
            .Answer("getVolumeChannelsCount", _ => JavaValue.FromInt(reader.Int32() % 64))
            .Answer("getVolumeChannelId", _ => JavaValue.FromInt(reader.Int32()))
            .Answer("getVolumeChannelName", _ => reader.Text() is { } name ? JavaValue.FromString(name) : JavaValue.Null)
            .Answer("isVolumeChannelMaster", _ => JavaValue.FromBoolean(reader.Byte() % 2 == 1))
            .Answer("getVolumeChannelLevel", _ => JavaValue.FromFloat(reader.Single()))
            .Answer("hideVolumeChannelWhenNoRadio", _ => JavaValue.FromBoolean(reader.Byte() % 2 == 1));
        var channels = new TrailcastBridgeAndroidImpl().GetVolumeChannels();
        foreach (var channel in channels)
            channel.Level = channel.Level;
        workout.ForgetCalls();
    }

    // A video description (JSON text).
    private static void VideoDescription(byte[] input) => _ = new VideoInfo(Text(input));

    // Launch extras: the text as an extras file, then as one --extra pair.
    private static void LaunchExtrasReader(byte[] input)
    {
        var text = Text(input);
        try
        {
            LaunchExtras.ParseJsonObject(text);
        }
        catch (FormatException)
        {
        }
        try
        {
            LaunchExtras.Empty.With(text);
        }
        catch (FormatException)
        {
        }
    }

    // A run file read back, then written again and read once more: the second reading must match.
    private static void RunFile(byte[] input)
    {
        var loaded = new GhostRecording(input);
        var again = new GhostRecording(loaded.getBinaryData());
        if (loaded.Samples.Count > 0 && again.Samples.Count != loaded.Samples.Count)
            throw new InvalidOperationException($"A run file of {loaded.Samples.Count} samples reads back with {again.Samples.Count}.");
    }

    // A run's details file: refused with a reason, or read, written again and read back to the same bytes.
    private static void RunDetailsFile(byte[] input)
    {
        if (RunDetails.TryParse(input, out var problem) is not { } details)
        {
            if (problem.Length == 0)
                throw new InvalidOperationException("A details file was refused without a reason.");
            return;
        }
        var written = details.ToBytes();
        if (RunDetails.TryParse(written, out problem) is not { } again || !again.ToBytes().AsSpan().SequenceEqual(written))
            throw new InvalidOperationException("A details file does not read back as it was written: " + problem);
    }

    /// <summary>Reads numbers and texts from the input in turn; past its end everything reads as zero or null.</summary>
    private sealed class InputReader(byte[] input)
    {
        private int _at;

        public byte Byte() => _at < input.Length ? input[_at++] : (byte)0;

        public int Int32() => _at + 4 <= input.Length ? BinaryPrimitives.ReadInt32LittleEndian(input.AsSpan((_at += 4) - 4)) : Byte();

        public float Single() => _at + 4 <= input.Length ? BinaryPrimitives.ReadSingleLittleEndian(input.AsSpan((_at += 4) - 4)) : Byte();

        public string? Text()
        {
            var length = Byte();
            if (length == 255)
                return null;
            length = (byte)Math.Min(length, input.Length - _at);
            var text = Encoding.UTF8.GetString(input, _at, length);
            _at += length;
            return text;
        }
    }
}
