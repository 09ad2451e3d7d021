using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// "shift-check DX DY [HEIGHT]": a textured picture moved by a known whole-frame shift, with that shift as its
/// field, encoded as a route video and interpolated at f = 0.5 through the shader; the output
/// must be the picture moved by half the shift. Prints the shift that matches best.
/// </summary>
static class ShiftCheck
{
    public static int Run(string shaderPath, string work, int shiftX, int shiftY, int h)
    {
        int w = MotionRows.FrameWidthFor(h, 16.0 / 9.0);
        var layout = FieldLayout.ForFrame(w, h);
        Directory.CreateDirectory(work);
        string video = Path.Combine(work, "shift-check.mp4");
        var frame = new YuvFrame(w, h);
        var grid = new VectorGrid(layout);
        Array.Fill(grid.X, shiftX);
        Array.Fill(grid.Y, shiftY);
        using (var encoder = RouteEncoder.Start(video, layout, 30))
        {
            for (int k = 0; k < 2; k++)
            {
                for (int y = 0; y < layout.PictureHeight; y++)
                    for (int x = 0; x < w; x++)
                        frame.Luma[y * w + x] = Texture(x - k * shiftX, y - k * shiftY);
                frame.Cb.Fill(128);
                frame.Cr.Fill(128);
                FieldWriter.Write(layout, grid, frame);
                encoder.Write(frame);
            }
            encoder.Finish();
        }
        var a = new byte[w * h * 4];
        var b = new byte[w * h * 4];
        using (var reader = new FrameReader(video, w, h))
            if (!reader.Read(a) || !reader.Read(b)) throw new ToolException("shift-check video unreadable");
        var output = new byte[w * layout.PictureHeight * 4];
        using var pass = new ShaderPass(shaderPath, w, h, layout.MotionRows);
        pass.Upload(a, b);
        pass.Render(0.5f);
        pass.ReadBack(output);
        if (shiftX == 0 && shiftY == 0)
        {
            // A zero field gives the cross-fade of the same pixels, (A + B) / 2, with the coding
            // noise by which the two decoded frames differ evened out: the in-between may leave
            // the cross-fade by no more than the frames' own largest disagreement (and rounding).
            int worst = 0, noise = 0;
            for (int i = 0; i < output.Length; i++)
                if (i % 4 != 3)
                {
                    worst = Math.Max(worst, Math.Abs(2 * output[i] - a[i] - b[i]));
                    noise = Math.Max(noise, Math.Abs(a[i] - b[i]));
                }
            Console.WriteLine($"still picture: largest difference between the in-between and (A + B) / 2: {worst / 2.0} (of 255); between A and B: {noise}");
            return worst <= 2 * noise + 1 ? 0 : 1;
        }
        var (bx, by) = BestShift(a, output, w, w / 2, layout.PictureHeight / 2, Math.Min(64, layout.PictureHeight / 2 - 30));
        Console.WriteLine($"{w}x{h}, field ({shiftX}, {shiftY}) px: in-between matches frame A moved by ({bx}, {by}) px; expected ({shiftX / 2.0:0.#}, {shiftY / 2.0:0.#})");
        return 2 * bx == shiftX && 2 * by == shiftY ? 0 : 1;
    }

    static byte Texture(int x, int y) =>
        (byte)(128 + 50 * Math.Sin(x * 0.05) * Math.Cos(y * 0.043) + 30 * Math.Sin((x + 2 * y) * 0.11));

    // Whole-pixel shift s of A (output(p) ~ A(p - s)) that best matches around (cx, cy), by luma SAD.
    static (int X, int Y) BestShift(byte[] a, byte[] output, int w, int cx, int cy, int radius)
    {
        double best = double.MaxValue;
        (int, int) result = (0, 0);
        for (int sy = -25; sy <= 25; sy++)
            for (int sx = -25; sx <= 25; sx++)
            {
                double sad = 0;
                for (int y = -radius; y < radius; y += 2)
                    for (int x = -radius; x < radius; x += 2)
                        sad += Math.Abs(output[((cy + y) * w + cx + x) * 4 + 1] - a[((cy + y - sy) * w + cx + x - sx) * 4 + 1]);
                if (sad < best) (best, result) = (sad, (sx, sy));
            }
        return result;
    }
}
