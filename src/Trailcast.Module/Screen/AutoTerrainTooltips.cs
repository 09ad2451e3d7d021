using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;

namespace Trailcast.Screen;

/// <summary>
/// The auto terrain switches' speech bubbles, in the overlay's visual language and the metrics
/// layer's units: a navy card sized to its text with a tail below it, whose pivot is the tail's tip
/// (the switch puts it just above the badge). The toggle tooltip starts transparent and lets the
/// pointer through; the onboarding tooltip carries its caption and a close button.
/// </summary>
internal static class AutoTerrainTooltips
{
    private const float TextSize = 11;
    private const float TailSize = 10;

    /// <summary>The toggle tooltip: its text is set by the switch for each new state.</summary>
    public static Template<AutoTerrainControlToggleTooltip> Toggle() => new(parent =>
    {
        var bubble = Bubble(parent, "toggleTooltip", catchesPointer: false);
        bubble.SceneObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksPointer = false });
        var label = OverlayStyle.Label(bubble.SceneObject.CreateElement("tooltipLabel", Vector2.Zero), OverlayStyle.Bold, TextSize, OverlayStyle.Text);
        label.WordWrap = false;
        return bubble.SceneObject.AddComponent(new AutoTerrainControlToggleTooltip { tooltipLabel = label });
    });

    /// <summary>The onboarding tooltip with the caption of a localization key.</summary>
    public static Template<AutoTerrainControlOnboardTooltip> Onboarding(string key) => new(parent =>
    {
        var bubble = Bubble(parent, "onboardTooltip", catchesPointer: true);
        bubble.SceneObject.AddComponent<CanvasGroup>();
        OverlayStyle.Caption(bubble.SceneObject.CreateElement("caption", Vector2.Zero), key, OverlayStyle.Bold, TextSize, OverlayStyle.Text);
        var close = bubble.SceneObject.CreateElement("dismissButton", new Vector2(18));
        close.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 18, PreferredHeight = 18 });
        var disc = close.AddImage(OverlayStyle.Hairline, 9);
        var button = close.AddButton(target: disc);
        OverlayStyle.IconIn(close.SceneObject, "Icon", "close", OverlayStyle.SecondaryText, 12);
        return bubble.SceneObject.AddComponent(new AutoTerrainControlOnboardTooltip { dismissButton = button });
    });

    private static RectElement Bubble(SceneObject parent, string name, bool catchesPointer)
    {
        var bubble = parent.CreateElement(name, Vector2.Zero);
        // The pivot is the tail's tip, below the card's bottom edge.
        bubble.Pivot = new Vector2(0.5f, -TailSize * 0.7f / 34);
        bubble.AddImage(OverlayStyle.Card, 10).CatchesPointer = catchesPointer;
        var layout = bubble.SceneObject.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(14, 12, 9, 9);
        layout.Spacing = 8;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        bubble.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });

        var tail = bubble.SceneObject.CreateElement("tail", new Vector2(TailSize))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), Vector2.Zero, new(TailSize, TailSize));
        tail.Rotation = 45;
        tail.AddImage(OverlayStyle.Card).CatchesPointer = false;
        tail.SceneObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        return bubble;
    }
}
