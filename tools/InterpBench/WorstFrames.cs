namespace Trailcast.Tools.InterpBench;

/// <summary>
/// Keeps the in-between frames on which ours scored lowest, with the truth and every reference's
/// picture of the same moment, and writes for each a crop around ours' largest error: truth,
/// ours and a reference side by side, magnified for small pictures.
/// </summary>
sealed class WorstFrames(int count, int width, int height, int methods)
{
    sealed class Kept(int frame, double psnr, byte[] truth, byte[][] pictures)
    {
        public int Frame = frame;
        public double Psnr = psnr;
        public readonly byte[] Truth = truth;
        public readonly byte[][] Pictures = pictures;
    }

    readonly List<Kept> _kept = [];

    /// <summary>Offers frame <paramref name="frame"/> where ours scored <paramref name="psnr"/>; <paramref name="pictures"/>[m] is method m's picture.</summary>
    public void Offer(int frame, double psnr, byte[] truth, IReadOnlyList<byte[]> pictures)
    {
        if (_kept.Count == count && psnr >= _kept[^1].Psnr) return;
        Kept slot;
        if (_kept.Count < count)
            slot = new Kept(frame, psnr, new byte[truth.Length], [.. Enumerable.Range(0, methods).Select(_ => new byte[truth.Length])]);
        else
        {
            slot = _kept[^1];
            _kept.RemoveAt(_kept.Count - 1);
            (slot.Frame, slot.Psnr) = (frame, psnr);
        }
        truth.CopyTo(slot.Truth, 0);
        for (int m = 0; m < methods; m++) pictures[m].CopyTo(slot.Pictures[m], 0);
        _kept.Add(slot);
        _kept.Sort((x, y) => x.Psnr.CompareTo(y.Psnr));
    }

    /// <summary>Writes worst-N-frame-K.png (truth | ours | reference) and returns their paths.</summary>
    public List<string> Write(string folder, int ours, int reference)
    {
        int side = Math.Min(Math.Min(width, height), Math.Max(160, height / 3)) & ~1;
        int zoom = Math.Max(1, 360 / side);
        const int gap = 4;
        int stripWidth = (3 * side + 2 * gap) * zoom, stripHeight = side * zoom;
        var strip = new byte[stripWidth * stripHeight * 4];
        var paths = new List<string>();
        // Crops of an earlier run in the same folder would pass for this run's.
        foreach (string old in Directory.GetFiles(folder, "worst-*-frame-*.png")) File.Delete(old);
        for (int n = 0; n < _kept.Count; n++)
        {
            var kept = _kept[n];
            var (x0, y0) = LargestError(kept.Truth, kept.Pictures[ours], side);
            Array.Fill(strip, (byte)255);
            byte[][] panels = [kept.Truth, kept.Pictures[ours], kept.Pictures[reference]];
            for (int p = 0; p < panels.Length; p++)
                for (int y = 0; y < stripHeight; y++)
                    for (int x = 0; x < side * zoom; x++)
                    {
                        int source = ((y0 + y / zoom) * width + x0 + x / zoom) * 4;
                        int target = (y * stripWidth + p * (side + gap) * zoom + x) * 4;
                        Array.Copy(panels[p], source, strip, target, 4);
                    }
            string path = Path.Combine(folder, $"worst-{n + 1}-frame-{kept.Frame}.png");
            PngWriter.Write(path, strip, stripWidth, stripHeight);
            paths.Add($"{path} (ours {kept.Psnr:F2} dB)");
        }
        return paths;
    }

    // Top-left of the side × side window with the largest squared luma error, on an 8-pixel raster.
    (int X, int Y) LargestError(byte[] truth, byte[] picture, int side)
    {
        var error = new double[(width + 1) * (height + 1)];
        int w1 = width + 1;
        for (int y = 0; y < height; y++)
        {
            double row = 0;
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                double d = 0.2126 * (truth[i] - picture[i]) + 0.7152 * (truth[i + 1] - picture[i + 1]) + 0.0722 * (truth[i + 2] - picture[i + 2]);
                row += d * d;
                error[(y + 1) * w1 + x + 1] = error[y * w1 + x + 1] + row;
            }
        }
        double best = -1;
        (int, int) at = (0, 0);
        for (int y = 0; y + side <= height; y += 8)
            for (int x = 0; x + side <= width; x += 8)
            {
                double e = error[(y + side) * w1 + x + side] - error[y * w1 + x + side] - error[(y + side) * w1 + x] + error[y * w1 + x];
                if (e > best) (best, at) = (e, (x, y));
            }
        return at;
    }
}
