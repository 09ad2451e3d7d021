using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// "preview ROUTE.mp4 FRAME OUT_PREFIX": renders the in-between of frames FRAME and FRAME+1 at
/// f = 0.5 and writes it with both inputs as PNGs, to look at; also times the pass.
/// </summary>
static class Preview
{
    public static int Run(string route, int frame, string outPrefix, string shaderPath)
    {
        var probe = VideoProbe.Of(route);
        int w = probe.Width, h = probe.Height, m = MotionRows.ForFrameHeight(h);
        var a = new byte[w * h * 4];
        var b = new byte[w * h * 4];
        using (var reader = new FrameReader(route, w, h))
        {
            for (int k = 0; k <= frame; k++)
                if (!reader.Read(a)) throw new ToolException($"{route} has fewer than {frame + 2} frames");
            if (!reader.Read(b)) throw new ToolException($"{route} has fewer than {frame + 2} frames");
        }
        var output = new byte[w * (h - m) * 4];
        using var pass = new ShaderPass(shaderPath, w, h, m);
        pass.Upload(a, b);
        pass.Render(0.5f);
        pass.ReadBack(output);
        PngWriter.Write($"{outPrefix}-mid.png", output, w, h - m);
        PngWriter.Write($"{outPrefix}-a.png", a, w, h);
        PngWriter.Write($"{outPrefix}-b.png", b, w, h);
        double shader = pass.TimePerPass(30, useShader: true), copy = pass.TimePerPass(30, useShader: false);
        Console.WriteLine($"shader pass {shader:F2} ms per {w}x{h} frame, plain copy {copy:F2} ms ({shader / copy:F2}x)");
        return 0;
    }
}
