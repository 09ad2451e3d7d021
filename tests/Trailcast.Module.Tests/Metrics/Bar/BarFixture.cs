using System.Numerics;
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>Metrics bar cells and bars in a canvas of a rig's engine, with the scene's cell templates.</summary>
internal static class BarFixture
{
    public static SceneObject Canvas(ClassicRig rig) => rig.Engine.CreateCanvas("Canvas").SceneObject;

    /// <summary>A bare cell of a kind (title and value labels) under a canvas.</summary>
    public static MetricsBarCell Cell(ClassicRig rig, MetricType type) => MetricsBarCells.Basic(Canvas(rig), type);

    /// <summary>The scene's template of a kind, made under a canvas.</summary>
    public static MetricsBarCell FromTemplate(ClassicRig rig, WorkoutAssets assets, MetricType type) =>
        MetricsBarCells.All(assets, cell => Toggle(cell), cell => Toggle(cell)).Single(t => t!.MetricType == type)!.Instantiate(Canvas(rig));

    private static MetricsBarCellAutoToggle Toggle(MetricsBarCell cell)
    {
        var label = cell.SceneObject.CreateElement("label", new Vector2(30, 14));
        return cell.SceneObject.AddComponent(new MetricsBarCellAutoToggle { m_Cell = cell, m_Label = label.SceneObject, m_LabelBackgroundImage = label.AddImage(Trailcast.Platform.Rendering.Color.White) });
    }

    /// <summary>The scene's assets with the targets at their design-time "none" (-1), as loading them gives, without reaching a host.</summary>
    public static WorkoutAssets Assets()
    {
        var assets = new WorkoutAssets();
        assets.TargetSpeed.Value = assets.TargetSpeed.InitialValue;
        assets.TargetIncline.Value = assets.TargetIncline.InitialValue;
        assets.IntervalState.Value = assets.IntervalState.InitialValue;
        return assets;
    }

    /// <summary>The value text of a value and an optional unit.</summary>
    public static string Value(string value, string? unit = null) => MetricsBarTexts.Value(value, unit);
}
