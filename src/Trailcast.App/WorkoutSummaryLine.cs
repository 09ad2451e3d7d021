/*
 * Builds the closing log line from the console's state, which the session captures before teardown
 * and reads after the loop ends.
 */
using System.Globalization;
using Trailcast.Workout;

namespace Trailcast.App;

/// <summary>The one line the player leaves at the end of a workout: its time, its distance and what became of the result.</summary>
public static class WorkoutSummaryLine
{
    public static string For(KinetConnection console)
    {
        // Rounded before formatting because the format drops fractions: 59.6 s becomes 60 and
        // prints 1:00, and 3599.6 s prints 1:00:00. A negative time counts as zero.
        var time = TimeSpan.FromSeconds(Math.Max(0, Math.Round(console.ElapsedTimeSeconds)));
        var clock = time.TotalHours >= 1 ? time.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : time.ToString(@"m\:ss", CultureInfo.InvariantCulture);
        // Only labels the number: the distance is printed below without conversion.
        var unit = console.UsesMetricSystem ? "km" : "mi";
        var result = console.ResultOutcome switch
        {
            WorkoutResultOutcome.Sent => $"the result went to the host with the run file {console.runRecorder?.RunFilePath}",
            WorkoutResultOutcome.TooShort => "no result sent: the workout was too short to keep (under 100 m or 10 s)",
            WorkoutResultOutcome.RunFileNotWritten => "no result sent: the run file could not be written (the log says why)",
            WorkoutResultOutcome.Failed => $"sending the result failed: {console.ResultFailure}",
            _ => "no result sent: there is no host",
        };
        return string.Create(CultureInfo.InvariantCulture, $"[Player] Workout over: {clock}, {console.Distance:0.00} {unit}; {result}.");
    }
}
