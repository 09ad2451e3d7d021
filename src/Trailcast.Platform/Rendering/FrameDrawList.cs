using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// The 2D drawing of one frame (the interface canvases and the immediate-mode pass), kept as a list
/// of commands instead of being drawn at once. The engine compares the list with the one last
/// presented: when both are the same, nothing the canvases or the pass draw has changed and the
/// frame need not be drawn; otherwise the list is replayed to the backend's renderer. So a text,
/// colour, opacity, rectangle, rotation or visibility that changed shows as a changed command,
/// whoever changed it. Textures are made, updated and freed on the backend's renderer at once
/// (an update counts as a change: what shows under the same handle is new). Main thread only.
/// Reuses its buffers: steady frames allocate nothing.
/// </summary>
public sealed class FrameDrawList : IRenderer, IUiRenderer
{
    private readonly IRenderer _target;
    private readonly IUiRenderer? _uiTarget;
    private DrawCommand[] _recording = new DrawCommand[256];
    private DrawCommand[] _presented = new DrawCommand[256];
    private int _recordingCount, _presentedCount;
    private bool _hasPresented;
    private bool _texturesChanged;
    // The clip the recorded commands are drawn with: the canvases set it for every graphic, mostly to what it is.
    private RectF? _clip;

    internal FrameDrawList(IRenderer target)
    {
        _target = target;
        _uiTarget = target as IUiRenderer;
    }

    /// <summary>Whether the backend draws the canvases' textured quads (a renderer without them gets none).</summary>
    public bool SupportsUi => _uiTarget is not null;

    /// <summary>Commands recorded for the frame so far.</summary>
    public int Count => _recordingCount;

    /// <summary>Textured quads recorded for the frame so far.</summary>
    public int QuadCount { get; private set; }

    /// <summary>True when the frame's commands differ from those last presented, or a texture changed since.</summary>
    internal bool Changed
    {
        get
        {
            if (!_hasPresented || _texturesChanged || _recordingCount != _presentedCount)
                return true;
            for (var i = 0; i < _recordingCount; i++)
                if (!_recording[i].SameAs(_presented[i]))
                    return true;
            return false;
        }
    }

    internal void BeginFrame()
    {
        // Strings are let go of, so that a text shown once is not kept alive by the list.
        Array.Clear(_recording, 0, _recordingCount);
        _recordingCount = 0;
        QuadCount = 0;
        _clip = null;
    }

    /// <summary>Draws the recorded commands on the backend's renderer and keeps them as the presented frame.</summary>
    internal void Replay()
    {
        for (var i = 0; i < _recordingCount; i++)
        {
            ref readonly var command = ref _recording[i];
            switch (command.Op)
            {
                case DrawOp.Clear:
                    _target.Clear(command.Color);
                    break;
                case DrawOp.Rectangle:
                    _target.FillRectangle(command.Rect, command.Color);
                    break;
                case DrawOp.RoundedRectangle:
                    _target.FillRoundedRectangle(command.Rect, command.Size, command.Color);
                    break;
                case DrawOp.Text:
                    _target.DrawText(command.Font, command.Text!, command.Quad.TopLeft, command.Size, command.Spacing, command.Color);
                    break;
                case DrawOp.Quad:
                    _uiTarget!.DrawQuad(command.Texture, command.Quad, command.Rect, command.Color);
                    break;
                case DrawOp.Clip:
                    _uiTarget!.SetClip(command.HasClip ? command.Rect : null);
                    break;
            }
        }
        _uiTarget?.SetClip(null);
        (_presented, _recording) = (_recording, _presented);
        (_presentedCount, _recordingCount) = (_recordingCount, _presentedCount);
        _hasPresented = true;
        _texturesChanged = false;
    }

    /// <summary>The next frame is drawn whatever it records (the window lost its picture, or it is captured).</summary>
    internal void Invalidate() => _hasPresented = false;

    public void Clear(Color color) => Add(new DrawCommand { Op = DrawOp.Clear, Color = color });

    public void FillRectangle(RectF rect, Color color) => Add(new DrawCommand { Op = DrawOp.Rectangle, Rect = rect, Color = color });

    public void FillRoundedRectangle(RectF rect, float radius, Color color) =>
        Add(new DrawCommand { Op = DrawOp.RoundedRectangle, Rect = rect, Size = radius, Color = color });

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color) =>
        Add(new DrawCommand { Op = DrawOp.Text, Font = font, Text = text, Quad = new Quad(position, default, default, default), Size = size, Spacing = spacing, Color = color });

    public Vector2 MeasureText(FontId font, string text, float size, float spacing) => _target.MeasureText(font, text, size, spacing);

    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => _target.LoadFont(path, baseSize, codepoints);

    public TextureHandle CreateTexture(int width, int height, TexturePixelFormat format, ReadOnlySpan<byte> pixels, bool mipmapped) =>
        UiTarget.CreateTexture(width, height, format, pixels, mipmapped);

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        UiTarget.UpdateTexture(texture, x, y, width, height, pixels);
        _texturesChanged = true;
    }

    public void DeleteTexture(TextureHandle texture) => UiTarget.DeleteTexture(texture);

    public void DrawQuad(TextureHandle texture, in Quad quad, RectF uv, Color color)
    {
        QuadCount++;
        Add(new DrawCommand { Op = DrawOp.Quad, Texture = texture, Quad = quad, Rect = uv, Color = color });
    }

    public void SetClip(RectF? clip)
    {
        if (clip == _clip)
            return;
        _clip = clip;
        Add(new DrawCommand { Op = DrawOp.Clip, HasClip = clip.HasValue, Rect = clip.GetValueOrDefault() });
    }

    private IUiRenderer UiTarget => _uiTarget ?? throw new NotSupportedException("The backend's renderer draws no textures.");

    private void Add(in DrawCommand command)
    {
        if (_recordingCount == _recording.Length)
            Array.Resize(ref _recording, _recording.Length * 2);
        _recording[_recordingCount++] = command;
    }

    private enum DrawOp : byte
    {
        Clear,
        Rectangle,
        RoundedRectangle,
        Text,
        Quad,
        Clip,
    }

    // One command; fields unused by its kind stay default, so comparing all of them is exact.
    private struct DrawCommand
    {
        public DrawOp Op;
        public bool HasClip;
        public Color Color;
        public TextureHandle Texture;
        public FontId Font;
        public Quad Quad;
        public RectF Rect;
        public float Size;
        public float Spacing;
        public string? Text;

        public readonly bool SameAs(in DrawCommand other) =>
            Op == other.Op && HasClip == other.HasClip && Color == other.Color && Texture == other.Texture && Font == other.Font
            && Quad == other.Quad && Rect == other.Rect && Size.Equals(other.Size) && Spacing.Equals(other.Spacing)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
