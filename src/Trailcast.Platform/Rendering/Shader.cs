using System.Text.RegularExpressions;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// A compiled shader program loaded from the resources, with the inputs (uniforms) its sources
/// declare. Shared by every material made from it; it lives as long as the engine.
/// </summary>
public sealed partial class Shader : GraphicsResource
{
    private readonly Dictionary<string, string> _inputs;

    internal Shader(IGraphicsBackend? backend, string name, string? vertexSource, string fragmentSource)
        : base(backend)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        _inputs = DeclaredInputs(vertexSource, fragmentSource);
    }

    /// <summary>The resource path it was loaded from ("shaders/videoMotionInterpolation").</summary>
    public string Name { get; }

    /// <summary>The vertex stage's source; null when the backend's default vertex stage is used.</summary>
    public string? VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The names of the declared inputs.</summary>
    public IReadOnlyCollection<string> Inputs => _inputs.Keys;

    /// <summary>Whether the sources declare an input of that name.</summary>
    public bool HasInput(string name) => _inputs.ContainsKey(name);

    /// <summary>The declared type of an input ("float", "sampler2D"), or null when there is no such input.</summary>
    public string? InputType(string name) => _inputs.GetValueOrDefault(name);

    private static Dictionary<string, string> DeclaredInputs(string? vertexSource, string fragmentSource)
    {
        var inputs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var source in new[] { vertexSource, fragmentSource })
        {
            if (source is null)
                continue;
            foreach (Match match in UniformDeclaration().Matches(source))
                inputs[match.Groups["name"].Value] = match.Groups["type"].Value;
        }
        return inputs;
    }

    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*(?:\[[^\]]*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDeclaration();
}
