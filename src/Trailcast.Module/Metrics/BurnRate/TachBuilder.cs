using System.Globalization;
using System.Numerics;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The layout step that makes the 0-100 burn-rate tach: 420 units tall, 100 at y = +210 and 0 at
/// y = -210, along the expert weights (0-40 takes 280 units, 40-60 and 60-100 take 70 each). It
/// creates the fine marks (the bar's segment indicators), the number marks and the numbers under
/// three containers from three templates. The gauge is composed with its result; the running
/// gauge never calls it.
/// </summary>
public sealed class TachBuilder
{
    /// <summary>Half the tach's height: the top mark's y.</summary>
    public const float HalfHeight = 210;

    // Widths of the number marks by index mod 10 (the long ones are 13); all share their left edge.
    private static readonly float[] NumberMarkWidths = [13, 2, 6, 2, 6, 2, 6, 2, 6, 2];

    private static readonly string[] Numbers = ["100", "80", "60", "40", "30", "20", "10", "0"];

    // Design-time references.
    public SceneObject? markContainer;
    public SceneObject? numberMarkContainer;
    public SceneObject? numberContainer;
    public Template<RectElement>? markTemplate;
    public Template<RectElement>? numberMarkTemplate;
    public Template<TextLabel>? numberLabelTemplate;

    /// <summary>Creates the marks and numbers under the containers (a missing container or template skips its part).</summary>
    public void Build()
    {
        if (markContainer is not null && markTemplate is not null)
        {
            for (var i = 0; i <= 84; i++)
            {
                var mark = markTemplate.Instantiate(markContainer);
                mark.SceneObject.Name = "MainIndicator" + i.ToString(CultureInfo.InvariantCulture);
                Place(mark, 0, HalfHeight - 5 * i);
            }
        }
        if (numberMarkContainer is not null && numberMarkTemplate is not null)
        {
            for (var i = 0; i <= 60; i++)
            {
                var width = i == 5 ? 13 : NumberMarkWidths[i % 10];
                var mark = numberMarkTemplate.Instantiate(numberMarkContainer);
                mark.SceneObject.Name = "NumberIndicator" + i.ToString(CultureInfo.InvariantCulture);
                mark.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
                mark.SetSizeWithCurrentAnchors(Axis.Vertical, 2);
                Place(mark, (width - 13) / 2, HalfHeight - 7 * i);
            }
        }
        if (numberContainer is not null && numberLabelTemplate is not null)
        {
            var y = HalfHeight + 0.5f;
            for (var i = 0; i < Numbers.Length; i++)
            {
                var text = Numbers[i];
                var label = numberLabelTemplate.Instantiate(numberContainer);
                label.SceneObject.Name = "Number" + text;
                var small = text == "80";
                label.FontSize = small ? 10 : 15;
                label.Text = "<cspace=" + (small ? "0.27" : "0.52") + ">" + text + "</cspace>";
                Place(label.Rect, 0, y);
                y -= i < 2 ? 35 : 70;
            }
        }
    }

    private static void Place(RectElement rect, float x, float y)
    {
        rect.Rotation = 0;
        rect.LocalPosition = new Vector2(x, y);
    }
}
