using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Classic;

/// <summary>A bare bottom-bar cell with its two labels and badge, in a canvas of the rig's engine.</summary>
internal static class CellFixture
{
    public static readonly Color TextColor = Color.FromHex("#e0e4e8");
    public static readonly Color Flash = Color.FromHex("#eba84d");

    /// <summary>A straight pulse: opacity equal to the pulse's progress.</summary>
    public static readonly AnimationCurve Ramp = new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>A cell in a canvas of its own, or under a parent.</summary>
    public static BottomBarMetricCell Make(ClassicRig rig, BottomBar.MetricField field, bool withKinet = true, SceneObject? parent = null)
    {
        parent ??= rig.Engine.CreateCanvas("Canvas").SceneObject;
        var cell = parent.CreateElement("Cell", new System.Numerics.Vector2(200, 80));
        cell.AddImage(Color.Transparent).CatchesPointer = false;
        var title = cell.SceneObject.CreateElement("Title", new System.Numerics.Vector2(200, 20)).AddLabel("", 10, TextColor);
        var value = cell.SceneObject.CreateElement("Value", new System.Numerics.Vector2(200, 40)).AddLabel("", 29, TextColor);
        title.CatchesPointer = value.CatchesPointer = false;
        var badge = cell.SceneObject.CreateElement("Badge", new System.Numerics.Vector2(30, 14), new System.Numerics.Vector2(70, 30));
        var badgeImage = badge.AddImage(Color.Transparent);
        return cell.SceneObject.AddComponent(new BottomBarMetricCell
        {
            field = field,
            kinetConnection = withKinet ? rig.Kinet : null,
            titleLabel = title,
            valueLabel = value,
            topRightLabel = badge.SceneObject,
            topRightLabelBackgroundImage = badgeImage,
            flashColor = Flash,
            flashAnimationCurve = Ramp,
        });
    }

    /// <summary>The value label's text for a value and an optional unit.</summary>
    public static string Value(string value, string? unit = null) => unit is null
        ? $"<cspace=0.79><size=29>{value}</size></cspace>"
        : $"<cspace=0.79><size=29>{value} </size></cspace><font=\"lato_regular SDF\"><cspace=2><size=10>{unit}</size></cspace></font>";
}
