namespace Trailcast.Tools.InterpBench;

/// <summary>Running mean PSNR and SSIM of one interpolation method over the in-between frames.</summary>
sealed class MethodScore(string name)
{
    public string Name { get; } = name;
    public int Frames { get; private set; }
    double _psnr, _ssim;

    public double Psnr => _psnr / Math.Max(1, Frames);
    public double Ssim => _ssim / Math.Max(1, Frames);

    public void Add((double Psnr, double Ssim) score)
    {
        _psnr += score.Psnr;
        _ssim += score.Ssim;
        Frames++;
    }
}
