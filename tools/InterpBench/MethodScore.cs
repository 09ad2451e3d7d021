namespace Trailcast.Tools.InterpBench;

/// <summary>
/// PSNR and SSIM of one interpolation method on every in-between frame: their means, and the
/// means over the worst 5 % of frames, where a method's failures (ghosts, tears) show.
/// </summary>
sealed class MethodScore(string name)
{
    const double WorstShare = 0.05;
    readonly List<double> _psnr = [], _ssim = [];

    public string Name { get; } = name;
    public int Frames => _psnr.Count;
    public IReadOnlyList<double> FramePsnr => _psnr;
    public IReadOnlyList<double> FrameSsim => _ssim;

    public double Psnr => Mean(_psnr);
    public double Ssim => Mean(_ssim);
    public double WorstPsnr => WorstMean(_psnr);
    public double WorstSsim => WorstMean(_ssim);

    public void Add((double Psnr, double Ssim) score)
    {
        _psnr.Add(score.Psnr);
        _ssim.Add(score.Ssim);
    }

    static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    /// <summary>Mean of the lowest 5 % of the values, at least one of them.</summary>
    public static double WorstMean(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        int n = Math.Max(1, (int)Math.Ceiling(values.Count * WorstShare));
        return values.Order().Take(n).Average();
    }
}
