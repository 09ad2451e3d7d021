using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// The root of an interface tree drawn over the scene. A root canvas fills the window; its
/// children draw in sibling order. Root canvases draw in the order of <see cref="SortOrder"/>, then
/// of creation; a nested canvas draws with its parent's tree unless <see cref="OverrideSorting"/>
/// makes it join the root canvases' order with its own sort order. A canvas that
/// <see cref="DrawsOverImmediatePass"/> draws after the immediate-mode pass, above it, and is hit
/// before every other canvas. Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1;

    /// <summary>Drawing order among canvases; higher draws later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw in the canvases' order by its own <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Draw after the immediate-mode pass (modal layers that must cover everything), in sort order among such canvases.</summary>
    public bool DrawsOverImmediatePass { get; set; }

    /// <summary>Units to window pixels: the scaler's when there is one, else the value set here (root canvases only).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
                return RootCanvas.ScaleFactor;
            return GetComponent<CanvasScaler>() is { } scaler ? scaler.ComputeScaleFactor() : _scaleFactor;
        }
        set => _scaleFactor = value;
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => FindAbove(SceneObject.Parent) is null;

    /// <summary>The outermost canvas above this one (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var above = FindAbove(SceneObject.Parent); above is not null; above = FindAbove(above.SceneObject.Parent))
                root = above;
            return root;
        }
    }

    /// <summary>The rectangle of this canvas.</summary>
    public RectElement Rect => GetComponent<RectElement>() ?? SceneObject.AddComponent<RectElement>();

    /// <summary>The outermost canvas that an object belongs to, or null when it is in no canvas.</summary>
    public static Canvas? RootOf(SceneObject sceneObject)
    {
        Canvas? root = null;
        for (var node = sceneObject; node is not null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        return root;
    }

    protected override void OnCreate()
    {
        if (GetComponent<RectElement>() is null)
            SceneObject.AddComponent<RectElement>();
    }

    protected override void OnEnable() => Engine.Ui.Register(this);

    protected override void OnDisable() => Engine.Ui.Unregister(this);

    private static Canvas? FindAbove(SceneObject? start)
    {
        for (var node = start; node is not null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas)
                return canvas;
        return null;
    }
}
