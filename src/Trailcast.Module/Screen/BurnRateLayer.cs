/*
 * Compose builds the gauge once, top to bottom, and hands the finished pieces to a BurnRateScale
 * component on the gauge's root object, which it returns. TachBuilder fills the bar and the 0-100
 * containers, while Scale fills the 0-30 and 0-60 ones with values from MarksOf. Container gives
 * all of these the same height and centre as the bar, so a height computed for a value lines up
 * with the bar in each scale. The bottom bar layer must be complete beforehand, since its canvas,
 * bar object and AutoResistance are all used here.
 */
using System.Globalization;
using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The large burn-rate scale of the classic layout, on the metrics canvas above the bottom bar's
/// left end: a dark panel with the interval's name and countdown on top, the segmented bar with
/// the target band, the current-value glow and the peak arrow, and the marks and numbers of the
/// three scales (the 0-100 one made by <see cref="TachBuilder"/>, the others along the same
/// geometry), of which the gauge shows the launch's one.
/// </summary>
public static class BurnRateLayer
{
    private const float Width = 104;
    private const float Height = 548;
    /// <summary>
    /// Shared by the bar, its track, the containers and both glows. Moving only one of them would
    /// put the marks out of line with the bar.
    /// </summary>
    private const float TachCenterY = -16;
    private const float BarX = -22;
    private const float TopClearance = 48;

    private static readonly Color Panel = OverlayStyle.Panel;
    private static readonly Color Segment = Color.FromHex("#ffffff38");
    private static readonly Color Mark = Color.FromHex("#ffffffa6");
    private static readonly Color Number = OverlayStyle.Text.WithAlpha(0.85f);
    private static readonly Color Caption = OverlayStyle.SecondaryText;

