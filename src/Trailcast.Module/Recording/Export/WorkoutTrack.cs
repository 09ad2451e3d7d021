namespace Ostrel.Export;

/// <summary>
/// A kept run as a training log sees it: the run file's samples (time, distance, speed) joined
/// with its side file's details where there is one, its start, its machine and its intervals.
/// A run file without details (an older one, or one whose side file was lost) still gives time,
/// distance and speed; its start is then the time given for it (the file's own).
/// </summary>
public sealed class WorkoutTrack
{
    private static readonly RunDetailSample NoDetails = new(RunDetailSample.NoHeartRate, RunDetailSample.NoCadence, RunDetailSample.NoPower, RunDetailSample.NoGrade, 0);

    private readonly GhostRecording _recording;
    private readonly RunDetails? _details;

    public WorkoutTrack(GhostRecording recording, RunDetails? details, DateTime fallbackStartUtc)
    {
        if (recording.Samples.Count == 0)
            throw new ArgumentException("a workout needs at least one sample", nameof(recording));
        _recording = recording;
        _details = details;
        StartUtc = details?.StartUtc ?? fallbackStartUtc;
        Sport = details?.Sport ?? RunSport.TreadmillRunning;
        var laps = new List<(int, int)>();
        var first = 0;
        foreach (var start in details?.LapStarts ?? [])
        {
            if (start <= first || start >= Count - 1)
                continue;
            laps.Add((first, start));
            first = start;
        }
        laps.Add((first, Count - 1));
        Laps = laps;
    }

    public DateTime StartUtc { get; }

    public RunSport Sport { get; }

    /// <summary>Where on the earth the route's metres are, when its GPS track is known: the export writes positions then.</summary>
    public RoutePositions? Positions { get; init; }

    /// <summary>The route's name, when the run's details know it.</summary>
    public string? RouteName => _details?.RouteName;

    /// <summary>True when the console's heart rate, cadence, power, grade and calories came with the run.</summary>
    public bool HasDetails => _details is not null;

    /// <summary>Seconds between samples.</summary>
    public float Interval => _recording.TimeInterval;

    /// <summary>The number of samples.</summary>
    public int Count => _recording.Samples.Count;

    /// <summary>Each interval as its first and last sample (the last is the next one's first).</summary>
    public IReadOnlyList<(int First, int Last)> Laps { get; }

    /// <summary>The whole workout's figures.</summary>
    public WorkoutFigures Total => Summarize(0, Count - 1);

    public GhostSample Sample(int index) => _recording.Samples[index];

    /// <summary>The console's values at a sample, or "none" for each when the run has no details for it.</summary>
    public RunDetailSample Detail(int index) => _details is { } details && index < details.Count ? details[index] : NoDetails;

    /// <summary>
    /// The figures of the stretch from sample `first` to sample `last`. Its time and distance run
    /// from the one to the other; its rates are those of the samples after `first` (the last of the
    /// stretch before), or from the very first on a stretch that starts the workout.
    /// </summary>
    public WorkoutFigures Summarize(int first, int last)
    {
        double topSpeed = 0, heartRateSum = 0, cadenceSum = 0, powerSum = 0, ascent = 0;
        int topHeartRate = 0, heartRates = 0, cadences = 0, powers = 0;
        for (var i = first == 0 ? 0 : first + 1; i <= last; i++)
        {
            var sample = Sample(i);
            var detail = Detail(i);
            topSpeed = Math.Max(topSpeed, sample.speed);
            if (detail.HasHeartRate)
            {
                heartRateSum += detail.HeartRate;
                heartRates++;
                topHeartRate = Math.Max(topHeartRate, detail.HeartRate);
            }
            if (detail.HasCadence)
            {
                cadenceSum += detail.Cadence;
                cadences++;
            }
            if (detail.HasPower)
            {
                powerSum += detail.Power;
                powers++;
            }
            if (i > first && detail.HasGrade && detail.GradeHundredths > 0)
                ascent += detail.GradePercent / 100 * (sample.distance - Sample(i - 1).distance);
        }
        var seconds = (last - first) * (double)Interval;
        var metres = (double)Sample(last).distance - Sample(first).distance;
        var calories = Math.Max(0, Detail(last).Calories - (first == 0 ? 0 : Detail(first).Calories));
        return new WorkoutFigures(
            seconds,
            metres,
            seconds > 0 ? metres / seconds * 3.6 : 0,
            topSpeed,
            heartRates > 0 ? heartRateSum / heartRates : null,
            heartRates > 0 ? topHeartRate : null,
            cadences > 0 ? cadenceSum / cadences : null,
            powers > 0 ? powerSum / powers : null,
            calories,
            ascent);
    }
}

/// <summary>What a stretch of a workout adds up to. Speeds in km/h; a figure the console did not report is null.</summary>
public readonly record struct WorkoutFigures(
    double Seconds,
    double Metres,
    double AverageSpeedKmh,
    double TopSpeedKmh,
    double? AverageHeartRate,
    int? TopHeartRate,
    double? AverageCadence,
    double? AveragePower,
    int Calories,
    double ClimbMetres);
