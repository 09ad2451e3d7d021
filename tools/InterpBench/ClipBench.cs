/*
 * Lets ClipInputs split the clip into input and truth and build the references, then scores five
 * methods per in-between until one of the videos runs out. Names, scores and pictures are parallel
 * arrays: one index means the same method in all three, and the fixed indices used here rely on
 * that order. The worst frames are gathered during the loop, while the CSV, the choice of the
 * better minterpolate, the crops and the table need the complete scores and come after it.
 */
using System.Globalization;
using System.Text;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// "--clip FILE": scores repeat, blend, both minterpolate variants and ours on any video's
/// in-between frames (its odd frames, from its even ones at f = 0.5), and writes the table, a
/// per-frame CSV and crops of ours' three worst frames beside the better minterpolate's.
/// </summary>
sealed class ClipBench(string root, string clip, string work, int frameHeight, double seconds, string shaderPath, bool keepReferences, bool keepRoute, bool fineField)
{
    /// <summary>
    /// Index of the shader's result: repeat, blend and the two minterpolate variants take 0 to 3.
    /// Another variant would move it, and the reference readers would have to grow with it.
    /// </summary>
    const int Ours = 4;

    public int Run()
    {
        var inputs = new ClipInputs(root, clip, work, frameHeight, seconds, fineField);
        inputs.Prepare(keepReferences, keepRoute);
        // Width is set only by Prepare, so these sizes can't be read earlier.
        int width = inputs.Width, pictureHeight = inputs.PictureHeight, routeHeight = inputs.RouteFrameHeight, rows = routeHeight - pictureHeight;
        int pictureBytes = width * pictureHeight * 4, frameBytes = width * routeHeight * 4;

        string[] names = ["repeat", "blend", .. ClipInputs.MinterpolateVariants.Select(v => v.Name), "ours"];
        var scores = names.Select(n => new MethodScore(n)).ToArray();
        var pictures = names.Select(_ => new byte[pictureBytes]).ToArray();
        var truth = new byte[pictureBytes];
        byte[] a = new byte[frameBytes], b = new byte[frameBytes];
        var quality = new ImageQuality(width, pictureHeight);
        var worst = new WorstFrames(3, width, pictureHeight, names.Length);

        using var truthReader = new FrameReader(inputs.Truth, width, pictureHeight, asLimitedBt709: true);
        using var route = new FrameReader(inputs.Route, width, routeHeight, asLimitedBt709: true);
        // Same order as the names from index 1 on, because ReadInBetweens pairs reader r with
        // picture 1 + r.
        FrameReader[] references = [.. new[] { inputs.Blend, inputs.MinterpolateDefault, inputs.MinterpolateBest }
            .Select(path => new FrameReader(path, width, pictureHeight, asLimitedBt709: true))];
        int frame = 0;
        try
        {
            using var pass = new ShaderPass(shaderPath, width, routeHeight, rows);
            if (!route.Read(a)) throw new ToolException("the prepared route is empty");
            // The estimate only feeds the progress display, with at least 1 as its total; the
            // videos themselves decide when the loop ends.
            var progress = new ProgressReport("InterpBench scoring", Math.Max(1, VideoProbe.Of(inputs.Truth).FrameCountEstimate));
            // Every reference's even frames are the input frames themselves: skipped. minterpolate stops a
            // frame or two before the end, so the run ends with the first video that does.
            while (truthReader.Read(truth) && route.Read(b) && ReadInBetweens(references, pictures))
            {
                quality.SetTruth(truth);
                Array.Copy(a, pictures[0], pictureBytes);
                pass.Upload(a, b);
                pass.Render(0.5f);
                pass.ReadBack(pictures[Ours]);
                for (int m = 0; m < names.Length; m++) scores[m].Add(quality.Score(pictures[m]));
                // Must follow the scoring line, since FramePsnr[^1] is the value just added for
                // this frame. The picture buffers are refilled on the next turn.
                worst.Offer(frame, scores[Ours].FramePsnr[^1], truth, pictures);
                (a, b) = (b, a);
                progress.Update(++frame);
            }
            progress.Done(frame);
        }
        finally
        {
            // The array has no using of its own, so its ffmpeg readers are disposed here even when
            // scoring throws.
            foreach (var reader in references) reader.Dispose();
        }
        if (frame == 0) throw new ToolException($"{clip} gave no in-between frame to score");

        WriteCsv(Path.Combine(work, "frames.csv"), scores);
        // The higher mean PSNR decides, and a tie goes to the default settings. IndexOf below
        // turns the chosen score back into its picture index.
        var minterpolate = scores[2].Psnr >= scores[3].Psnr ? scores[2] : scores[3];
        var crops = worst.Write(work, Ours, Array.IndexOf(scores, minterpolate));
        PrintTable(scores, minterpolate, width, routeHeight);
        Console.WriteLine($"per-frame scores: {Path.Combine(work, "frames.csv")}");
        Console.WriteLine($"ours' worst frames, truth | ours | {minterpolate.Name}:");
        foreach (string crop in crops) Console.WriteLine($"  {crop}");
        return 0;
    }

