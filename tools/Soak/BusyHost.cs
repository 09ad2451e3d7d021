/*
 * Drives a composed workout scene with a repeatable load that depends only on the workout time
 * passed in. The constructor builds every message as a table; after that SendDue, called once per
 * frame with a rising time, picks entries by counter and wraps round at the end of a table. Ride
 * records and programs go straight to the scene's connection, while the other messages go through
 * callbacks looked up by name in the native library. Every thirtieth record also triggers one
 * round of SendNews. The only state that changes is the due time and two counters.
 */
using System.Buffers.Binary;
using System.Globalization;
using Trailcast.Platform.Interop;
using Trailcast.Screen;

namespace Trailcast.Tools.Soak;

/// <summary>
/// What a busy host sends during a workout, on the workout's own clock: a stream record every
/// 0.1 s (a ride whose speed, cadence and heart rate wander), and every few seconds a new program,
/// a new device list, an error card shown or taken down, and the radio's track, progress and
/// station. Every text is made before the run, so the host itself allocates nothing while it runs.
/// </summary>
internal sealed class BusyHost
{
    private const double RecordSeconds = 0.1;

    private readonly WorkoutScene _scene;
    private readonly HostNativeLibrary _library;
    private readonly string[] _records;
    private readonly string[] _programs;
    private readonly JavaValue[][] _heartRateDevices;
    private readonly JavaValue[][] _headphoneDevices;
    private readonly JavaValue[][] _cards;
    private readonly JavaValue[][] _dismissals;
    private readonly JavaValue[][] _tracks;
    private readonly JavaValue[][] _progress;
    private readonly JavaValue[][] _stations;
    private readonly JavaValue[][] _targets;
    /// <summary>
    /// Workout time at which the next record is due. It starts at 0, so the first call with a time
    /// of 0 or more sends a record.
    /// </summary>
    private double _nextRecord;
    /// <summary>
    /// Records sent so far. It keeps growing, and the modulo at the point of use turns it into a
    /// table index.
    /// </summary>
    private int _record;
    /// <summary>
    /// Rounds of news sent so far; it selects both the kind of message and the entry.
    /// </summary>
    private int _tick;

    public BusyHost(WorkoutScene scene, HostNativeLibrary library)
    {
        _scene = scene;
        _library = library;
        // 3000 records at 0.1 s cover 300 s of ride. A longer run starts the table again, so the
        // elapsed time inside the records then falls back to 0.
        _records = Enumerable.Range(0, 3000).Select(i => Convert.ToBase64String(Record(i * RecordSeconds))).ToArray();
        _programs = Enumerable.Range(0, 4).Select(i => Convert.ToBase64String(Program(i))).ToArray();
        _heartRateDevices = Enumerable.Range(0, 4).Select(i => Args(JavaValue.FromString(
            $"[{{\"id\":\"hr-{i}\",\"name\":\"Chest Strap {i}\",\"type\":2,\"state\":{i % 3}}},{{\"id\":\"hr-w\",\"name\":\"Sport Watch\",\"type\":1,\"state\":0}}]"))).ToArray();
        _headphoneDevices = Enumerable.Range(0, 4).Select(i => Args(JavaValue.FromString(
            $"[{{\"id\":\"hp-{i}\",\"name\":\"Headphone {i}\",\"state\":{(i % 2) * 4}}}]"))).ToArray();
        // Card i carries the id i + 1, and the dismissals below use the same ids, so entry i of
        // one table takes down entry i of the other.
        _cards = Enumerable.Range(0, 4).Select(i => Args(JavaValue.FromInt(i + 1), JavaValue.FromString($"Card {i + 1}"),
            JavaValue.FromString("Something to check on the console"), JavaValue.FromInt(1), JavaValue.FromBoolean(false))).ToArray();
        _dismissals = Enumerable.Range(0, 4).Select(i => Args(JavaValue.FromInt(i + 1))).ToArray();
        _tracks = Enumerable.Range(0, 8).Select(i => Args(JavaValue.FromString($"Track {i}"), JavaValue.FromString($"Artist {i % 3}"))).ToArray();
        // The fraction is i / 180 because the total is given as 03:00: entry 45 reads 00:45 and
        // 0.25.
        _progress = Enumerable.Range(0, 60).Select(i => Args(JavaValue.FromString($"00:{i:00}"), JavaValue.FromString("03:00"), JavaValue.FromFloat(i / 180f))).ToArray();
        _stations = Enumerable.Range(0, 3).Select(i => Args(JavaValue.FromString($"Station {i}"))).ToArray();
        _targets = Enumerable.Range(0, 5).Select(i => Args(JavaValue.FromDouble(8 + i))).ToArray();
    }

    /// <summary>Sends what is due at this workout time; true when anything was sent.</summary>
    public bool SendDue(double seconds)
    {
        var sent = false;
        // A loop rather than a single test, so a time step longer than 0.1 s sends all the records
        // it skipped over. The result lets the caller count frames without input separately.
        while (seconds >= _nextRecord)
        {
            _scene.KinetConnection.OnReceiveStreamData(_records[_record++ % _records.Length]);
            _nextRecord += RecordSeconds;
            sent = true;
            // Every 3 s, one of the other kinds of news, in turn.
            if (_record % 30 == 0)
                SendNews(_tick++);
        }
        return sent;
    }

