/*
 * Tests both sides of GhostRecording: Record, which turns uneven frames into samples on a fixed
 * time grid, and the run-file bytes that getBinaryData writes and the constructors read. Record
 * takes the time passed, the total distance so far and the speed. A new recording already holds a
 * sample at 0 s, so n whole seconds give n + 1 samples. Bad input does not throw: Record drops the
 * sample, and a constructor leaves the recording empty or keeps what it read before the data
 * ended.
 */
using Ostrel;
using Trailcast.Platform.Logging;

namespace Trailcast.Module.Tests.Recording;

public sealed class GhostRecordingTests
{
    [Fact]
    public void Four_quarter_second_frames_at_10_kmh_add_one_sample_at_one_second()
    {
        var recording = new GhostRecording(1f);
        var distance = 0f;
        for (var frame = 0; frame < 4; frame++)
        {
            // Dividing by 3.6 turns km/h into m/s, so a frame adds about 0.694 m and four of them
            // about 2.778 m.
            distance += 10f / 3.6f * 0.25f;
            recording.Record(0.25f, distance, 10f);
        }

        Assert.Equal(2, recording.Samples.Count);
        Assert.Equal(1f, recording.Samples[1].time);
        Assert.Equal(10f / 3.6f, recording.Samples[1].distance, 4);
        Assert.Equal(10f, recording.Samples[1].speed);
    }

    [Fact]
    public void A_long_step_fills_every_grid_time_it_passed_by_interpolation()
    {
        var recording = new GhostRecording(1f);

        // The step runs from 0 m and 0 km/h to 35 m and 7 km/h. The grid time 1 s is 1/3.5 of the
        // way, which gives 10 m and 2 km/h. The half second after 3 s adds no sample but does
        // count in TotalTime.
        recording.Record(3.5f, 35f, 7f);

        Assert.Equal([0f, 1f, 2f, 3f], recording.Samples.Select(s => s.time));
        Assert.Equal([0f, 10f, 20f, 30f], recording.Samples.Select(s => MathF.Round(s.distance, 3)));
        Assert.Equal([0f, 2f, 4f, 6f], recording.Samples.Select(s => MathF.Round(s.speed, 3)));
        Assert.Equal(3.5f, recording.TotalTime);
    }