    // Reference r's next in-between goes to pictures[1 + r], past the input frame before it.
    static bool ReadInBetweens(FrameReader[] references, byte[][] pictures)
    {
        // Two reads into one buffer: the second overwrites the input frame with the in-between. On
        // the first turn frame 0 is dropped and frame 1 kept, on the next 2 and 3. After a false
        // some readers have moved on and others not, so the caller has to stop.
        for (int r = 0; r < references.Length; r++)
            if (!references[r].Read(pictures[1 + r]) || !references[r].Read(pictures[1 + r])) return false;
        return true;
    }

    void PrintTable(MethodScore[] scores, MethodScore minterpolate, int width, int height)
    {
        var ours = scores[Ours];
        Console.WriteLine();
        Console.WriteLine($"{Path.GetFileName(clip)} at {width}x{height}: {ours.Frames} in-between frames at f = 0.5, luma against the true odd frames");
        Console.WriteLine("| method | PSNR dB | worst 5 % dB | SSIM | worst 5 % SSIM | vs better minterpolate dB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var s in scores)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Name} | {s.Psnr:F2} | {s.WorstPsnr:F2} | {s.Ssim:F4} | {s.WorstSsim:F4} | {s.Psnr - minterpolate.Psnr:+0.00;-0.00;0.00} |"));
        // The verdicts use unrounded values: a lead of 0.496 dB prints as +0.50 but is missed.
        // They are only printed and don't change the exit code.
        bool ahead = ours.Psnr - minterpolate.Psnr >= 0.5, worstOk = ours.WorstPsnr >= minterpolate.WorstPsnr, ssimOk = ours.Ssim >= minterpolate.Ssim;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ours against {minterpolate.Name}: mean {ours.Psnr - minterpolate.Psnr:+0.00;-0.00} dB (target >= +0.5: {Verdict(ahead)}), " +
            $"worst 5 % {ours.WorstPsnr - minterpolate.WorstPsnr:+0.00;-0.00} dB ({Verdict(worstOk)}), SSIM {ours.Ssim - minterpolate.Ssim:+0.0000;-0.0000} ({Verdict(ssimOk)})"));
    }

    static string Verdict(bool met) => met ? "met" : "missed";

    static void WriteCsv(string path, MethodScore[] scores)
    {
        var text = new StringBuilder("frame");
        // Spaces in names become underscores, giving columns such as minterpolate_aobmc_psnr.
        foreach (var s in scores) text.Append(CultureInfo.InvariantCulture, $",{s.Name.Replace(' ', '_')}_psnr,{s.Name.Replace(' ', '_')}_ssim");
        text.Append('\n');
        // The first method's count fits all of them, because each scored frame adds one value to
        // every method. Row k lies between input frames k and k + 1.
        for (int k = 0; k < scores[0].Frames; k++)
        {
            text.Append(k);
            foreach (var s in scores) text.Append(CultureInfo.InvariantCulture, $",{s.FramePsnr[k]:F3},{s.FrameSsim[k]:F5}");
            text.Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }
}
