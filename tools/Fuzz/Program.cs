using SharpFuzz;
using Trailcast.Platform.Logging;
using Trailcast.Tools.Fuzz;

// trailcast-fuzz TARGET            runs the target under afl-fuzz (input on standard input / shared memory)
// trailcast-fuzz TARGET FILE...     runs the target once on each file and says which ones fail
if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("usage: Trailcast.Fuzz TARGET [FILE...]; targets: " + string.Join(", ", Targets.All.Keys));
    return 2;
}
// Under the fuzzer no log sink is added: the readers' lines about what they refuse would only slow
// every execution down.
if (args.Length == 1)
{
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        target(memory.ToArray());
    });
    return 0;
}
Log.AddSink(new ConsoleLogSink());
var failures = 0;
foreach (var file in args[1..])
{
    try
    {
        target(File.ReadAllBytes(file));
    }
    catch (Exception exception)
    {
        failures++;
        Console.WriteLine($"{file}: {exception}");
    }
}
Console.WriteLine($"{args.Length - 1 - failures} passed, {failures} failed");
return failures == 0 ? 0 : 1;
