using System.Diagnostics;

namespace Trailcast.MotionField;

/// <summary>Prints "frames done / total, fps, ETA" to standard error about twice a second.</summary>
public sealed class ProgressReport(string label, int total)
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    long _lastPrintMs = -1000;

    public void Update(int done)
    {
        long now = _clock.ElapsedMilliseconds;
        if (now - _lastPrintMs < 500 && done < total) return;
        _lastPrintMs = now;
        double fps = done / Math.Max(1e-3, now / 1000.0);
        string eta = total > done && fps > 0 ? TimeSpan.FromSeconds((total - done) / fps).ToString(@"m\:ss") : "0:00";
        Console.Error.Write($"\r{label}: {done}/{total} frames, {fps:F1} fps, ETA {eta}   ");
    }

    /// <summary>Ends the progress line with the total time.</summary>
    public void Done(int done)
    {
        Update(done);
        Console.Error.WriteLine($"\n{label}: {done} frames in {_clock.Elapsed.TotalSeconds:F1} s");
    }
}
