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
}
