using Ostrel;

namespace Trailcast.Module.Tests.Recording;

/// <summary>
/// The recording's storage against a run file written by the list of sample objects it replaced:
/// a ride of 25 minutes of frames (33 minutes of run with its stalls) (more samples than one storage chunk holds) recorded frame by frame must give
/// the same bytes, and the same samples, as then.
/// </summary>
public sealed class GhostRecordingStorageTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Recording", "Fixtures", "ride-25min.bin");

    // 25 minutes at 60 frames a second: a speed that wanders between 0 and 40 km/h, stops for a
    // while at minute 10, and a frame every 7 s that lasts 2.3 s (a stall) so some grid times are
    // filled by interpolation.
    internal static GhostRecording Ride()
    {
        var recording = new GhostRecording(1f);
        var distance = 0f;
        for (var frame = 0; frame < 25 * 60 * 60; frame++)
        {
            var passed = frame % 420 == 0 ? 2.3f : 1f / 60;
            var minutes = frame / 3600f;
            var speed = minutes is > 10 and < 11 ? 0 : 20 + 18 * MathF.Sin(minutes * 1.7f) + 2 * MathF.Sin(frame * 0.05f);
            distance += speed / 3.6f * passed;
            recording.Record(passed, distance, speed);
        }
        return recording;
    }

    [Fact]
    public void A_long_ride_writes_the_same_run_file_byte_for_byte()
    {
        var written = Ride().getBinaryData();

        Assert.Equal(File.ReadAllBytes(FixturePath), written);
    }

    [Fact]
    public void The_samples_of_a_long_ride_are_on_the_grid_and_read_back_from_its_run_file_within_the_file_s_resolution()
    {
        var ride = Ride();

        var read = GhostRunFile.TryRead(FixturePath, out var problem);

        Assert.Equal("", problem);
        Assert.NotNull(read);
        Assert.True(ride.Samples.Count > GhostSampleColumns.ChunkLength);
        Assert.Equal(ride.Samples.Count, read.Samples.Count);
        var maxDistance = ride.Samples.Max(s => s.distance);
        var maxSpeed = ride.Samples.Max(s => s.speed);
        for (var i = 0; i < ride.Samples.Count; i++)
        {
            Assert.Equal(i * 1f, ride.Samples[i].time);
            Assert.Equal(i * 1f, read.Samples[i].time);
            Assert.InRange(read.Samples[i].distance - ride.Samples[i].distance, -maxDistance / 65535 - 0.5f, 0.5f);
            if (i < ride.Samples.Count - 1)
                Assert.InRange(read.Samples[i].speed - ride.Samples[i].speed, -maxSpeed / 255 - 0.5f, 0.5f);
        }
        Assert.Equal(0, read.Samples[^1].speed);
    }
}
