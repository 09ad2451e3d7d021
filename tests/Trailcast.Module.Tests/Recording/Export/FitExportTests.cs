/*
 * Checks the FIT bytes that FitActivityEncoder produces by letting an outside decoder read them
 * back. SampleWorkouts.Track builds a workout and passes it through its file forms, Encode turns
 * it into bytes, and Decode writes those to a temporary folder and returns the reader's JSON.
 * Expected values come mostly from the loaded track and not from the stretches, because the run
 * file rounds what it stores. The remaining tests cover a workout without details, a flipped bit,
 * and the CRC routine by itself.
 */
using System.Text;
using System.Text.Json;
using Ostrel;
using Ostrel.Export;
using Trailcast.TestSupport;
using static Trailcast.Module.Tests.Recording.Export.SampleWorkouts;

namespace Trailcast.Module.Tests.Recording.Export;

public sealed class FitExportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows never share this folder, and
    /// Dispose removes it with whatever files Decode left inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-fit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_crc_is_the_protocols_sixteen_bit_crc()
    {
        // The standard check value of this CRC (poly 0xA001 reflected, start 0) for "123456789".
        Assert.Equal(0xBB3D, FitCrc.Compute("123456789"u8));
        // With no bytes to process, the CRC stays at its start value of 0.
        Assert.Equal(0, FitCrc.Compute([]));
    }

    /// <summary>
    /// Each row gives the sport, the sport and sub-sport names the decoder must report, and whether
    /// cadence and power are expected in the output.
    /// </summary>
    public static TheoryData<RunSport, string, string, bool> Sports => new()
    {
        { RunSport.TreadmillRunning, "running", "treadmill", false },
        { RunSport.IndoorCycling, "cycling", "indoorCycling", true },
    };

    [Theory]
    [MemberData(nameof(Sports))]
    public void The_fit_sdk_reads_every_record_back_with_no_integrity_error(RunSport sport, string sportName, string subSportName, bool riding)
    {
        // A run carries the marker values for "not measured". The encoder must leave those fields
        // out instead of writing the markers as numbers, which the TryGetProperty checks below
        // verify.
        byte cadence = riding ? (byte)85 : RunDetailSample.NoCadence;
        ushort power = riding ? (ushort)180 : RunDetailSample.NoPower;
        // The stretches last 40 + 25 + 30 = 95 s and give 96 samples, since one is taken at second
        // 0. Make starts a lap at the second and third stretch, hence three laps. Grades are in
        // hundredths of a percent, so 150 is 1.5 % and -200 is a descent of 2 %.
        var track = Track(sport,
            new Stretch(40, 9.5f, 128, cadence, power, 150),
            new Stretch(25, 14f, 161, riding ? (byte)95 : cadence, riding ? (ushort)260 : power, -200),
            new Stretch(30, 8f, 140, cadence, power, 0));

        var fit = Decode(FitActivityEncoder.Encode(track));

        Assert.True(fit.GetProperty("isFit").GetBoolean());
        Assert.True(fit.GetProperty("integrity").GetBoolean(), "the header's and the file's CRC hold");
        Assert.Equal(0, fit.GetProperty("errors").GetArrayLength());
        var messages = fit.GetProperty("messages");
        var records = messages.GetProperty("recordMesgs").EnumerateArray().ToArray();
        Assert.Equal(track.Count, records.Length);
        var start = DateTime.Parse(records[0].GetProperty("timestamp").GetString()!).ToUniversalTime();
        // Track hands WorkoutTrack the Unix epoch as its last argument, so reading Start here
        // shows that the time came from the parsed details.
        Assert.Equal(Start, start);
        for (var i = 0; i < records.Length; i++)
        {
            var record = records[i];
            var sample = track.Sample(i);
            var detail = track.Detail(i);
            Assert.Equal(i, (DateTime.Parse(record.GetProperty("timestamp").GetString()!).ToUniversalTime() - start).TotalSeconds);
            // FIT stores distance in hundredths of a metre, so rounding alone can cost 0.005 m.
            // The tolerance sits just above that, as do the ones for speed (thousandths of a metre
            // per second) and grade (hundredths of a percent).
            Assert.Equal(sample.distance, record.GetProperty("distance").GetDouble(), 0.006);
            // The track holds km/h while FIT holds metres per second: 9.5 km/h becomes 2.639.
            Assert.Equal(sample.speed / 3.6, record.GetProperty("speed").GetDouble(), 0.0006);
            Assert.Equal(detail.HeartRate, record.GetProperty("heartRate").GetInt32());
            Assert.Equal(detail.GradePercent, record.GetProperty("grade").GetDouble(), 0.006);
            Assert.Equal(detail.Calories, record.GetProperty("calories").GetInt32());
            Assert.Equal(riding, record.TryGetProperty("cadence", out var recordCadence));
            Assert.Equal(riding, record.TryGetProperty("power", out var recordPower));
            if (riding)
            {
                Assert.Equal(detail.Cadence, recordCadence.GetInt32());
                Assert.Equal(detail.Power, recordPower.GetInt32());
            }
        }

        var session = messages.GetProperty("sessionMesgs")[0];
        var total = track.Total;
        Assert.Equal(sportName, session.GetProperty("sport").GetString());
        Assert.Equal(subSportName, session.GetProperty("subSport").GetString());
        // Elapsed time counts the gaps between samples, not the samples: 96 of them span 95 s.
        Assert.Equal(track.Count - 1, session.GetProperty("totalElapsedTime").GetDouble(), 0.001);
        Assert.Equal(track.Sample(track.Count - 1).distance, session.GetProperty("totalDistance").GetDouble(), 0.006);
        Assert.Equal(Math.Round(total.AverageHeartRate!.Value), session.GetProperty("avgHeartRate").GetInt32());
        // The middle stretch has the highest heart rate, so the session's maximum must come from a
        // lap that is neither first nor last.
        Assert.Equal(161, session.GetProperty("maxHeartRate").GetInt32());
        Assert.Equal(total.Calories, session.GetProperty("totalCalories").GetInt32());
        Assert.Equal(3, session.GetProperty("numLaps").GetInt32());
        Assert.Equal(riding, session.TryGetProperty("avgPower", out _));

        var laps = messages.GetProperty("lapMesgs").EnumerateArray().ToArray();
        Assert.Equal([40.0, 25.0, 30.0], laps.Select(lap => lap.GetProperty("totalElapsedTime").GetDouble()));
        // Three laps and the session are each rounded by up to 0.005 m, which can add up to 0.02
        // m, so the sum needs a wider tolerance than a single distance.
        Assert.Equal(session.GetProperty("totalDistance").GetDouble(), laps.Sum(lap => lap.GetProperty("totalDistance").GetDouble()), 0.03);
        Assert.Equal([128, 161, 140], laps.Select(lap => lap.GetProperty("maxHeartRate").GetInt32()));

        var file = messages.GetProperty("fileIdMesgs")[0];
        Assert.Equal("activity", file.GetProperty("type").GetString());
        Assert.Equal("development", file.GetProperty("manufacturer").GetString());
        Assert.Equal(1, messages.GetProperty("deviceInfoMesgs").GetArrayLength());
        var activity = messages.GetProperty("activityMesgs")[0];
        Assert.Equal(1, activity.GetProperty("numSessions").GetInt32());
        Assert.Equal(["start", "stopAll"], messages.GetProperty("eventMesgs").EnumerateArray().Select(e => e.GetProperty("eventType").GetString()));
    }

    [Fact]
    public void A_run_file_without_details_exports_time_distance_and_speed_only()
    {
        var (recording, _) = Make(RunSport.TreadmillRunning, new Stretch(30, 10f, 150, RunDetailSample.NoCadence, RunDetailSample.NoPower, 100));
        // The details from Make are dropped and null is passed in their place. With no details to
        // give a start time, it comes from the last argument.
        var track = new WorkoutTrack(new GhostRecording(recording.getBinaryData()), null, Start);

        var fit = Decode(FitActivityEncoder.Encode(track));

        Assert.True(fit.GetProperty("integrity").GetBoolean());
        var records = fit.GetProperty("messages").GetProperty("recordMesgs").EnumerateArray().ToArray();
        Assert.Equal(31, records.Length);
        Assert.All(records, record =>
        {
            Assert.True(record.TryGetProperty("distance", out _));
            Assert.False(record.TryGetProperty("heartRate", out _));
            Assert.False(record.TryGetProperty("grade", out _));
            Assert.False(record.TryGetProperty("calories", out _));
        });
        // The run file keeps its longest distance in whole metres: the export says what the file says.
        Assert.Equal(track.Sample(30).distance, records[^1].GetProperty("distance").GetDouble(), 0.006);
        // 30 s at 10 km/h is 83.33 m, and a whole-metre value of 83 lies 0.33 m away, within the
        // half metre allowed.
        Assert.Equal(30 * 10 / 3.6, records[^1].GetProperty("distance").GetDouble(), 0.5);
    }

    /// <summary>
    /// Offset 5 falls in the header, 100 in the data after it, and -1 means the last byte, which
    /// belongs to the file's own CRC.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    [InlineData(-1)]
    public void A_changed_byte_is_caught_by_the_decoders_integrity_check(int offset)
    {
        var track = Track(RunSport.TreadmillRunning, new Stretch(20, 10f, 150, RunDetailSample.NoCadence, RunDetailSample.NoPower, 0));
        var bytes = FitActivityEncoder.Encode(track);
        var at = offset < 0 ? bytes.Length + offset : offset;
        // XOR flips one bit, so the byte is certain to change whatever it held; assigning a fixed
        // value could leave it as it was.
        bytes[at] ^= 0x10;

        Assert.False(Decode(bytes).GetProperty("integrity").GetBoolean());
    }

    /// <summary>
    /// The reader takes a path, not bytes, so they go to disk first. The random name keeps several
    /// calls in one test from overwriting each other.
    /// </summary>
    private JsonElement Decode(byte[] bytes)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".fit");
        File.WriteAllBytes(path, bytes);
        return ReferenceReaders.DecodeFit(path);
    }
}