    public static BurnRateScale Compose(BottomBarLayer bottomBarLayer, WorkoutAssets assets, KinetConnection kinetConnection, LaunchParameters launchParameters)
    {
        var gauge = bottomBarLayer.Canvas.SceneObject.CreateElement(nameof(BurnRateScale), new Vector2(Width, Height))
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16, BottomBarLayer.BarHeight + 14), new Vector2(Width, Height));
        gauge.AddImage(Panel, 14).CatchesPointer = false;
        var root = gauge.SceneObject;
        // Behind the bar, so that the incline cell's tooltips (made just after the bar) draw over the gauge.
        root.SetSiblingIndex(bottomBarLayer.BottomBar.SceneObject.SiblingIndex);

        // The centre lies 12 units of margin and half the block's own height of 52 below the
        // panel's top: 274 - 12 - 26 = 236.
        var info = root.CreateElement("intervalInfo", new Vector2(Width - 8, 52), new Vector2(0, Height / 2 - 12 - 26));
        var name = Label(info.SceneObject, "intervalState", new Vector2(Width - 8, 16), new Vector2(0, 14), 11, OverlayStyle.Bold, HorizontalAlignment.Center);
        var timer = Label(info.SceneObject, "intervalTimer", new Vector2(Width - 8, 30), new Vector2(0, -9), 24, OverlayStyle.Black, HorizontalAlignment.Center);

        // Four units wider and eight taller than the bar, which leaves a dark rim of 2 at the
        // sides and 4 at the ends. It is made before the bar so that it lies beneath it.
        var track = root.CreateElement("mainBarTrack", new Vector2(16, 2 * TachBuilder.HalfHeight + 8), new Vector2(BarX, TachCenterY));
        track.AddImage(Color.FromHex("#00000040"), 4).CatchesPointer = false;
        var bar = root.CreateElement("mainBarContainer", new Vector2(12, 2 * TachBuilder.HalfHeight), new Vector2(BarX, TachCenterY));
        var marks100 = Container(root, "numberIndicatorContainer_0_100", 0);
        var numbers100 = Container(root, "numberContainer_0_100", 28);
        // Build runs at once, so the bar and both 0-100 containers have to exist by this point.
        // The templates are factories that make each element under the parent they are given.
        new TachBuilder
        {
            markContainer = bar.SceneObject,
            numberMarkContainer = marks100,
            numberContainer = numbers100,
            markTemplate = new Template<RectElement>(parent => MarkElement(parent, "MainIndicator", new Vector2(12, 2), Segment)),
            numberMarkTemplate = new Template<RectElement>(parent => MarkElement(parent, "NumberIndicator", new Vector2(13, 2), Mark)),
            numberLabelTemplate = new Template<TextLabel>(parent => Label(parent, "Number", new Vector2(36, 18), Vector2.Zero, 15, OverlayStyle.Bold, HorizontalAlignment.Left, Number)),
        }.Build();
        var marks30 = Container(root, "numberIndicatorContainer_0_30", 0);
        var numbers30 = Container(root, "numberContainer_0_30", 28);
        // One mark per unit gives 31 marks, with long marks and numbers at 0, 5, 10 and so on up
        // to 30.
        Scale(marks30, numbers30, BurnRateScale.ScaleRange.From_0_To_30, MarksOf(0, 30, 1), v => v % 5 == 0, v => v % 5 == 0);
        var marks60 = Container(root, "numberIndicatorContainer_0_60", 0);
        var numbers60 = Container(root, "numberContainer_0_60", 28);
        // Marks thin out as values rise: 31 up to 30, then 5 up to 40, then 4 up to 60. The three
        // runs must not overlap, or a value would be drawn twice. 5 and 15 get a long mark but no
        // number.
        Scale(marks60, numbers60, BurnRateScale.ScaleRange.From_0_To_60, [.. MarksOf(0, 30, 1), .. MarksOf(32, 40, 2), .. MarksOf(45, 60, 5)],
            v => v is 0 or 5 or 10 or 15 or 20 or 30 or 40 or 60, v => v is 0 or 10 or 20 or 30 or 40 or 60);

        // Both glows are made after the bar and marks so that they draw over them. The arrow spans
        // x -46 to -34, just left of the track's edge at -30.
        var glowArrow = root.CreateElement("glowArrow", new Vector2(12, 12), new Vector2(BarX - 18, TachCenterY));
        var arrowImage = glowArrow.AddImage(Color.FromHex("#ffd28a"));
        arrowImage.Texture = GaugeTextures.GlowArrow();
        arrowImage.CatchesPointer = false;
        var glowBar = root.CreateElement("glowBar", new Vector2(34, 13), new Vector2(BarX, TachCenterY));
        var glowImage = glowBar.AddImage(Color.White);
        glowImage.Texture = GaugeTextures.GlowBar();
        glowImage.CatchesPointer = false;

        // On screens smaller than the layer's design, the canvas keeps the bar's height and the gauge shrinks.
        var canvas = bottomBarLayer.Canvas;
        canvas.SceneObject.AddComponent(new ScaleCanvasForSmallSBC { m_Canvas = canvas, m_CanvasScaler = canvas.GetComponent<CanvasScaler>(), m_BurnRateScale = gauge });
        // On screens wider than 16:9 the canvas is short: the gauge shrinks to stay clear of the top
        // edge and of what is written in the top left corner.
        canvas.SceneObject.AddComponent(new KeepBelowCanvasTop { panel = gauge, topClearance = TopClearance });

        var caption = Label(root, "caption", new Vector2(Width, 16), new Vector2(0, -Height / 2 + 22), 9, OverlayStyle.Bold, HorizontalAlignment.Center, Caption);
        caption.Text = "<cspace=2>CAL/MIN</cspace>";
        caption.SceneObject.AddComponent(new LocalizedLabel { Key = BottomBarMetricCell.BurnRateUnitKey, CharacterSpacing = 2 });

        // AutoResistance belongs to the bottom bar but needs this gauge's root, so the link can
        // only be made once the gauge exists.
        bottomBarLayer.AutoResistance.burnRateScaleTransform = root;
        // Added last because it takes references to everything built above. The three pairs of
        // containers lie on top of each other and none is hidden here, so showing a single scale
        // is left to this component.
        return root.AddComponent(new BurnRateScale
        {
            kinetConnection = kinetConnection,
            launchParameters = launchParameters,
            glowArrow = glowArrow.SceneObject,
            glowBar = glowBar.SceneObject,
            mainBarContainer = bar.SceneObject,
            mainBarIndicatorColor = Segment,
            numberIndicatorContainer_0_100 = marks100,
            numberIndicatorContainer_0_30 = marks30,
            numberIndicatorContainer_0_60 = marks60,
            numberContainer_0_100 = numbers100,
            numberContainer_0_30 = numbers30,
            numberContainer_0_60 = numbers60,
            intervalInfo = info.SceneObject,
            intervalState = name,
            intervalTimer = timer,
            _intervalColors = assets.IntervalColors,
        });
    }

    private static SceneObject Container(SceneObject root, string name, float x) =>
        root.CreateElement(name, new Vector2(36, 2 * TachBuilder.HalfHeight), new Vector2(x, TachCenterY)).SceneObject;

    // The marks and numbers of a scale other than 0-100, along the same 420-unit geometry.
    private static void Scale(SceneObject marks, SceneObject numbers, BurnRateScale.ScaleRange range, int[] values, Func<int, bool> isLong, Func<int, bool> isNumbered)
    {
        foreach (var value in values)
        {
            // Fraction 0 lands on the bar's lower end, 0.5 on its middle and 1 on its upper end.
            var y = -TachBuilder.HalfHeight + 2 * TachBuilder.HalfHeight * BurnRateScale.Fraction(range, value);
            // Long marks are 13 wide, other even values 6 and other odd values 2. On the 0-30
            // scale 10 gives 13, 12 gives 6 and 7 gives 2.
            var width = isLong(value) ? 13 : value % 2 == 0 ? 6 : 2;
            // The shift keeps left edges aligned at -6.5 whatever the width: 13 sits at 0, 6 at
            // -3.5 and 2 at -5.5. Dividing by 2f keeps the half units that integer division would
            // drop.
            MarkElement(marks, "NumberIndicator" + value.ToString(CultureInfo.InvariantCulture), new Vector2(width, 2), Mark).LocalPosition = new Vector2((width - 13) / 2f, y);
            if (!isNumbered(value))
                continue;
            var text = value.ToString(CultureInfo.InvariantCulture);
            var label = Label(numbers, "Number" + text, new Vector2(36, 18), Vector2.Zero, 15, OverlayStyle.Bold, HorizontalAlignment.Left, Number);
            label.Text = "<cspace=0.52>" + text + "</cspace>";
            label.Rect.LocalPosition = new Vector2(0, y + 0.5f);
        }
    }

    /// <summary>
    /// Both ends are included when the step lands on them: 45, 60, 5 gives 45, 50, 55, 60. The step
    /// must be positive, or the loop would not end normally.
    /// </summary>
    private static int[] MarksOf(int from, int to, int step)
    {
        var values = new List<int>();
        for (var v = from; v <= to; v += step)
            values.Add(v);
        return [.. values];
    }

    private static RectElement MarkElement(SceneObject parent, string name, Vector2 size, Color color)
    {
        var mark = parent.CreateElement(name, size);
        mark.AddImage(color).CatchesPointer = false;
        return mark;
    }

    /// <summary>
    /// The text starts empty for the caller or a component to fill, and the colour is white when
    /// none is passed.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, Vector2 size, Vector2 position, float fontSize, string font, HorizontalAlignment alignment, Color? color = null)
    {
        var label = parent.CreateElement(name, size, position).AddLabel("", fontSize, color ?? Color.White, alignment);
        label.FontName = font;
        label.WordWrap = false;
        label.CatchesPointer = false;
        return label;
    }
}
