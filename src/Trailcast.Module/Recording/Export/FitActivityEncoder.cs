namespace Ostrel.Export;

/// <summary>
/// A workout as a FIT activity file: the file's id and the device, a timer start, one record a
/// sample, a lap for each interval, a timer stop, the session and the activity, in that order.
/// </summary>
public static class FitActivityEncoder
{
    /// <summary>The product number of this player in the files it writes (manufacturer "development").</summary>
    public const ushort Product = 1;

    /// <summary>The player's version in the files it writes, × 100.</summary>
    public const ushort SoftwareVersion = 100;

    private const long Absent = FitWriter.Invalid;

    public static byte[] Encode(WorkoutTrack track)
    {
        var writer = new FitWriter();
        var start = FitTime(track.StartUtc);
        var end = start + (long)Math.Round((track.Count - 1) * (double)track.Interval);
        var cycling = track.Sport == RunSport.IndoorCycling;
        long sport = cycling ? FitLayout.SportCycling : FitLayout.SportRunning;
        long subSport = cycling ? FitLayout.SubSportIndoorCycling : FitLayout.SubSportTreadmill;

        writer.Write(FitLayout.FileId, FitLayout.FileActivity, FitLayout.ManufacturerDevelopment, Product, SerialNumber(track.StartUtc), start);
        writer.Write(FitLayout.DeviceInfo, start, 0, FitLayout.ManufacturerDevelopment, Product, SoftwareVersion);
        writer.Write(FitLayout.Event, start, FitLayout.EventTimer, FitLayout.EventTypeStart);

        for (var lapIndex = 0; lapIndex < track.Laps.Count; lapIndex++)
        {
            var (first, last) = track.Laps[lapIndex];
            // Each lap's records: its first sample belongs to the lap before, except the workout's first.
            for (var i = lapIndex == 0 ? first : first + 1; i <= last; i++)
                WriteRecord(writer, track, i, start);
            var lapFigures = track.Summarize(first, last);
            var lapEnd = start + (long)Math.Round(last * (double)track.Interval);
            writer.Write(FitLayout.Lap,
                lapEnd, lapIndex, FitLayout.EventLap, FitLayout.EventTypeStop,
                start + (long)Math.Round(first * (double)track.Interval),
                Milliseconds(lapFigures.Seconds), Milliseconds(lapFigures.Seconds), Centimetres(lapFigures.Metres),
                lapFigures.Calories, MillimetresPerSecond(lapFigures.AverageSpeedKmh), MillimetresPerSecond(lapFigures.TopSpeedKmh),
                Rounded(lapFigures.AverageHeartRate), lapFigures.TopHeartRate ?? Absent, Rounded(lapFigures.AverageCadence),
                Rounded(lapFigures.AveragePower), (long)Math.Round(lapFigures.ClimbMetres),
                lapIndex == track.Laps.Count - 1 ? FitLayout.LapTriggerSessionEnd : FitLayout.LapTriggerManual,
                sport, subSport);
        }

        writer.Write(FitLayout.Event, end, FitLayout.EventTimer, FitLayout.EventTypeStopAll);
        var total = track.Total;
        writer.Write(FitLayout.Session,
            end, 0, FitLayout.EventSession, FitLayout.EventTypeStop, start, sport, subSport,
            Milliseconds(total.Seconds), Milliseconds(total.Seconds), Centimetres(total.Metres), total.Calories,
            MillimetresPerSecond(total.AverageSpeedKmh), MillimetresPerSecond(total.TopSpeedKmh),
            Rounded(total.AverageHeartRate), total.TopHeartRate ?? Absent, Rounded(total.AverageCadence),
            Rounded(total.AveragePower), (long)Math.Round(total.ClimbMetres), 0, track.Laps.Count,
            FitLayout.SessionTriggerActivityEnd);
        var localOffset = (long)TimeZoneInfo.Local.GetUtcOffset(track.StartUtc).TotalSeconds;
        writer.Write(FitLayout.Activity,
            end, Milliseconds(total.Seconds), 1, FitLayout.ActivityManual, FitLayout.EventActivity, FitLayout.EventTypeStop,
            end + localOffset);
        return writer.ToArray();
    }

    private static void WriteRecord(FitWriter writer, WorkoutTrack track, int index, long start)
    {
        var sample = track.Sample(index);
        var detail = track.Detail(index);
        (double Latitude, double Longitude)? position = track.Positions?.At(sample.distance);
        writer.Write(FitLayout.Record,
            start + (long)Math.Round(index * (double)track.Interval),
            Centimetres(sample.distance),
            MillimetresPerSecond(sample.speed),
            detail.HasHeartRate ? detail.HeartRate : Absent,
            detail.HasCadence ? detail.Cadence : Absent,
            detail.HasPower ? detail.Power : Absent,
            detail.HasGrade ? detail.GradeHundredths : Absent,
            track.HasDetails ? detail.Calories : Absent,
            position is { } p ? Semicircles(p.Latitude) : Absent,
            position is { } q ? Semicircles(q.Longitude) : Absent);
    }

    /// <summary>Seconds since the FIT epoch.</summary>
    public static long FitTime(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds() - FitLayout.EpochOffsetSeconds;

    // Training logs tell files of one device apart by serial number and creation time; the start in
    // seconds gives a different number to every workout.
    private static long SerialNumber(DateTime startUtc) => Math.Max(1, FitTime(startUtc) & 0x7FFFFFFF);

    private static long Semicircles(double degrees) => (long)Math.Round(degrees * FitLayout.SemicirclesPerDegree);

    private static long Milliseconds(double seconds) => (long)Math.Round(seconds * 1000);

    private static long Centimetres(double metres) => (long)Math.Round(metres * 100);

    private static long MillimetresPerSecond(double kmh) => (long)Math.Round(kmh / 3.6 * 1000);

    private static long Rounded(double? value) => value is { } v ? (long)Math.Round(v) : Absent;
}
