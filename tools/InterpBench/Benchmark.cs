/*
 * Has BenchInputs make the videos, then walks them in lockstep, one in-between per turn. Five
 * pictures go through one shared buffer and are scored against the same truth frame: a repeat of
 * the earlier input, two ffmpeg references and two shader renders. The readers only move forward,
 * so each turn must take exactly two frames from a 60 fps video and one from a 30 fps route.
 * Timing and the printed table follow once the loop is done.
 */
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// Scores every method on the in-between frames (odd frames of the 60 fps truth) and prints the
/// table, the differences against the references and the shader's cost per 1080p frame. With
/// <paramref name="fineField"/> RoutePrep's route has a fine field; the exact field stays standard.
/// </summary>
sealed class Benchmark(string root, string work, double seconds, string shaderPath, bool reuse, bool perFrame, bool fineField)
{
    public int Run()
    {
        const int width = 1920, height = 1080;
        int rows = MotionRows.ForFrameHeight(height), pictureHeight = height - rows;
        // A fine field makes the route's frames taller while the picture keeps its size, so the
        // route has its own height and row count, and the exact route keeps the standard ones.
        int routeHeight = fineField ? MotionRows.FineFrameHeight(height) : height, routeRows = MotionRows.ForFrameHeight(routeHeight);
        var inputs = new BenchInputs(root, work, seconds, fineField);
        inputs.Prepare(width, pictureHeight, reuse);

        int pictureBytes = width * pictureHeight * 4, frameBytes = width * height * 4, routeBytes = width * routeHeight * 4;
        var truth = new byte[pictureBytes];
        var scratch = new byte[pictureBytes];
        var output = new byte[pictureBytes];
        byte[] a = new byte[routeBytes], b = new byte[routeBytes], exactA = new byte[frameBytes], exactB = new byte[frameBytes];
        // The order is fixed: the loop addresses these by index, 0 for repeat up to 4 for the
        // exact field.
        var scores = new[] { "repeat", "blend", "minterpolate", fineField ? "ours (RoutePrep fine)" : "ours (RoutePrep field)", "ours (exact field)" }.Select(n => new MethodScore(n)).ToArray();
        var quality = new ImageQuality(width, pictureHeight);

        using var truthReader = new FrameReader(inputs.GroundTruth, width, pictureHeight);
        using var route = new FrameReader(inputs.Route, width, routeHeight);
        using var exact = new FrameReader(inputs.ExactRoute, width, height);
        using var blend = new FrameReader(inputs.Blend, width, pictureHeight);
        using var minterpolate = new FrameReader(inputs.Minterpolate, width, pictureHeight);
        using var pass = new ShaderPass(shaderPath, width, routeHeight, routeRows);
        using var standardPass = fineField ? new ShaderPass(shaderPath, width, height, rows) : null;
        // Without a fine field both routes have the same frame layout, so one pass serves both.
        var exactPass = standardPass ?? pass;
        // The first input frame is read ahead, so that each turn needs only the later frame of its
        // pair.
        if (!route.Read(a) || !exact.Read(exactA)) throw new ToolException("the route videos are empty");
        // The last in-between is left out: minterpolate stops a few frames before the end.
        int total = (int)Math.Round(seconds * 30) - 2, sample = total / 2;
        var progress = new ProgressReport("InterpBench scoring", total);
        for (int k = 0; k < total; k++)
        {
            // The even frames of the 60 fps videos are the input frames themselves: skipped.
            bool ok = truthReader.Read(scratch) && truthReader.Read(truth) && route.Read(b) && exact.Read(exactB)
                      && blend.Read(scratch) && minterpolate.Read(scratch);
            if (!ok) throw new ToolException($"a video ended early, at in-between {k}");
            quality.SetTruth(truth);
            bool save = k == sample;
            if (save) Save("truth", truth, width, pictureHeight);

            // The picture lies in the top rows of a route frame, so copying its first pictureBytes
            // leaves the field out.
            Array.Copy(a, output, pictureBytes);
            Score(scores[0], output, save);
            Require(blend.Read(output), "blend");
            Score(scores[1], output, save);
            Require(minterpolate.Read(output), "minterpolate");
            Score(scores[2], output, save);
            pass.Upload(a, b);
            pass.Render(0.5f);
            pass.ReadBack(output);
            Score(scores[3], output, save);
            exactPass.Upload(exactA, exactB);
            exactPass.Render(0.5f);
            exactPass.ReadBack(output);
            Score(scores[4], output, save);

            (a, b) = (b, a);
            (exactA, exactB) = (exactB, exactA);
            progress.Update(k + 1);
        }
        progress.Done(total);

        // The pass may last have held the exact route's frames, so a pair from the prepared route
        // is loaded again before timing.
        pass.Upload(a, b);
        double shaderMs = pass.TimePerPass(40, useShader: true), copyMs = pass.TimePerPass(40, useShader: false);
        Report.Print(scores, shaderMs, copyMs, width, height);
        Console.WriteLine($"sample frames (in-between {sample}): {work}/sample-*.png");
        return 0;

        void Score(MethodScore score, byte[] picture, bool saveSample)
        {
            // Measures against the truth last given to SetTruth, which therefore has to run before
            // the first score of a turn.
            var result = quality.Score(picture);
            score.Add(result);
            if (perFrame) Console.Error.WriteLine($"frame {score.Frames - 1} {score.Name}: {result.Psnr:F2} dB {result.Ssim:F4}");
            // "ours (RoutePrep field)" is saved as "ours" and "ours (exact field)" as
            // "ours-exact", so the two don't overwrite each other.
            if (saveSample) Save(score.Name.Split(' ')[0] + (score.Name.Contains("exact") ? "-exact" : ""), picture, width, pictureHeight);
        }
    }

    void Save(string name, byte[] picture, int width, int height) =>
        PngWriter.Write(Path.Combine(work, $"sample-{name}.png"), picture, width, height);

    static void Require(bool ok, string what)
    {
        // Without this stop, output would still hold the previous method's picture, in whole or
        // part, and be scored under the wrong name.
        if (!ok) throw new ToolException($"the {what} video ended early");
    }
}
