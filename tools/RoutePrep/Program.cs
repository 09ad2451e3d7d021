using Trailcast.MotionField;
using Trailcast.Tools.RoutePrep;

// Turns an ordinary video into a route video with a motion field (see docs/motion-field.md).
try
{
    return new RoutePreparation(Options.Parse(args)).Run();
}
catch (ToolException e)
{
    Console.Error.WriteLine($"\nRoutePrep: {e.Message}");
    return 1;
}