    /// <summary>
    /// 70000 m and 300 km/h are more than the run file's header can hold, which has two bytes for
    /// the top distance and one for the top speed.
    /// </summary>
    [Theory]
    [InlineData(70000f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(10f, 300f)]
    [InlineData(10f, -0.5f)]
    public void Out_of_range_samples_are_dropped_with_a_line_and_change_nothing(float distance, float speed)
    {
        var recording = new GhostRecording(1f);
        var output = new StringWriter();
        var original = Console.Out;
        // Console.Out belongs to the whole process, so it is put back even if Record throws.
        Console.SetOut(output);
        try
        {
            recording.Record(5f, distance, speed);
        }
        finally
        {
            Console.SetOut(original);
        }

        Assert.Single(recording.Samples);
        // The 5 s of the dropped call are not counted either, unlike those of a distance that goes
        // backwards.
        Assert.Equal(0f, recording.TotalTime);
        Assert.Equal($"Sample data out of range with distance {distance} and speed: {speed}", output.ToString().TrimEnd());
    }

    /// <summary>
    /// NaN is neither below nor above a bound, so a check made of such comparisons alone would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.NaN)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(70_000f, 10f)]
    public void A_flood_of_samples_out_of_range_or_not_a_number_adds_nothing_and_writes_one_line(float distance, float speed)
    {
        var output = new StringWriter();
        // Report takes the line for this one recording, so the console need not be swapped.
        var recording = new GhostRecording(1f) { Report = output };

        for (var frame = 0; frame < 600; frame++)
            recording.Record(1f / 60, distance, speed);

        Assert.Single(recording.Samples);
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_distance_that_goes_backwards_counts_the_time_but_adds_no_sample()
    {
        var recording = new GhostRecording(1f);
        recording.Record(1f, 5f, 10f);

        // The grid time 2 s is passed here without a sample, so the sample count can fall behind
        // TotalTime.
        recording.Record(1f, 4f, 10f);

        Assert.Equal(2, recording.Samples.Count);
        Assert.Equal(2f, recording.TotalTime);
    }

    [Fact]
    public void The_run_file_has_the_documented_bytes()
    {
        var recording = new GhostRecording(1f);
        // One step of 2 s gives samples at 0, 1 and 2 s, the middle one by interpolation.
        recording.Record(2f, 100f, 12.5f);

        var bytes = recording.getBinaryData();

        // Numbers of two bytes have the low byte first: 0xE8, 0x03 is 1000. A sample is a fraction
        // of the run's top values, scaled to 65535 for distance and 255 for speed and cut to a
        // whole number, so 127.5 becomes 127.
        byte[] expected =
        [
            0x0D, 0x0A, 0x0E, 0x0D, // magic
            2, 0, 11, 9, 0,         // version, chunk id, header size, 3 x 3 data bytes
            3, 0,                   // 3 samples
            12,                     // max speed 12.5, halves to even
            100, 0,                 // max distance
            0xE8, 0x03,             // 1000 ms
            0x00, 0x00, 0,          // (0 m, 0 km/h)
            0xFF, 0x7F, 127,        // (50 m, 6.25 km/h): 65535/100*50, 255/12.5*6.25
            0xFE, 0xFF, 255,        // (100 m, 12.5 km/h): 65535f/100f*100f is just below 65535 in 32-bit floats
        ];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void A_written_run_loads_back_on_the_same_grid_with_the_last_speed_at_zero()
    {
        var recording = new GhostRecording(1f);
        var distance = 0f;
        for (var second = 1; second <= 30; second++)
        {
            // 3 m in a second is 10.8 km/h; the run ends at 90 m.
            distance += 3f;
            recording.Record(1f, distance, 10.8f);
        }

        var loaded = new GhostRecording(recording.getBinaryData());

        Assert.Equal(recording.Samples.Count, loaded.Samples.Count);
        Assert.Equal(1f, loaded.TimeInterval);
        // The recording lasted 30 s, but its 31 samples load as 31 s, one interval past the last
        // sample's time.
        Assert.Equal(31f, loaded.TotalTime);
        for (var i = 0; i < loaded.Samples.Count; i++)
        {
            Assert.Equal(recording.Samples[i].time, loaded.Samples[i].time);
            // Distances are stored as scaled whole numbers, so they are compared within 1% of the
            // 90 m, that is 0.9 m.
            Assert.Equal(recording.Samples[i].distance, loaded.Samples[i].distance, 0.01f * 90);
        }
        Assert.Equal(0f, loaded.Samples[^1].speed);
        // The header keeps the top speed as a whole number (11), while the codes were scaled to 10.8.
        Assert.Equal(11f, loaded.Samples[^2].speed, 0.01f);
    }

    /// <summary>
    /// Byte 4 is the version, byte 0 the first of the magic number and byte 5 the chunk id.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(0, 0x0E)]
    [InlineData(5, 1)]
    public void A_file_that_is_not_a_run_file_loads_nothing(int offset, byte value)
    {
        var bytes = new GhostRecording(1f).getBinaryData();
        bytes[offset] = value;

        // The unchanged bytes would load the sample at 0 s, so an empty list shows that the file
        // was refused.
        Assert.Empty(new GhostRecording(bytes).Samples);
    }

    [Fact]
    public void Data_that_ends_early_keeps_the_samples_read_before_the_end()
    {
        var recording = new GhostRecording(1f);
        recording.Record(4f, 40f, 10f);
        var bytes = recording.getBinaryData();

        // Keeps the 16-byte header, two samples of three bytes and one byte of the third. The
        // header still announces five samples, and the incomplete one must not be loaded.
        var loaded = new GhostRecording(bytes[..(16 + 3 * 2 + 1)]);

        Assert.Equal(2, loaded.Samples.Count);
        Assert.Empty(new GhostRecording(bytes[..10]).Samples);
        Assert.Empty(new GhostRecording("/nonexistent/run.bin").Samples);
    }

    /// <summary>
    /// .NET's file calls reject an empty path, null and a NUL character with an exception, and "/"
    /// is a directory; these must end in the same warning as a missing file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("run\0.bin")]
    [InlineData("/nonexistent/run.bin")]
    [InlineData("/")]
    public void A_path_that_reads_no_file_is_logged_and_leaves_the_recording_empty(string? path)
    {
        using var log = LogCapture.Start();

        var loaded = new GhostRecording(path);

        Assert.Empty(loaded.Samples);
        Assert.Equal(0, loaded.TotalTime);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[GhostRecording] The run file '", StringComparison.Ordinal));
    }
}