    private void SendNews(int tick)
    {
        // Each kind returns every six rounds, about 18 s. Where tick / 6 picks the entry, it stays
        // the same for the whole cycle: tick 9 shows card entry 1 and tick 10 dismisses entry 1.
        switch (tick % 6)
        {
            case 0: _scene.KinetConnection.OnReceiveWorkoutProgram(_programs[tick / 6 % _programs.Length]); break;
            case 1: Callback("SetOnSetHeartRateDevicesCallback", _heartRateDevices[tick % _heartRateDevices.Length]); break;
            case 2: Callback("SetOnSetHeadphoneDevicesCallback", _headphoneDevices[tick % _headphoneDevices.Length]); break;
            case 3: Callback("SetOnShowErrorCallback", _cards[tick / 6 % _cards.Length]); break;
            case 4: Callback("SetOnDismissErrorCallback", _dismissals[tick / 6 % _dismissals.Length]); break;
            case 5:
                Callback("SetOnSetRadioPlayerTrackInfoCallback", _tracks[tick % _tracks.Length]);
                Callback("SetOnSetRadioPlayerStationCallback", _stations[tick % _stations.Length]);
                Callback("SetOnSetTargetSpeedCallback", _targets[tick % _targets.Length]);
                break;
        }
        // Progress goes out in every round, whichever case ran.
        Callback("SetOnSetRadioPlayerProgressCallback", _progress[tick % _progress.Length]);
    }

    private void Callback(string registration, JavaValue[] args)
    {
        // A non-null result is a refusal. Throwing ends the run, so it cannot carry on measuring
        // with part of the load missing.
        if (_library.InvokeCallback(registration, args) is { } refusal)
            throw new InvalidOperationException($"The player refused {registration}: {refusal}");
    }

    private static JavaValue[] Args(params JavaValue[] values) => values;

    // The console's 124-byte record of a ride at this time.
    private static byte[] Record(double seconds)
    {
        // 11 doubles take bytes 0 to 87 and 9 ints take bytes 88 to 123, which fills the 124
        // exactly. Adding, removing or reordering a value shifts those after it.
        var record = new byte[124];
        var rpm = 80 + 15 * Math.Sin(seconds / 40);
        // Speed follows rpm, so the two wander together: 80 gives 80 * 5.43 / 60 * 3.6, about
        // 26.1.
        var speed = rpm * 5.43 / 60 * 3.6;
        double[] doubles = [seconds, 7200 - seconds, speed * seconds / 3600, seconds * 0.16, 9.6 + Math.Sin(seconds / 30), speed, 2, rpm, 150 + 30 * Math.Sin(seconds / 25), 12, 11];
        for (var i = 0; i < doubles.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(i * 8), doubles[i]);
        // The cast binds before / and %, so these are whole-number steps: 300 - (int)seconds % 300
        // counts from 300 down to 1 and then starts over.
        int[] ints = [0, 120 + (int)(20 * Math.Sin(seconds / 60)), 4 + (int)seconds / 600 % 6, (int)seconds / 300, 300 - (int)seconds % 300, (int)seconds / 300 % 4, 1, 0, 0];
        for (var i = 0; i < ints.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(88 + i * 4), ints[i]);
        return record;
    }

    // A program of timed-target intervals, each record 44 bytes: tag 1, phase, number, resistance, seconds, target and band.
    private static byte[] Program(int variant)
    {
        const int Intervals = 12;
        // A 4-byte count followed by 12 records of 44 bytes, 532 in all. In each record five ints
        // fill bytes 0 to 19 and three doubles bytes 20 to 43.
        var bytes = new byte[4 + Intervals * 44];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Intervals);
        for (var i = 0; i < Intervals; i++)
        {
            var at = bytes.AsSpan(4 + i * 44);
            // Variants 0 and 3 share a length of 120, but their fourth value and target are still
            // shifted. For variant 1, interval 5 gets 3 + 6 % 8 = 9 and a length of 180.
            int[] ints = [1, i % 4, i, 3 + (i + variant) % 8, 120 + 60 * (variant % 3)];
            for (var k = 0; k < ints.Length; k++)
                BinaryPrimitives.WriteInt32LittleEndian(at[(k * 4)..], ints[k]);
            // Runs from 8 to 13, with a band of 1 either side: variant 1, interval 5 gives 8 + 6 %
            // 6 = 8 and a band of 7 to 9.
            var target = 8 + (i + variant) % 6;
            BinaryPrimitives.WriteDoubleLittleEndian(at[20..], target);
            BinaryPrimitives.WriteDoubleLittleEndian(at[28..], target - 1);
            BinaryPrimitives.WriteDoubleLittleEndian(at[36..], target + 1);
        }
        return bytes;
    }

    /// <summary>
    /// The second number counts rounds of news, not messages; one round sends two to four.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_record} records, {_tick} other changes");
}
