using System.Numerics;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;

namespace Trailcast.Platform.UI;

/// <summary>
/// The interface canvases of one engine: the layout pass, the pointer dispatch (each frame before
/// the components' updates) and the canvases' drawing (after the video surface, before the
/// immediate-mode pass), plus the fonts, icons and textures they share. Main thread only.
/// </summary>
public sealed class UiSystem
{
    internal const int DiscSize = 256;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<(RectElement Rect, int Order)> _nested = [];
    private readonly List<RectElement> _resized = [];
    private readonly List<PressOutsideCatcher> _pressOutsideCatchers = [];
    private readonly Dictionary<string, UiTexture?> _textures = [];
    private readonly UiDrawContext _draw;
    private readonly PointerDispatcher _pointer;
    private int _stamp;
    private TextureHandle? _disc;
    private IUiRenderer? _discRenderer;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Fonts = new FontRegistry(engine.Resources);
        Icons = new IconGlyphs(engine.Resources);
        Parser = new RichTextParser(Fonts);
        _draw = new UiDrawContext(this);
        _pointer = new PointerDispatcher(this);
    }

    /// <summary>The fonts labels can name.</summary>
    public FontRegistry Fonts { get; }

    /// <summary>The icon font's glyph names.</summary>
    public IconGlyphs Icons { get; }

    internal RichTextParser Parser { get; }

    /// <summary>The element the last press selected (a control), or null.</summary>
    public SceneObject? SelectedObject { get; internal set; }

    /// <summary>The part of the window not covered by notches or bars, window pixels; the whole window when not set.</summary>
    public RectF? SafeArea { get; set; }

    /// <summary>The safe area in window pixels (the whole window unless <see cref="SafeArea"/> says otherwise).</summary>
    public RectF CurrentSafeArea => SafeArea ?? new RectF(0, 0, _engine.Backend.Window.Width, _engine.Backend.Window.Height);

    /// <summary>Raised when a label's text changes, with the label (any label of this engine).</summary>
    public event Action<TextLabel>? TextChanged;

    /// <summary>Window pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The root canvases (and nested ones with their own sort order) in drawing order, as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> DrawOrder => _drawOrder;

    /// <summary>A texture by resource path, decoded once; null (with a warning) when it cannot be read.</summary>
    public UiTexture? LoadTexture(string resourcePath)
    {
        if (_textures.TryGetValue(resourcePath, out var texture))
            return texture;
        try
        {
            texture = UiTexture.FromFile(_engine.Resources.PathOf(resourcePath));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Logging.Log.Warning($"Texture '{resourcePath}' is not available ({exception.Message}).");
            texture = null;
        }
        _textures[resourcePath] = texture;
        return texture;
    }

    /// <summary>The topmost element that catches the pointer at a window point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        Layout();
        return Raycast(screenPoint)?.SceneObject;
    }

    /// <summary>Runs the layout pass now: sizes, layout groups, and the placement every query after it sees.</summary>
    public void Layout()
    {
        _stamp++;
        _nested.Clear();
        SortCanvases();
        foreach (var canvas in _drawOrder)
        {
            if (!canvas.IsRootCanvas)
                continue;
            var rect = canvas.Rect;
            rect.RootPlacement(canvas, out var rootRect, out var toScreen);
            Walk(canvas.SceneObject, rootRect, toScreen, parentPlaced: false, 1, true, true, null, canvas.ScaleFactor);
        }
        for (var i = 0; i < _resized.Count; i++)
        {
            var rect = _resized[i];
            if (rect.IsDestroyed)
                continue;
            var components = rect.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is IRectSizeChangedHandler handler && components[c].IsActiveAndEnabled)
                    handler.OnRectSizeChanged();
        }
        _resized.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddPressOutsideCatcher(PressOutsideCatcher catcher)
    {
        _pressOutsideCatchers.Remove(catcher);
        _pressOutsideCatchers.Add(catcher);
    }

    internal void RemovePressOutsideCatcher(PressOutsideCatcher catcher) => _pressOutsideCatchers.Remove(catcher);

    /// <summary>
    /// The catcher that takes a press beginning at a window point over <paramref name="hit"/>: the
    /// latest active one whose element does not hold the point, unless the hit is drawn above it.
    /// </summary>
    internal PressOutsideCatcher? PressOutsideCatcherAt(Vector2 point, SceneObject? hit)
    {
        for (var i = _pressOutsideCatchers.Count - 1; i >= 0; i--)
        {
            var catcher = _pressOutsideCatchers[i];
            if (catcher.IsDestroyed || !catcher.IsActiveAndEnabled || catcher.GetComponent<RectElement>() is not { } rect)
                continue;
            if (rect.ContainsScreenPoint(point))
                return null;
            return hit is not null && DrawIndexOf(hit) > DrawIndexOf(catcher.SceneObject) ? null : catcher;
        }
        return null;
    }

    // Where an object's canvas stands in the drawing order: its nearest canvas that sorts on its own.
    private int DrawIndexOf(SceneObject sceneObject)
    {
        for (var node = sceneObject; node is not null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas && (canvas.IsRootCanvas || canvas.OverrideSorting))
                return _drawOrder.IndexOf(canvas);
        return -1;
    }

    internal void RaiseTextChanged(TextLabel label) => TextChanged?.Invoke(label);

    /// <summary>Each frame before the components' updates: layout, then the pointer's events.</summary>
    internal void DispatchPointer(IInput input)
    {
        Layout();
        _pointer.Process(input);
    }

    /// <summary>
    /// Each frame after the video surface: layout, then every canvas in order that draws below the
    /// immediate-mode pass; and after that pass (<paramref name="overImmediatePass"/>) the canvases
    /// that draw over it, with the same layout.
    /// </summary>
    internal void Render(FrameDrawList renderer, bool overImmediatePass = false)
    {
        if (!renderer.SupportsUi || _canvases.Count == 0)
            return;
        if (!overImmediatePass)
            Layout();
        _draw.Renderer = renderer;
        foreach (var canvas in _drawOrder)
            if (canvas.DrawsOverImmediatePass == overImmediatePass)
                DrawTree(canvas.SceneObject, renderer, isCanvasRoot: true);
        renderer.SetClip(null);
    }

    internal TextureHandle Disc(IUiRenderer renderer)
    {
        if (_disc is { } disc && _discRenderer == renderer)
            return disc;
        var pixels = new byte[DiscSize * DiscSize * 2];
        var radius = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
        {
            for (var x = 0; x < DiscSize; x++)
            {
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
                pixels[(y * DiscSize + x) * 2] = 255;
                pixels[(y * DiscSize + x) * 2 + 1] = (byte)(Math.Clamp(radius - distance + 0.5f, 0, 1) * 255);
            }
        }
        _disc = renderer.CreateTexture(DiscSize, DiscSize, TexturePixelFormat.GrayAlpha16, pixels, mipmapped: true);
        _discRenderer = renderer;
        return _disc.Value;
    }

    // Root canvases and nested canvases with their own order: those below the immediate-mode pass
    // first, then by sort order, then creation.
    private void SortCanvases()
    {
        _drawOrder.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled && (canvas.IsRootCanvas || canvas.OverrideSorting))
                _drawOrder.Add(canvas);
        for (var i = 1; i < _drawOrder.Count; i++)
        {
            var item = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_drawOrder[j], item))
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.DrawsOverImmediatePass != b.DrawsOverImmediatePass ? a.DrawsOverImmediatePass : a.SortOrder > b.SortOrder;

    private void Walk(SceneObject node, RectF parentRect, Matrix3x2 parentToScreen, bool parentPlaced, float alpha, bool blocks, bool interactable, RectF? clip, float canvasScale)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var rect = node.GetComponent<RectElement>();
        var ownRect = parentRect;
        var toScreen = parentToScreen;
        if (rect is not null)
        {
            if (parentPlaced)
            {
                if (node.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
                    fitter.Fit(rect);
                rect.PlaceIn(parentRect, out ownRect, out var local);
                toScreen = local * parentToScreen;
            }
            if (node.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha = (group.IgnoreParentGroups ? 1 : alpha) * Math.Clamp(group.Alpha, 0, 1);
                blocks &= group.BlocksPointer;
                interactable = (group.IgnoreParentGroups || interactable) && group.Interactable;
            }
            rect.FrameRect = ownRect;
            rect.FrameToScreen = toScreen;
            rect.FrameAlpha = alpha;
            rect.FrameBlocksPointer = blocks;
            rect.FrameInteractable = interactable;
            rect.FrameClip = clip;
            rect.FrameStamp = _stamp;
            var size = new Vector2(ownRect.Width, ownRect.Height);
            // A new canvas scale changes the element's size on the screen, so it counts as a size change too.
            if (rect.LastSize is { } last && (last != size || rect.LastCanvasScale != canvasScale))
                _resized.Add(rect);
            rect.LastSize = size;
            rect.LastCanvasScale = canvasScale;
            if (node.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } layout)
                layout.Arrange(size);
            if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                var bounds = RectElement.BoundsOf(ownRect, toScreen);
                clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], ownRect, toScreen, parentPlaced: true, alpha, blocks, interactable, clip, canvasScale);
    }

    private void DrawTree(SceneObject node, IUiRenderer renderer, bool isCanvasRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        if (!isCanvasRoot && node.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true })
            return; // drawn in its own place in the canvases' order
        var rect = node.GetComponent<RectElement>();
        if (rect is not null && rect.FrameStamp == _stamp)
        {
            if (rect.FrameAlpha <= 0)
                return;
            // An element wholly outside its clip (a row scrolled out of a list) draws nothing of its
            // own; its children are judged each by their own rectangle.
            if (rect.FrameClip is { } clip && !Overlaps(clip, RectElement.BoundsOf(rect.FrameRect, rect.FrameToScreen)))
            {
                DrawChildren(node, renderer);
                return;
            }
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
                    continue;
                renderer.SetClip(rect.FrameClip);
                _draw.Rect = rect.FrameRect;
                _draw.ToScreen = rect.FrameToScreen;
                _draw.Alpha = rect.FrameAlpha;
                graphic.Draw(_draw);
            }
        }
        DrawChildren(node, renderer);
    }

    private void DrawChildren(SceneObject node, IUiRenderer renderer)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(children[i], renderer, isCanvasRoot: false);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The topmost graphic that catches the pointer at a window point, as of the last layout pass.</summary>
    internal Graphic? Raycast(Vector2 point)
    {
        Graphic? hit = null;
        foreach (var canvas in _drawOrder)
            RaycastTree(canvas.SceneObject, point, isCanvasRoot: true, ref hit);
        return hit;
    }

    private void RaycastTree(SceneObject node, Vector2 point, bool isCanvasRoot, ref Graphic? hit)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        if (!isCanvasRoot && node.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true })
            return;
        var rect = node.GetComponent<RectElement>();
        if (rect is not null && rect.FrameStamp == _stamp && rect.FrameBlocksPointer)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { CatchesPointer: true, IsActiveAndEnabled: true } graphic)
                    continue;
                if (rect.FrameClip is { } clip && !clip.Contains(point))
                    continue;
                if (Matrix3x2.Invert(rect.FrameToScreen, out var toLocal) && RectElement.Contains(rect.FrameRect, Vector2.Transform(point, toLocal)))
                    hit = graphic;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            RaycastTree(children[i], point, isCanvasRoot: false, ref hit);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
