using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Text;

/// <summary>One visible character of a text with the style its markup gave it.</summary>
public readonly record struct StyledChar(int Codepoint, FontFace Face, float Size, float Spacing, Color Color, bool HasColor);
