/*
 * Builds the canvas for the end of a workout and hands its parts to a WorkoutEnd component; no tap
 * is handled here. Compose creates the canvas and the dimming, has ConfirmCard and SummaryCard
 * build the two cards, then passes the buttons, labels, chart and chart limits to WorkoutEnd along
 * with the run recorder, the console link and the optional ghost pacer. Those sources must
 * therefore exist before Compose is called. Everything starts out invisible through one shared
 * CanvasGroup, and the summary card is inactive as well. Card contents are placed by offsets from
 * the card's centre, with y pointing up.
 */
using System.Numerics;
using Ostrel;
using Trailcast.Overlay;
using Trailcast.Overlay.Summary;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The end of the workout over everything, wired as a design-time scene would be: a canvas
/// "WorkoutEnd" (hidden at start) with its dimming "outsideCard" that cancels when tapped, the
/// "confirmCard" with "End workout?" and its two buttons, and the "summaryCard" with its title, the
/// note for a workout too short to keep, nine figure tiles, the line chart of speed (or power) and
/// heart rate, its legend and the close hint; a tap anywhere on the summary closes it.
/// </summary>
public sealed class SummaryLayer
{
    public const string LayerName = "WorkoutEnd";

    /// <summary>Over the modal layer: the workout has ended, nothing else is waiting for a tap.</summary>
    public const int SortOrder = 110;

    /// <summary>The most figures the summary shows.</summary>
    public const int FigureTiles = 9;

    private const float ConfirmWidth = 760;
    private const float SummaryWidth = 1440;
    private const float SummaryHeight = 880;

    // The summary card sits a little above the middle, clear of the bottom bar.
    private const float SummaryLift = 40;
    /// <summary>
    /// Three tiles and two gaps of 24 take 3 * 432 + 48 = 1344 of the card's 1440 units, which
    /// leaves 48 on each side. A wider tile or another column has to fit in that.
    /// </summary>
    private const float TileWidth = 432;
    private const float TileHeight = 104;

    /// <summary>
    /// Instances come only from Compose, which sets both properties; that is what makes their null!
    /// initialisers hold.
    /// </summary>
    private SummaryLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public WorkoutEnd WorkoutEnd { get; private init; } = null!;

    /// <summary>
    /// The ghost pacer is null when the scene has no route strip. The caller passes the resulting
    /// WorkoutEnd on to the overlay controls.
    /// </summary>
    public static SummaryLayer Compose(Engine engine, RunRecorder runRecorder, KinetConnection kinetConnection, GhostPacer? ghostPacer)
    {
        var canvas = engine.CreateCanvas(LayerName, SortOrder);
        canvas.DrawsOverImmediatePass = true;
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        var root = canvas.SceneObject;
        // Zero alpha only hides the canvas. The dimming covers the whole of it, so the group must
        // also let the pointer through until the layer is shown, or it would take the taps meant
        // for the layers below.
        var group = root.AddComponent(new CanvasGroup { Alpha = 0, Interactable = false, BlocksPointer = false });
        var dim = root.CreateStretched("outsideCard");
        var outside = dim.AddButton(target: dim.AddImage(ModalDim));

        var (confirm, end, keepGoing) = ConfirmCard(root);
        // The out values are the parts WorkoutEnd needs later. The chart's area, its possible tops
        // and its bottom go along so that the chart can be fitted to the number of tile rows in
        // use.
        var summary = SummaryCard(root, out var close, out var shortNote, out var captions, out var values, out var chart, out var legend, out var hint,
            out var chartArea, out var chartTops, out var chartBottom);

        var component = root.AddComponent(new WorkoutEnd
        {
            canvasGroup = group,
            confirmCard = confirm,
            endButton = end,
            keepGoingButton = keepGoing,
            outsideCard = outside,
            summaryCard = summary,
            closeButton = close,
            shortNoteLabel = shortNote,
            figureCaptions = captions,
            figureValues = values,
            chart = chart,
            chartArea = chartArea,
            chartTops = chartTops,
            chartBottom = chartBottom,
            chartLegendLabel = legend,
            closeHintLabel = hint,
            runRecorder = runRecorder,
            kinetConnection = kinetConnection,
            ghostPacer = ghostPacer,
        });
        return new SummaryLayer { Canvas = canvas, WorkoutEnd = component };
    }

    private static (SceneObject Card, Button End, Button KeepGoing) ConfirmCard(SceneObject root)
    {
        var card = root.CreateElement("confirmCard", new Vector2(ConfirmWidth, 420), new Vector2(0, 40));
        // The card itself catches the pointer, so a tap on it is not a tap outside.
        card.AddImage(Hairline, 34);
        var face = card.SceneObject.CreateStretched("face");
        // Being 4 units smaller each way, the face leaves a rim of 2 units of the hairline image
        // showing; its corner radius is 2 smaller to match.
        face.SizeDelta = new Vector2(-4, -4);
        face.AddImage(Card, 32);
        Disc(card.SceneObject, "iconHalo", 120, Danger.WithAlpha(0.16f), new Vector2(0, 110));
        IconIn(card.SceneObject.CreateElement("iconBadge", new Vector2(120), new Vector2(0, 110)).SceneObject, "icon", "stop", Danger, 68);
        var title = Caption(card.SceneObject.CreateElement("titleText", new Vector2(ConfirmWidth - 112, 60), new Vector2(0, 10)), "END WORKOUT TITLE", Bold, 44, Text);
        title.WordWrap = true;
        var message = Caption(card.SceneObject.CreateElement("descriptionText", new Vector2(ConfirmWidth - 112, 44), new Vector2(0, -52)), "END WORKOUT MESSAGE", Regular, 28, SecondaryText);
        message.WordWrap = true;
        // The pills are 312 wide and centred at -166 and 166, so their inner edges lie at -10 and
        // 10, a gap of 20. Change the width and these offsets together.
        var keepGoing = Pill(card.SceneObject, "keepGoingButton", "KEEP GOING", new Vector2(-166, -140), Color.White.WithAlpha(0.12f), Text);
        var end = Pill(card.SceneObject, "endButton", "END WORKOUT", new Vector2(166, -140), Danger, Text);
        return (card.SceneObject, end, keepGoing);
    }

