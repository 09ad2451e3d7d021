using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// The engine's graphics: materials loaded from the resources by path, render targets, wrappers
/// of native textures, full-screen passes, and the surface pass of every frame. Main thread only
/// (the thread that holds the graphics context).
/// </summary>
public sealed class Graphics
{
    private readonly Resources _resources;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Action<SurfaceRenderer> _collectSurface;
    private SurfaceDraw[] _surfaceDraws = new SurfaceDraw[4];
    private int[] _surfaceVersions = new int[4];
    private int _surfaceCount;
    // The surfaces of the frame last presented, and whether something shown changed since.
    private SurfaceDraw[] _presentedDraws = new SurfaceDraw[4];
    private int[] _presentedVersions = new int[4];
    private int _presentedCount;
    private bool _contentChanged = true;
    private Camera? _camera;
    private int _windowWidth, _windowHeight;

    internal Graphics(IGraphicsBackend backend, Resources resources)
    {
        Backend = backend;
        _resources = resources;
        _collectSurface = CollectSurface;
    }

    /// <summary>The backend that does the drawing.</summary>
    public IGraphicsBackend Backend { get; }

    /// <summary>
    /// A new material over the shader stored under a resource path: "shaders/x" is the fragment
    /// stage "shaders/x.fs" with, when it exists, the vertex stage "shaders/x.vs". Null when there
    /// is no such shader or it does not compile (logged once). The shader is compiled once and shared.
    /// </summary>
    public Material? LoadMaterial(string resourcePath)
    {
        if (!_shaders.TryGetValue(resourcePath, out var shader))
        {
            shader = LoadShader(resourcePath);
            _shaders[resourcePath] = shader;
        }
        return shader is null ? null : new Material(shader);
    }

    /// <summary>A render target of width x height, 8-bit RGBA without a depth buffer.</summary>
    public RenderTarget CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target must have a positive size, not {width}x{height}.");
        var target = new RenderTarget(Backend, width, height);
        Backend.CreateRenderTarget(target);
        return target;
    }

    /// <summary>
    /// An engine texture whose storage is the existing native texture <paramref name="nativeName"/>.
    /// Destroying the wrapper never deletes the native texture; its owner keeps it.
    /// </summary>
    public Texture2D WrapNativeTexture(int nativeName, int width, int height, TextureFormat format,
        bool hasMipChain, bool isLinear, TextureWrapMode wrapMode)
    {
        if (nativeName <= 0 || width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(nativeName), $"Native texture {nativeName} of {width}x{height} cannot be wrapped.");
        var texture = new Texture2D(Backend, nativeName, width, height, format, hasMipChain, isLinear, wrapMode);
        Backend.AdoptNativeTexture(texture);
        return texture;
    }

    /// <summary>The full-screen pass: <paramref name="source"/> through <paramref name="material"/> into <paramref name="target"/>, at once.</summary>
    public void Blit(Texture source, RenderTarget target, Material material)
    {
        if (source.IsDestroyed || target.IsDestroyed)
            throw new ObjectDisposedException(source.IsDestroyed ? nameof(source) : nameof(target), "A pass cannot use a destroyed texture.");
        Backend.Blit(source, target, material);
        _contentChanged = true;
    }

    /// <summary>
    /// Tells the engine that something it shows changed where it cannot see it: native code drew
    /// into a texture whose name stayed the same. Passes (<see cref="Blit"/>) count as such a change
    /// by themselves; a surface that shows another texture or another material input needs no call.
    /// </summary>
    public void MarkFrameDirty() => _contentChanged = true;

    // True when this frame's surfaces differ from those last presented (texture, material inputs,
    // placement), or a pass or native code changed what they show since.
    internal bool SurfacesChanged
    {
        get
        {
            if (_contentChanged || _surfaceCount != _presentedCount)
                return true;
            for (var i = 0; i < _surfaceCount; i++)
                if (_surfaceDraws[i] != _presentedDraws[i] || _surfaceVersions[i] != _presentedVersions[i])
                    return true;
            return false;
        }
    }

    // The surface pass of a frame, in two steps around the clear: every active surface with a texture to
    // show, in creation order. True when one of them covers every pixel of the window: surfaces draw
    // opaque, so clearing the window first would be a wasted full-screen fill.
    internal bool CollectSurfaces(Lifecycle lifecycle, int windowWidth, int windowHeight)
    {
        _camera = lifecycle.FindFirst<Camera>();
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _surfaceCount = 0;
        lifecycle.ForEachActive(_collectSurface);
        for (var i = 0; i < _surfaceCount; i++)
            if (CoversEveryPixelCentre(_surfaceDraws[i].Destination))
                return true;
        return false;
    }

    // Draws the collected surfaces and keeps them as the presented ones.
    internal void DrawCollectedSurfaces()
    {
        Backend.DrawSurfaces(_surfaceDraws.AsSpan(0, _surfaceCount));
        Array.Clear(_presentedDraws, 0, _presentedCount);
        (_presentedDraws, _surfaceDraws) = (_surfaceDraws, _presentedDraws);
        (_presentedVersions, _surfaceVersions) = (_surfaceVersions, _presentedVersions);
        (_presentedCount, _surfaceCount) = (_surfaceCount, 0);
        _contentChanged = false;
    }

    // A frame that is not drawn: the collected surfaces are let go of; the presented ones stay.
    internal void DiscardCollectedSurfaces()
    {
        Array.Clear(_surfaceDraws, 0, _surfaceCount);
        _surfaceCount = 0;
    }

    private bool CoversEveryPixelCentre(RectF rect) =>
        rect.X < 0.5f && rect.Y < 0.5f && rect.X + rect.Width > _windowWidth - 0.5f && rect.Y + rect.Height > _windowHeight - 0.5f;

    private void CollectSurface(SurfaceRenderer surface)
    {
        var material = surface.Material;
        if (material.IsDestroyed || material.MainTexture is not { IsDestroyed: false } texture)
            return;
        if (!surface.TryProject(_camera, _windowWidth, _windowHeight, out var destination))
            return;
        if (_surfaceCount == _surfaceDraws.Length)
        {
            Array.Resize(ref _surfaceDraws, _surfaceDraws.Length * 2);
            Array.Resize(ref _surfaceVersions, _surfaceDraws.Length);
            Array.Resize(ref _presentedDraws, _surfaceDraws.Length);
            Array.Resize(ref _presentedVersions, _surfaceDraws.Length);
        }
        var scale = surface.LocalScale;
        _surfaceVersions[_surfaceCount] = material.Version;
        _surfaceDraws[_surfaceCount++] = new SurfaceDraw(texture, material, destination,
            material.MainTextureOffset, material.MainTextureScale, FirstRowAtTop: scale.Y < 0, MirroredHorizontally: scale.X < 0);
    }

    private Shader? LoadShader(string resourcePath)
    {
        var fragment = _resources.LoadText(resourcePath + ".fs");
        if (fragment is null)
        {
            Log.Warning($"[Graphics] No shader '{resourcePath}' in the resources.");
            return null;
        }
        var shader = new Shader(Backend, resourcePath, _resources.LoadText(resourcePath + ".vs"), fragment);
        if (Backend.CompileShader(shader, out var error))
            return shader;
        Log.Error($"[Graphics] The shader '{resourcePath}' does not compile: {error}");
        return null;
    }
}
