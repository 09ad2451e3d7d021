using System.Numerics;
using Ostrel;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Metrics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Video;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The route strip over the video ("shows_route_progress"): a slim pill at the top of the picture,
/// clear of the bottom bar, the metrics bar and the overlay's buttons, with the distance covered,
/// the track with the video's position and the earlier run's marker, and the distance left (and the
/// lap); under it, with an earlier run to race ("ghost_run_path"), the gap to that run. Laid out in a
/// canvas 1080 units high, in the overlay's visual language; nothing in it takes a touch.
/// </summary>
public sealed class RouteProgressLayer
{
    /// <summary>
    /// Over the video and under the overlay: the overlay's dimming and its panels (the radio player
    /// stands where the strip does) go over it, as over the picture.
    /// </summary>
    public const int SortOrder = 5;

    /// <summary>The strip's width, centred at the top, in the overlay's units.</summary>
    public const float StripWidth = 880;
    private const float StripHeight = 56;
    private const float TopMargin = 24;
    private const float GhostRowHeight = 44;

    /// <summary>How far down from the top the strip and the gap row under it reach, in the overlay's units.</summary>
    public const float BandHeight = TopMargin + StripHeight + 10 + GhostRowHeight;
    private const float CoveredWidth = 140;
    private const float LeftWidth = 250;
    private const float Padding = 26;

    private static readonly Color Track = new(255, 255, 255, 46);
    private static readonly Color GhostColor = new(196, 168, 255);
    private static readonly Color Ahead = new(124, 216, 150);

    private RouteProgressLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public RouteProgress RouteProgress { get; private init; } = null!;

    /// <summary>The earlier run being raced; it has no ghost when the launch names none or its file is unusable.</summary>
    public GhostPacer GhostPacer { get; private init; } = null!;

    /// <summary>Whether the launch asks for the strip: "shows_route_progress", or an earlier run to race, whose marker lives on it.</summary>
    public static bool IsRequested()
    {
        try
        {
            using var intent = LaunchIntentReader.Open();
            return intent.GetBooleanExtra("shows_route_progress", false) || !string.IsNullOrEmpty(intent.GetStringExtra("ghost_run_path"));
        }
        catch (JavaException)
        {
            return false;
        }
    }

    public static RouteProgressLayer Compose(Engine engine, KinetConnection kinetConnection, VideoPlayerView video, RunRecorder runRecorder)
    {
        // After the recorder, so that every frame compares against this frame's distance.
        var pacer = engine.CreateObject(nameof(GhostPacer)).AddComponent(new GhostPacer { runRecorder = runRecorder });

        var canvas = engine.CreateCanvas("RouteProgressCanvas", SortOrder);
        // Scaled as the overlay is, so the strip fits across a window narrower than 16:9 too.
        OverlayStyle.FitFullHdLayout(canvas.GetComponent<CanvasScaler>()!);
        var strip = canvas.SceneObject.CreateElement(nameof(Metrics.RouteProgress), Vector2.Zero)
            .Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -TopMargin), new(StripWidth, StripHeight));
        Decoration(strip.AddImage(Panel, StripHeight / 2));

        var covered = strip.SceneObject.CreateElement("coveredLabel", Vector2.Zero)
            .Place(new(0, 0), new(0, 1), new(0, 0.5f), new(Padding, 0), new(CoveredWidth, 0));
        var coveredLabel = Label(covered, Black, 26, Text, HorizontalAlignment.Left);
        coveredLabel.WordWrap = false;

        var track = strip.SceneObject.CreateElement("track", Vector2.Zero)
            .Place(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(Padding + CoveredWidth, 0), new(-(2 * Padding + CoveredWidth + LeftWidth), 8));
        Decoration(track.AddImage(Track, 4));
        var fill = track.SceneObject.CreateElement("progressFill", Vector2.Zero).Place(Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Decoration(fill.AddImage(Accent, 4));
        var ghostMarker = Marker(track.SceneObject, "ghostMarker", 18, GhostColor);
        var positionMarker = Marker(track.SceneObject, "positionMarker", 26, Text);
        Disc(positionMarker.SceneObject, "core", 14, Accent);

        var left = strip.SceneObject.CreateElement("leftLabel", Vector2.Zero)
            .Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-Padding, 0), new(LeftWidth, 0));
        var leftLabel = Label(left, Bold, 21, SecondaryText, HorizontalAlignment.Right);
        leftLabel.WordWrap = false;

        var row = canvas.SceneObject.CreateElement("ghostRow", Vector2.Zero)
            .Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -(TopMargin + StripHeight + 10)), new(520, GhostRowHeight));
        Decoration(row.AddImage(Panel, 22));
        var icon = IconIn(row.SceneObject, "ghostIcon", "history", GhostColor, 26);
        icon.GetComponent<RectElement>()!.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(18, 0), new(26, 26));
        var gap = row.SceneObject.CreateElement("ghostLabel", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(16, 0), new(-72, 0));
        var ghostLabel = Label(gap, Bold, 21, Ahead);
        ghostLabel.WordWrap = false;
        ghostLabel.Overflow = TextOverflow.Ellipsis;

        var progress = strip.SceneObject.AddComponent(new RouteProgress
        {
            videoPlayer = video,
            ghostPacer = pacer,
            kinetConnection = kinetConnection,
            progressFill = fill,
            positionMarker = positionMarker,
            ghostMarker = ghostMarker,
            coveredLabel = coveredLabel,
            leftLabel = leftLabel,
            ghostRow = row.SceneObject,
            ghostLabel = ghostLabel,
            aheadColor = Ahead,
            behindColor = Warning,
        });
        return new RouteProgressLayer { Canvas = canvas, RouteProgress = progress, GhostPacer = pacer };
    }

    // A disc centred on a point of the track; its anchors carry the point.
    private static RectElement Marker(SceneObject track, string name, float diameter, Color color)
    {
        var marker = track.CreateElement(name, Vector2.Zero).Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(diameter, diameter));
        Decoration(marker.AddImage(color, diameter / 2));
        return marker;
    }
}
