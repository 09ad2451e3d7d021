using System.Text.Json;
using System.Text.Unicode;

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>The kinds of line the host sends.</summary>
internal enum InboundKind
{
    /// <summary>Not JSON at all; <see cref="InboundLine.Problem"/> says where it broke.</summary>
    NotJson,

    /// <summary>JSON, but no object of a known shape; <see cref="InboundLine.Problem"/> says why.</summary>
    UnknownShape,

    /// <summary>The answer to a call: a result, or an error text.</summary>
    Answer,

    /// <summary>A string message for a named scene object.</summary>
    HostMessage,

    /// <summary>An invocation of a registered callback.</summary>
    Callback,
}

/// <summary>
/// One host line, decoded. For an answer, <see cref="Result"/> holds the result unless
/// <see cref="Error"/> (the host's error) or <see cref="Problem"/> (a result that is no Java value)
/// is set. For a callback, <see cref="Problem"/> set means an argument that no callback can take.
/// </summary>
internal readonly record struct InboundLine(InboundKind Kind, string? Problem = null)
{
    public long Id { get; init; }
    public JavaValue Result { get; init; }
    public string? Error { get; init; }
    public string? Target { get; init; }
    public string? Name { get; init; }
    public string? Payload { get; init; }
    public JavaValue[] Arguments { get; init; } = [];
}

/// <summary>Decodes the lines the host sends (the shapes are in docs/host-link.md). Never throws on bad input.</summary>
internal static class HostLinkInbound
{
    public static InboundLine Parse(ReadOnlyMemory<byte> line)
    {
        // The reader decodes strings lazily and would throw on them later; broken text is refused whole.
        if (!Utf8.IsValid(line.Span))
            return new InboundLine(InboundKind.NotJson, "the line is not valid UTF-8");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException exception)
        {
            return new InboundLine(InboundKind.NotJson, exception.Message);
        }
        using (document)
            return Classify(document.RootElement);
    }

    private static InboundLine Classify(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Unknown("a line must be a JSON object");
        if (root.TryGetProperty("id", out var id))
            return ParseAnswer(root, id);
        if (root.TryGetProperty("callback", out var callback))
            return ParseCallback(root, callback);
        if (root.TryGetProperty("to", out _) || root.TryGetProperty("message", out _))
            return ParseHostMessage(root);
        return Unknown("it has none of \"id\", \"callback\" or \"to\"");
    }

    private static InboundLine ParseAnswer(JsonElement root, JsonElement id)
    {
        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var callId))
            return Unknown("\"id\" must be an integer");
        var hasResult = root.TryGetProperty("result", out var result);
        var hasError = root.TryGetProperty("error", out var error);
        if (hasResult == hasError)
            return Unknown("an answer has exactly one of \"result\" and \"error\"");
        if (hasError)
        {
            return error.ValueKind == JsonValueKind.String
                ? new InboundLine(InboundKind.Answer) { Id = callId, Error = JsonStrings.Read(error) }
                : Unknown("\"error\" must be a string");
        }
        return TryToJavaValue(result, out var value, out var problem)
            ? new InboundLine(InboundKind.Answer) { Id = callId, Result = value }
            : new InboundLine(InboundKind.Answer, $"the result is {problem}") { Id = callId };
    }

    private static InboundLine ParseCallback(JsonElement root, JsonElement callback)
    {
        if (callback.ValueKind != JsonValueKind.String || JsonStrings.Read(callback) is not { Length: > 0 } name)
            return Unknown("\"callback\" must be a non-empty string");
        if (!root.TryGetProperty("args", out var args))
            return new InboundLine(InboundKind.Callback) { Name = name };
        if (args.ValueKind != JsonValueKind.Array)
            return Unknown("\"args\" must be an array");
        var values = new JavaValue[args.GetArrayLength()];
        var index = 0;
        foreach (var arg in args.EnumerateArray())
        {
            if (!TryToJavaValue(arg, out values[index], out var problem))
                return new InboundLine(InboundKind.Callback, $"argument {index + 1} is {problem}") { Name = name };
            index++;
        }
        return new InboundLine(InboundKind.Callback) { Name = name, Arguments = values };
    }

    private static InboundLine ParseHostMessage(JsonElement root)
    {
        if (!TryGetNonEmptyString(root, "to", out var target))
            return Unknown("\"to\" must be a non-empty string");
        if (!TryGetNonEmptyString(root, "message", out var message))
            return Unknown("\"message\" must be a non-empty string");
        string? payload = null;
        if (root.TryGetProperty("payload", out var payloadElement))
        {
            if (payloadElement.ValueKind == JsonValueKind.String)
                payload = JsonStrings.Read(payloadElement);
            else if (payloadElement.ValueKind != JsonValueKind.Null)
                return Unknown("\"payload\" must be a string or null");
        }
        return new InboundLine(InboundKind.HostMessage) { Target = target, Name = message, Payload = payload };
    }

    private static bool TryGetNonEmptyString(JsonElement root, string property, out string value)
    {
        value = "";
        if (!root.TryGetProperty(property, out var element) || element.ValueKind != JsonValueKind.String)
            return false;
        value = JsonStrings.Read(element);
        return value.Length > 0;
    }

    /// <summary>true/false, numbers (whole ones as int or long), strings and null; anything else is refused with what it is.</summary>
    private static bool TryToJavaValue(JsonElement element, out JavaValue value, out string problem)
    {
        problem = "";
        value = JavaValue.Null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.True:
            case JsonValueKind.False:
                value = element.GetBoolean();
                return true;
            case JsonValueKind.String:
                value = JsonStrings.Read(element);
                return true;
            case JsonValueKind.Number:
                if (element.TryGetInt32(out var small))
                    value = small;
                else if (element.TryGetInt64(out var large))
                    value = large;
                else if (element.TryGetDouble(out var real) && double.IsFinite(real))
                    value = real;
                else
                {
                    problem = "a number out of range";
                    return false;
                }
                return true;
            case JsonValueKind.Array:
                problem = "an array, which is no value a host call or callback carries";
                return false;
            default:
                problem = "an object, which is no value a host call or callback carries";
                return false;
        }
    }

    private static InboundLine Unknown(string why) => new(InboundKind.UnknownShape, why);
}
