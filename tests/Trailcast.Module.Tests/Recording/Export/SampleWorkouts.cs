using Ostrel;
using Ostrel.Export;

namespace Trailcast.Module.Tests.Recording.Export;

/// <summary>Workouts made second by second from a few stretches of steady effort, as the recorder would keep them.</summary>
internal static class SampleWorkouts
{
    /// <summary>A stretch: how long, at what speed, heart rate, cadence, power and grade.</summary>
    public readonly record struct Stretch(int Seconds, float Kmh, byte HeartRate, byte Cadence, ushort Power, short GradeHundredths);

    public static readonly DateTime Start = new(2026, 11, 3, 7, 15, 0, DateTimeKind.Utc);

    /// <summary>The recording and its details, a lap at the start of every stretch after the first; calories rise 0.2 kcal a second.</summary>
    public static (GhostRecording Recording, RunDetails Details) Make(RunSport sport, params Stretch[] stretches)
    {
        var recording = new GhostRecording(1f);
        var details = new RunDetails(Start, sport);
        details.Add(Detail(stretches[0], 0));
        var distance = 0f;
        var seconds = 0;
        for (var s = 0; s < stretches.Length; s++)
        {
            if (s > 0)
                details.StartLap();
            var stretch = stretches[s];
            for (var i = 0; i < stretch.Seconds; i++)
            {
                distance += stretch.Kmh / 3.6f;
                seconds++;
                recording.Record(1f, distance, stretch.Kmh);
                details.Add(Detail(stretch, seconds));
            }
        }
        return (recording, details);
    }

    public static WorkoutTrack Track(RunSport sport, params Stretch[] stretches)
    {
        var (recording, details) = Make(sport, stretches);
        // Through the files, as an export reads them.
        var loaded = new GhostRecording(recording.getBinaryData());
        var parsed = RunDetails.TryParse(details.ToBytes(), out var problem) ?? throw new InvalidOperationException(problem);
        return new WorkoutTrack(loaded, parsed, DateTime.UnixEpoch);
    }

    private static RunDetailSample Detail(Stretch stretch, int second) =>
        new(stretch.HeartRate, stretch.Cadence, stretch.Power, stretch.GradeHundredths, (ushort)(second / 5));
}