    private static Button Pill(SceneObject parent, string name, string captionKey, Vector2 position, Color fill, Color text)
    {
        var rect = parent.CreateElement(name, new Vector2(312, 92), position);
        var button = rect.AddButton(target: rect.AddImage(fill, 46));
        Caption(rect.SceneObject.CreateStretched("caption"), captionKey, Black, 28, text, characterSpacing: 2);
        return button;
    }

    private static SceneObject SummaryCard(SceneObject root, out Button close, out TextLabel shortNote, out TextLabel[] captions,
        out TextLabel[] values, out LineChart chart, out TextLabel legend, out TextLabel hint, out RectElement chartArea, out float[] chartTops, out float chartBottom)
    {
        var card = root.CreateElement("summaryCard", new Vector2(SummaryWidth, SummaryHeight), new Vector2(0, SummaryLift));
        card.AddImage(Hairline, 34);
        var face = card.SceneObject.CreateStretched("face");
        face.SizeDelta = new Vector2(-4, -4);
        // The face needs its image before the close button is made, since the button takes that
        // image as its target. The hairline image behind it is the one card image not passed
        // through Decoration.
        Decoration(face.AddImage(Card, 32));
        // The whole card is the close button: a tap anywhere closes the summary.
        close = card.AddButton(target: face.GetComponent<Image>());

        var top = SummaryHeight / 2;
        Caption(card.SceneObject.CreateElement("titleText", new Vector2(SummaryWidth - 120, 60), new Vector2(0, top - 70)), "SUMMARY TITLE", Bold, 48, Text);
        shortNote = Caption(card.SceneObject.CreateElement("shortNoteText", new Vector2(SummaryWidth - 120, 40), new Vector2(0, top - 124)), "SUMMARY TOO SHORT", Regular, 28, Warning);

        // Both arrays share the tile's index, so captions[i] and values[i] belong together. The
        // labels get no text here, unlike the captions made from a key.
        captions = new TextLabel[FigureTiles];
        values = new TextLabel[FigureTiles];
        for (var i = 0; i < FigureTiles; i++)
        {
            // Tiles fill row by row. For i = 5 the row is 1 and the column 2, so the centre is at
            // x = 1 * 456 = 456 and y = 440 - 220 - 124 = 96.
            var (row, column) = Math.DivRem(i, 3);
            var tile = card.SceneObject.CreateElement("figure" + (i + 1), new Vector2(TileWidth, TileHeight),
                new Vector2((column - 1) * (TileWidth + 24), top - 220 - row * (TileHeight + 20)));
            Decoration(tile.AddImage(Color.White.WithAlpha(0.06f), 20));
            var caption = Label(tile.SceneObject.CreateElement("caption", new Vector2(TileWidth - 40, 30), new Vector2(0, 26)), Bold, 22, SecondaryText);
            caption.WordWrap = false;
            var value = Label(tile.SceneObject.CreateElement("value", new Vector2(TileWidth - 40, 48), new Vector2(0, -14)), Black, 40, Text);
            value.WordWrap = false;
            captions[i] = caption;
            values[i] = value;
        }

        // Below the last row of figures shown, down to the legend.
        chartBottom = -top + 84;
        // Entry rows - 1 is the chart's top edge when that many tile rows are shown: the last
        // row's centre, less half a tile and a gap of 28. With top = 440 the entries are 140, 16
        // and -108. The 220 and the 20 repeat the tile placement above and must change with it.
        chartTops = [.. Enumerable.Range(1, 3).Select(rows => top - 220 - (rows - 1) * (TileHeight + 20) - TileHeight / 2 - 28)];
        // The starting size is for all three rows: from -108 down to -356, so 248 high and centred
        // at -232.
        var chartRect = card.SceneObject.CreateElement("workoutChart", new Vector2(SummaryWidth - 160, chartTops[2] - chartBottom), new Vector2(0, (chartTops[2] + chartBottom) / 2));
        chartArea = chartRect;
        Decoration(chartRect.AddImage(Color.White.WithAlpha(0.04f), 16));
        var line = chartRect.SceneObject.CreateStretched("lineChart");
        chart = line.SceneObject.AddComponent(new LineChart
        {
            HorizontalGridLines = 3,
            GridLineColor = new Color(255, 255, 255, 26),
            GridPadding = new Padding(16, 16, 16, 16),
            CatchesPointer = false,
        });
        chart.AddSeries(new LineSeries("effort") { Color = Accent, Width = 3, ShowArea = true, AreaColor = Accent, AreaOpacity = 0.14f });
        chart.AddSeries(new LineSeries("heartRate") { Color = Danger, Width = 3 });
        // The legend's centre is at -376 and its height 32, so its upper edge at -360 stays 4
        // units below the chart's bottom at -356.
        legend = Label(card.SceneObject.CreateElement("chartLegend", new Vector2(SummaryWidth - 160, 32), new Vector2(0, -top + 64)), Regular, 24, SecondaryText);
        legend.WordWrap = false;
        hint = Label(card.SceneObject.CreateElement("closeHint", new Vector2(SummaryWidth - 160, 30), new Vector2(0, -top + 28)), Regular, 22, SecondaryText);
        hint.WordWrap = false;
        // The confirm card stays active, so without this both cards would appear together once the
        // group becomes visible.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}
