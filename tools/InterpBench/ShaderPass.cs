using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// The player's interpolation pass, offscreen: two full decoded frames (picture and field) in
/// linear-filtered RGBA textures, drawn through the interpolation shader into a picture-sized
/// render target, with the inputs and texture coordinates the player's video surface gives it on the
/// window (texture0 = frame A, "_MainTex2" = frame B, fragTexCoord (0, 0) at the picture's top-left).
/// </summary>
sealed unsafe class ShaderPass : IDisposable
{
    readonly int _width, _height, _pictureHeight;
    readonly Shader _shader;
    readonly Texture2D _a, _b;
    readonly RenderTexture2D _target;
    readonly RenderTexture2D _playerTarget;
    readonly int _interpolate, _interpolateI, _texture2;
    // A second pass (frames of another height in the same run) draws in the first one's window.
    readonly bool _ownsWindow;

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    public ShaderPass(string fragmentShaderPath, int width, int height, int motionRows)
    {
        _width = width;
        _height = height;
        _pictureHeight = height - motionRows;
        _ownsWindow = !Raylib.IsWindowReady();
        if (_ownsWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "InterpBench");
        }
        _shader = Raylib.LoadShader(null, fragmentShaderPath);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new ToolException($"the shader {fragmentShaderPath} did not compile or link (see the log above)");
        _a = NewTexture();
        _b = NewTexture();
        _target = Raylib.LoadRenderTexture(width, _pictureHeight);
        _playerTarget = Raylib.LoadRenderTexture(width, height);
        _interpolate = Raylib.GetShaderLocation(_shader, "interpolate");
        _interpolateI = Raylib.GetShaderLocation(_shader, "interpolateI");
        _texture2 = Raylib.GetShaderLocation(_shader, "_MainTex2");
        // The player's per-height parameters.
        float x = (float)motionRows / height;
        Set("imageHeight", 1f - x);
        Set("motionFieldHeight", x);
        Set("dx", 64f / width);
        Set("dy", 64f / (height - motionRows));
    }

    void Set(string name, float value) =>
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Float);

    Texture2D NewTexture()
    {
        var pixels = new byte[_width * _height * 4];
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Uploads the bracketing frames (full RGBA frames, top row first).</summary>
    public void Upload(byte[] frameA, byte[] frameB)
    {
        Raylib.UpdateTexture(_a, frameA);
        Raylib.UpdateTexture(_b, frameB);
    }

    /// <summary>Renders the in-between picture at fraction <paramref name="f"/>; with <paramref name="useShader"/> false, a plain copy of A (the reference cost).</summary>
    public void Render(float f, bool useShader = true) => Render(_target, f, useShader);

    void Render(RenderTexture2D target, float f, bool useShader)
    {
        Raylib.BeginTextureMode(target);
        if (useShader)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _interpolate, f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _interpolateI, 1f - f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueTexture(_shader, _texture2, _b);
        }
        Raylib.DrawTexturePro(_a, new Rectangle(0, 0, _width, _height), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, Color.White);
        if (useShader) Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Reads the last render back as RGBA picture rows, top row first.</summary>
    public void ReadBack(byte[] picture)
    {
        void* data = Rlgl.ReadTexturePixels(_target.Texture.Id, _width, _pictureHeight, PixelFormat.UncompressedR8G8B8A8);
        int stride = _width * 4;
        // The render target's first row in memory is the bottom of the drawn picture.
        for (int row = 0; row < _pictureHeight; row++)
            new ReadOnlySpan<byte>((byte*)data + (long)(_pictureHeight - 1 - row) * stride, stride).CopyTo(picture.AsSpan(row * stride, stride));
        Raylib.MemFree(data);
    }

    /// <summary>
    /// Milliseconds per pass into a full-frame target, the fill of a 1920x1080 window the player draws
    /// the in-between frame onto, over <paramref name="passes"/> passes finished by the GL.
    /// </summary>
    public double TimePerPass(int passes, bool useShader)
    {
        Render(_playerTarget, 0.5f, useShader);
        glFinish();
        var clock = Stopwatch.StartNew();
        for (int n = 0; n < passes; n++) Render(_playerTarget, 0.37f + n % 3 * 0.1f, useShader);
        glFinish();
        return clock.Elapsed.TotalMilliseconds / passes;
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadRenderTexture(_playerTarget);
        Raylib.UnloadTexture(_a);
        Raylib.UnloadTexture(_b);
        Raylib.UnloadShader(_shader);
        if (_ownsWindow) Raylib.CloseWindow();
    }
}
