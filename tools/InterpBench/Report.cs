/*
 * Prints the score table, then the shader's cost, then one summary line per "ours" method. The
 * targets are printed beside the measured differences for the reader to judge; nothing here
 * affects the exit code.
 */
namespace Trailcast.Tools.InterpBench;

/// <summary>The benchmark's table and its verdicts against the targets.</summary>
static class Report
{
    public static void Print(MethodScore[] scores, double shaderMs, double copyMs, int width, int height)
    {
        // The references are found by exact name, so renaming them in Benchmark makes First throw.
        var blend = scores.First(s => s.Name == "blend");
        var minterpolate = scores.First(s => s.Name == "minterpolate");
        Console.WriteLine();
        Console.WriteLine($"In-between frames at f = 0.5, {scores[0].Frames} frames, luma PSNR / SSIM against the true 60 fps frames");
        Console.WriteLine($"| {"method",-24} | {"PSNR dB",8} | {"SSIM",7} | {"vs blend",9} | {"vs minterp",10} |");
        Console.WriteLine($"|{new string('-', 26)}|{new string('-', 10)}|{new string('-', 9)}|{new string('-', 11)}|{new string('-', 12)}|");
        // The two-part format forces a sign on gains as well as losses, and a reference's
        // difference from itself shows as +0.00.
        foreach (var s in scores)
            Console.WriteLine($"| {s.Name,-24} | {s.Psnr,8:F2} | {s.Ssim,7:F4} | {s.Psnr - blend.Psnr,+8:+0.00;-0.00} | {s.Psnr - minterpolate.Psnr,+9:+0.00;-0.00} |");
        Console.WriteLine();
        // Passes per second is the inverse of the time: 4 ms gives 250.
        Console.WriteLine($"shader pass: {shaderMs:F2} ms per {width}x{height} frame on this GL ({copyMs:F2} ms for a plain copy pass, {shaderMs / copyMs:F1}x); " +
                          $"{1000 / shaderMs:F0} passes/s");
        foreach (var ours in scores.Where(s => s.Name.StartsWith("ours")))
            Console.WriteLine($"{ours.Name}: {ours.Psnr - blend.Psnr:+0.00;-0.00} dB vs blend (target >= +2), {ours.Psnr - minterpolate.Psnr:+0.00;-0.00} dB vs minterpolate (target >= -1), SSIM ratio vs minterpolate {ours.Ssim / minterpolate.Ssim:F3}");
    }
}
