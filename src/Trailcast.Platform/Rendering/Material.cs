using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// A shader with values for its named inputs: textures, floats, and a scale and offset of the
/// texture coordinates per texture input. Setting an input the shader does not declare is kept and
/// does nothing when drawing. Values live in small lists searched by name, so setting them every
/// frame allocates nothing. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The input a pass or surface binds as its source: the main texture.</summary>
    public const string MainTextureName = "texture0";

    private readonly List<(string Name, float Value)> _floats = [];
    private readonly List<(string Name, Texture? Value)> _textures = [];
    private readonly List<(string Name, Vector2 Scale, Vector2 Offset)> _placements = [];

    /// <summary>A material over a shader; null draws with the backend's plain textured shader.</summary>
    public Material(Shader? shader = null) => Shader = shader;

    /// <summary>A copy with the same shader and values (a renderer's own instance).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        _floats.AddRange(source._floats);
        _textures.AddRange(source._textures);
        _placements.AddRange(source._placements);
    }

    public Shader? Shader { get; }

    /// <summary>Counts the changes of the material's values; setting a value it already has is no change.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed; a destroyed material is not drawn with.</summary>
    public bool IsDestroyed { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public void SetFloat(string name, float value)
    {
        var i = IndexOf(_floats, name);
        if (i < 0)
            _floats.Add((name, value));
        else if (_floats[i].Value.Equals(value))
            return;
        else
            _floats[i] = (name, value);
        Version++;
    }

    /// <summary>The float set under that name; 0 when none was set.</summary>
    public float GetFloat(string name)
    {
        var i = IndexOf(_floats, name);
        return i < 0 ? 0 : _floats[i].Value;
    }

    public bool HasFloat(string name) => IndexOf(_floats, name) >= 0;

    public void SetTexture(string name, Texture? texture)
    {
        var i = IndexOf(_textures, name);
        if (i < 0)
            _textures.Add((name, texture));
        else if (ReferenceEquals(_textures[i].Value, texture))
            return;
        else
            _textures[i] = (name, texture);
        Version++;
    }

    public Texture? GetTexture(string name)
    {
        var i = IndexOf(_textures, name);
        return i < 0 ? null : _textures[i].Value;
    }

    /// <summary>Scale of the texture coordinates with which a texture input is sampled; (1, 1) by default.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var i = IndexOf(_placements, name);
        if (i < 0)
            _placements.Add((name, scale, Vector2.Zero));
        else if (_placements[i].Scale == scale)
            return;
        else
            _placements[i] = _placements[i] with { Scale = scale };
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var i = IndexOf(_placements, name);
        return i < 0 ? Vector2.One : _placements[i].Scale;
    }

    /// <summary>Offset added to the scaled texture coordinates of a texture input; (0, 0) by default.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var i = IndexOf(_placements, name);
        if (i < 0)
            _placements.Add((name, Vector2.One, offset));
        else if (_placements[i].Offset == offset)
            return;
        else
            _placements[i] = _placements[i] with { Offset = offset };
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        var i = IndexOf(_placements, name);
        return i < 0 ? Vector2.Zero : _placements[i].Offset;
    }

    /// <summary>How many floats are set; with <see cref="FloatAt"/>, for backends that bind them all.</summary>
    public int FloatCount => _floats.Count;

    public (string Name, float Value) FloatAt(int index) => _floats[index];

    /// <summary>How many textures are set (the main texture included); with <see cref="TextureAt"/>.</summary>
    public int TextureCount => _textures.Count;

    public (string Name, Texture? Value) TextureAt(int index) => _textures[index];

    /// <summary>Drops the values; the shared shader stays.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _textures.Clear();
        Version++;
    }

    // Input names are literals, so string equality mostly settles on the reference check.
    private static int IndexOf(List<(string Name, float Value)> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private static int IndexOf(List<(string Name, Texture? Value)> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private static int IndexOf(List<(string Name, Vector2 Scale, Vector2 Offset)> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
