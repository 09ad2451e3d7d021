using System.Globalization;
using Trailcast.MotionField;
using Trailcast.Tools.RoutePrep;

namespace Trailcast.App.Routes;

/// <summary>What `route add` was asked to do; <paramref name="FineField"/> asks for a motion field on a grid twice as fine.</summary>
public sealed record RouteImportRequest(string Video, string? Gpx, string? Name, double OffsetSeconds, bool Replace, bool FineField);

/// <summary>Follows an import: the stage under way, and the frames of the motion field.</summary>
public interface IRouteImportProgress : IPreparationProgress
{
    void Stage(string stage);
}

/// <summary>
/// Adds a route to the library: checks everything it can before the long work (the name, the
/// video's stream, the track's overlap with the video), prepares the motion field, the distance
/// marks and elevations, a poster frame and the description in a temporary folder, and moves
/// that into place at the end. A failure or a cancellation (Ctrl-C) removes the temporary folder,
/// so the library is as it was. A request it cannot use throws <see cref="UsageException"/>.
/// </summary>
public sealed class RouteImport(RouteLibrary library)
{
    /// <summary>The route heights it prepares at, largest first; a video is never scaled up past its own.</summary>
    private static readonly int[] s_heights = [.. MotionRows.SupportedFrameHeights.OrderDescending()];

    // How long a failing tool waits to be told that it failed because of an interruption.
    private static readonly TimeSpan InterruptionGrace = TimeSpan.FromMilliseconds(500);

    public LibraryRoute Run(RouteImportRequest request, IRouteImportProgress progress, CancellationToken cancellation)
    {
        progress.Stage("Checking the video");
        var name = request.Name ?? Path.GetFileNameWithoutExtension(request.Video);
        if (RouteLibrary.NameProblem(name) is { } problem)
            throw new UsageException(request.Name is null ? $"{problem}; give one with --name." : problem + ".");
        if (library.Find(name) is not null && !request.Replace)
            throw new UsageException($"a route named '{name}' is already in the library; give another --name or --replace it.");
        VideoProbe probe;
        GpxRoute? track = null;
        try
        {
            probe = VideoProbe.Of(request.Video);
            if (request.Gpx is not null)
            {
                progress.Stage("Reading the GPS track");
                track = GpxTrack.Read(request.Gpx, request.OffsetSeconds, probe.DurationSeconds > 0 ? probe.DurationSeconds : null);
            }
        }
        catch (ToolException exception)
        {
            throw new UsageException(exception.Message + ".");
        }

        var work = library.NewWorkFolder(name);
        try
        {
            progress.Stage("Preparing the motion field");
            var options = new Options
            {
                Input = request.Video,
                Output = Path.Combine(work, RouteLibrary.VideoName),
                FrameHeight = s_heights.FirstOrDefault(height => height <= probe.Height, s_heights[^1]),
                FineField = request.FineField,
                Gpx = request.Gpx,
                GpxOffset = request.OffsetSeconds,
                Name = name,
            };
            var preparation = new RoutePreparation(options, progress, cancellation);
            preparation.Run();
            cancellation.ThrowIfCancellationRequested();

            progress.Stage("Taking the poster frame");
            TakePoster(request.Video, probe, Path.Combine(work, RouteLibrary.PosterName));
            if (request.Gpx is not null)
                File.Copy(request.Gpx, Path.Combine(work, RouteLibrary.TrackName));
            new RouteAbout(name, probe.DurationSeconds, track?.Metres, track?.ClimbMetres, HasField: true, HasTrack: track is not null, DateTime.UtcNow,
                track is null ? null : request.OffsetSeconds).Write(work);
            cancellation.ThrowIfCancellationRequested();

            progress.Stage("Moving the route into the library");
            return library.Install(work, name, request.Replace);
        }
        catch (ToolException exception)
        {
            // Ctrl-C at a terminal reaches the tools' children too, which may stop before this process
            // hears of it; a failure that the interruption follows at once is the interruption.
            if (cancellation.IsCancellationRequested || cancellation.WaitHandle.WaitOne(InterruptionGrace))
                throw new OperationCanceledException(cancellation);
            throw new UsageException(exception.Message + ".");
        }
        finally
        {
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
        }
    }

    // A frame a tenth of the way in (past a fade-in), at most 640 pixels wide.
    private static void TakePoster(string video, VideoProbe probe, string poster)
    {
        var at = (probe.DurationSeconds * 0.1).ToString("0.###", CultureInfo.InvariantCulture);
        using var ffmpeg = ToolProcess.Start("ffmpeg", ["-v", "error", "-nostdin", "-y", "-ss", at, "-i", video, "-frames:v", "1", "-vf", "scale='min(640,iw)':-2", "-q:v", "3", poster],
            pipeInput: false, pipeOutput: false);
        ffmpeg.WaitForSuccess();
    }
}
