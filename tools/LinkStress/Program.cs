using System.Diagnostics;
using System.Globalization;
using Trailcast.Tools.LinkStress;

// Runs long workouts of the player in a window on the host link, the way a console would drive
// it, and tells whether each one ended cleanly. A crash leaves a core dump from the runtime's
// createdump and its crash report in the output folder.
try
{
    var options = StressOptions.Parse(args);
    Directory.CreateDirectory(options.OutputFolder);
    Console.WriteLine($"LinkStress: {options.Runs} run(s) of {options.Minutes.ToString(CultureInfo.InvariantCulture)} min, {options.Parallel} at once, route {options.Video}, output {options.OutputFolder}");
    var results = new StressResult[options.Runs];
    var next = -1;
    var workers = Enumerable.Range(0, options.Parallel).Select(_ => new Thread(() =>
    {
        int index;
        while ((index = Interlocked.Increment(ref next)) < options.Runs)
        {
            results[index] = new StressWorkout(options, index + 1).Run();
            Console.WriteLine(results[index].Summary);
        }
    })).ToArray();
    foreach (var worker in workers)
        worker.Start();
    foreach (var worker in workers)
        worker.Join();
    var clean = results.Count(r => r.Clean);
    Console.WriteLine($"LinkStress: {clean} of {options.Runs} run(s) ended cleanly; longest clean streak {StressResult.LongestStreak(results)}.");
    return clean == options.Runs ? 0 : 1;
}
catch (StressException exception)
{
    Console.Error.WriteLine($"LinkStress: {exception.Message}");
    return 2;
}
