/*
 * Feeds stream records to KinetConnection as Base64 text and checks the live values, the heart
 * rate and resistance series, the received event and the error lines. Distinct builds a record
 * with a different number in each field, Fields reads the live values back, and ExpectedFields
 * works out what they should be; the three must keep to the field order of Offsets. The
 * constructor connects a listener that counts events in _events. xUnit makes a new instance for
 * each test, so counts and series start empty.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class KinetConnectionStreamTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();
    private readonly KinetConnection _kinet;
    private int _events;

    public KinetConnectionStreamTests()
    {
        FakeLaunchIntent.Install();
        _scene.Console(state: WorkoutState.Running);
        // The same GameEvent is given to the listener and to the component, so a raised event runs
        // the response, which adds one to _events. The listener is in place before the component
        // starts.
        var streamEvent = new GameEvent();
        var response = new PersistentEvent();
        response.AddListener(() => _events++);
        _scene.Engine.CreateObject("Listener").AddComponent(new GameEventListener { Event = streamEvent, Response = response });
        _kinet = _scene.StartKinet(new KinetConnection { _onReceiveStreamDataEvent = streamEvent });
    }

    public void Dispose() => _scene.Dispose();

    // Offsets of the 20 fields in the record, in offset order; the first eleven are doubles.
    private static readonly int[] Offsets = [0, 8, 16, 24, 32, 40, 48, 56, 64, 72, 80, 88, 92, 96, 100, 104, 108, 112, 116, 120];

    // A record whose every field holds its own value, derived from the field's number and a base small
    // enough for every field to stay inside the range a console can produce.
    private static StreamRecordBuilder Distinct(int bias)
    {
        var builder = new StreamRecordBuilder();
        for (var field = 0; field < Offsets.Length; field++)
        {
            if (field < 11)
                builder.Double(Offsets[field], bias + field + 0.5);
            else
                builder.Int(Offsets[field], bias + field);
        }
        return builder;
    }

    /// <summary>
    /// Listed in record order, so that index n here matches Offsets[n]; ints and enums are widened
    /// to double to fit one array.
    /// </summary>
    private double[] Fields() =>
    [
        _kinet.ElapsedTimeSeconds, _kinet.RemainingTimeSeconds, _kinet.Distance, _kinet.TotalCalories,
        _kinet.CaloriesPerMinute, _kinet.Speed, _kinet.Incline, _kinet.RPM, _kinet.PowerInWatts,
        _kinet.IntervalCalorieSum, _kinet.IntervalMaxCaloriesPerMinute, _kinet.UserIndex, _kinet.HeartRate,
        _kinet.ResistanceLevel, _kinet.NumberOfCompletedIntervals, _kinet.IntervalRemainingTimeSeconds,
        (int)_kinet.CurrentIntervalState, (int)_kinet.TiltDirection, _kinet.LeftTiltProgressPercentage,
        _kinet.RightTiltProgressPercentage,
    ];

    /// <summary>
    /// The first wholeFields values come from the newer record and the rest from the one before it.
    /// With 20 whole fields previousBias is not used.
    /// </summary>
    private static double[] ExpectedFields(int bias, int wholeFields, int previousBias)
    {
        var values = new double[Offsets.Length];
        for (var field = 0; field < values.Length; field++)
        {
            var source = field < wholeFields ? bias : previousBias;
            values[field] = field < 11 ? source + field + 0.5 : source + field;
        }
        return values;
    }

    private void Send(string payload) => _kinet.SceneObject.SendMessage("OnReceiveStreamData", payload);

    [Fact]
    public void Every_field_lands_in_its_live_value()
    {
        Send(Distinct(10).ToBase64());

        Assert.Equal(ExpectedFields(10, 20, 0), Fields());
        Assert.Equal(1, _events);
    }

    /// <summary>
    /// PostHostMessage finds its target by object name, and the message waits in the queue until
    /// the engine runs a frame.
    /// </summary>
    [Fact]
    public void Stream_messages_posted_for_the_object_arrive_in_the_next_frame()
    {
        MainThreadQueue.PostHostMessage("Scripts", "OnReceiveStreamData", new StreamRecordBuilder().Speed(12.5).ToBase64());

        _scene.Engine.Step();

        Assert.Equal(12.5, _kinet.Speed);
    }

    /// <summary>
    /// Both 0 and -1 are left out of the heart rates, giving 390 / 3 = 130. The resistances keep
    /// their 0, giving 14 / 5 = 2.8, cut to 2. The event is raised for the records without a heart
    /// rate too.
    /// </summary>
    [Fact]
    public void Heart_rates_above_zero_are_kept_and_resistances_always()
    {
        (int heartRate, int resistance)[] records = [(120, 3), (0, 0), (140, 5), (-1, 4), (130, 2)];
        foreach (var (heartRate, resistance) in records)
            Send(new StreamRecordBuilder().HeartRate(heartRate).Resistance(resistance).ToBase64());

        Assert.Equal((3, 120 + 140 + 130), (_kinet.HeartRates.Count, _kinet.HeartRates.Sum));
        Assert.Equal((5, 3 + 0 + 5 + 4 + 2), (_kinet.Resistances.Count, _kinet.Resistances.Sum));
        Assert.Equal(140, _kinet.MaxHeartRate);
        Assert.Equal(130, _kinet.AverageHeartRate);
        Assert.Equal(2, _kinet.AverageResistance);
        Assert.Equal(5, _events);
    }

    /// <summary>
    /// With no heart rates kept, the maximum and the average are 0 rather than a failed division. A
    /// resistance of 0 still counts as a sample.
    /// </summary>
    [Fact]
    public void A_record_without_a_heart_rate_leaves_the_heart_rate_series_alone()
    {
        Send(new StreamRecordBuilder().HeartRate(0).Resistance(0).ToBase64());

        Assert.Equal(0, _kinet.HeartRates.Count);
        Assert.Equal(0, _kinet.MaxHeartRate);
        Assert.Equal(0, _kinet.AverageHeartRate);
        Assert.Equal((1, 0L), (_kinet.Resistances.Count, _kinet.Resistances.Sum));
    }

    /// <summary>
    /// 3 / 2 gives 1 and 16 / 3 gives 5. The negative pair ends at 0, not at the -3 that cutting
    /// -3.5 alone would give, so levels below zero do not enter the average as they are.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1)]
    [InlineData(new[] { -3, -4 }, 0)]
    [InlineData(new[] { 5, 5, 6 }, 5)]
    public void Averages_are_truncated_toward_zero(int[] resistances, int expected)
    {
        foreach (var resistance in resistances)
            Send(new StreamRecordBuilder().Resistance(resistance).ToBase64());

        Assert.Equal(expected, _kinet.AverageResistance);
    }

    /// <summary>
    /// A field is taken only if its last byte is present: 87 bytes give ten fields and 88 give
    /// eleven, while 120 and 123 both give nineteen. A field that is cut off keeps its value from
    /// the earlier record.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(50)]
    [InlineData(87)]
    [InlineData(88)]
    [InlineData(91)]
    [InlineData(92)]
    [InlineData(110)]
    [InlineData(120)]
    [InlineData(123)]
    public void A_short_record_copies_the_fields_that_fit_then_stops_with_an_error(int length)
    {
        Send(Distinct(10).ToBase64());
        _scene.Log.Clear();

        Send(Distinct(30).ToBase64(length));

        var wholeFields = Offsets.Count(offset => offset + (offset < 88 ? 8 : 4) <= length);
        Assert.Equal(ExpectedFields(30, wholeFields, 10), Fields());
        // These counts stem from the full record sent first. A short one adds no sample and raises
        // no event, even at 110 bytes, where heart rate and resistance are both complete.
        Assert.Equal(1, _kinet.Resistances.Count);
        Assert.Equal(1, _kinet.HeartRates.Count);
        Assert.Equal(1, _events);
        Assert.Equal(
            [$"[KinetConnection] OnReceiveStreamData: the stream record is {length} bytes long, shorter than the 124 bytes of a full record."],
            _scene.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_longer_record_is_read_for_its_first_124_bytes()
    {
        var record = Distinct(10).Bytes().Concat(new byte[] { 1, 2, 3, 4, 5, 6 }).ToArray();

        Send(Convert.ToBase64String(record));

        Assert.Equal(ExpectedFields(10, 20, 0), Fields());
        Assert.Equal(1, _events);
    }

    /// <summary>
    /// Missing padding is tolerated, but these stay invalid: a foreign character, five characters
    /// (no byte count encodes to that length), padding alone, padding in the middle, and a letter
    /// outside ASCII. The good record sent first makes any change visible.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abcde")]
    [InlineData("====")]
    [InlineData("QUI=QUJD")]
    [InlineData("QUJD\u00e9")]
    public void Text_that_is_not_Base64_is_rejected_with_an_error_and_changes_nothing(string payload)
    {
        Send(Distinct(10).ToBase64());
        _scene.Log.Clear();

        Send(payload);

        Assert.Equal(ExpectedFields(10, 20, 0), Fields());
        Assert.Equal(1, _kinet.Resistances.Count);
        Assert.Equal(1, _events);
        Assert.Equal(["[KinetConnection] OnReceiveStreamData: the stream data is not valid Base64."], _scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// 124 bytes leave a remainder of 1 when divided by 3 and so need two padding signs; 125 need
    /// one and 126 none. The added bytes lie past the record and are not read.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void A_record_reads_alike_with_or_without_its_padding(int extraBytes, int padding)
    {
        var padded = Convert.ToBase64String(Distinct(10).Bytes().Concat(new byte[extraBytes]).ToArray());
        var unpadded = padded.TrimEnd('=');
        Assert.Equal(padding, padded.Length - unpadded.Length);

        Send(unpadded);

        Assert.Equal(ExpectedFields(10, 20, 0), Fields());
        Assert.Equal(1, _events);
        Assert.Empty(_scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Three characters carry 18 bits, enough for two whole bytes. The text therefore passes as
    /// Base64 and fails on its length instead.
    /// </summary>
    [Fact]
    public void Unpadded_text_that_decodes_to_less_than_a_record_is_reported_as_short()
    {
        Send("abc");

        Assert.Equal(["[KinetConnection] OnReceiveStreamData: the stream record is 2 bytes long, shorter than the 124 bytes of a full record."],
            _scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The two kinds alternate, so a limit shared between them could silence one altogether; the
    /// lower bound of 1 for each rules that out.
    /// </summary>
    [Fact]
    public void A_flood_of_unreadable_records_logs_a_line_a_second_of_each_kind_not_one_per_record()
    {
        for (var record = 0; record < 600; record++)
        {
            Send("not base64!");
            Send(Distinct(10).ToBase64(50));
        }

        var errors = _scene.Log.Messages(LogLevel.Error).ToList();
        // Six hundred of each arrive well within a second or two.
        Assert.InRange(errors.Count(e => e.EndsWith("the stream data is not valid Base64.", StringComparison.Ordinal)), 1, 2);
        Assert.InRange(errors.Count(e => e.Contains("the stream record is 50 bytes long", StringComparison.Ordinal)), 1, 2);
    }

    /// <summary>
    /// 524 bytes become 700 characters of Base64, against 168 for a plain record.
    /// </summary>
    [Fact]
    public void A_large_payload_is_decoded_too()
    {
        var record = Distinct(10).Bytes().Concat(new byte[400]).ToArray();

        Send(Convert.ToBase64String(record));

        Assert.Equal(ExpectedFields(10, 20, 0), Fields());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_message_is_ignored(string? payload)
    {
        Send(payload!);

        Assert.Equal(0, _kinet.Resistances.Count);
        Assert.Equal(0, _events);
        Assert.Empty(_scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The expected values amount to 5.43 metres a revolution: 60 rpm is 3600 revolutions an hour,
    /// which makes 19.548 km/h.
    /// </summary>
    [Theory]
    [InlineData(60, 19.548)]
    [InlineData(0, 0)]
    [InlineData(100, 32.58)]
    public void Speed_from_cadence_uses_the_stride_length(double rpm, double kmph)
    {
        Send(new StreamRecordBuilder().Rpm(rpm).ToBase64());

        Assert.Equal(kmph, _kinet.SpeedInKMPH, 9);
    }
}
