using System.Text;
using System.Text.Json;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Writes every scene object as a tree in JSON: a list of the root objects, each
/// {"name", "active" (in the hierarchy), "alpha" (the groups' opacity above and on it), "rect"
/// (its window rectangle from the top left, or null without one), "text" (a label's text as it
/// reads, without markup) and "value" (a slider's value) on the objects that have them, "children"}.
/// </summary>
public static class UiDump
{
    /// <summary>Writes the tree to a file (created or replaced).</summary>
    public static void Write(Engine engine, string path)
    {
        engine.Ui.Layout();
        using var stream = File.Create(path);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartArray();
        foreach (var root in engine.RootObjects)
            WriteObject(writer, root, 1);
        writer.WriteEndArray();
    }

    /// <summary>The tree as JSON text.</summary>
    public static string ToJson(Engine engine)
    {
        engine.Ui.Layout();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var root in engine.RootObjects)
                WriteObject(writer, root, 1);
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter writer, SceneObject node, float parentAlpha)
    {
        var alpha = parentAlpha;
        if (node.GetComponent<CanvasGroup>() is { } group)
            alpha = (group.IgnoreParentGroups ? 1 : alpha) * Math.Clamp(group.Alpha, 0, 1);
        writer.WriteStartObject();
        writer.WriteString("name", node.Name);
        writer.WriteBoolean("active", node.ActiveInHierarchy);
        writer.WriteNumber("alpha", Math.Round(alpha, 4));
        if (node.GetComponent<RectElement>() is { } rect)
        {
            var screen = rect.ScreenRect;
            writer.WriteStartObject("rect");
            writer.WriteNumber("x", Math.Round(screen.X, 2));
            writer.WriteNumber("y", Math.Round(screen.Y, 2));
            writer.WriteNumber("width", Math.Round(screen.Width, 2));
            writer.WriteNumber("height", Math.Round(screen.Height, 2));
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("rect");
        }
        if (node.GetComponent<TextLabel>() is { } label)
            writer.WriteString("text", label.PlainText);
        if (node.GetComponent<Slider>() is { } slider)
            writer.WriteNumber("value", Math.Round(slider.Value, 4));
        writer.WriteStartArray("children");
        foreach (var child in node.Children)
            WriteObject(writer, child, alpha);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
