using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>A temporary folder with a clip of red over blue at 320x240 and 30 fps, for players run as processes.</summary>
public abstract class ClipFolder : IDisposable
{
    protected ClipFolder(double seconds)
    {
        Folder = Directory.CreateTempSubdirectory("trailcast-e2e-clips-").FullName;
        Clip = Clips.RedOverBlue(Path.Combine(Folder, "route.mp4"), 320, 240, seconds, 30);
    }

    public string Folder { get; }

    public string Clip { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
