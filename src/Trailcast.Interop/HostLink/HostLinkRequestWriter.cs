using System.Buffers;
using System.Text.Json;

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// Encodes calls as request lines, {"id":7,"call":"name","args":[...]} and a newline, into one
/// reused buffer. Not thread-safe: the link uses it under its write lock.
/// </summary>
internal sealed class HostLinkRequestWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    public HostLinkRequestWriter() => _json = new Utf8JsonWriter(_buffer);

    /// <summary>
    /// The encoded line, valid until the next call. A value the link does not carry (an array, an object,
    /// NaN or an infinity, broken UTF-16) fails the call as a Java call with a bad argument fails.
    /// </summary>
    public ReadOnlySpan<byte> Encode(long id, string method, ReadOnlySpan<JavaValue> args)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        try
        {
            _json.WriteStartObject();
            _json.WriteNumber("id", id);
            _json.WriteString("call", method);
            _json.WriteStartArray("args");
            for (var i = 0; i < args.Length; i++)
                WriteValue(method, i, args[i]);
            _json.WriteEndArray();
            _json.WriteEndObject();
            _json.Flush();
        }
        catch (ArgumentException exception)
        {
            throw new JavaException(HostLinkErrors.IllegalArgument, $"'{method}' cannot be sent to the host: {exception.Message}");
        }
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    private void WriteValue(string method, int index, JavaValue value)
    {
        switch (value.Kind)
        {
            case JavaValueKind.Null:
                _json.WriteNullValue();
                break;
            case JavaValueKind.Boolean:
                _json.WriteBooleanValue(value.AsBoolean());
                break;
            case JavaValueKind.Int:
            case JavaValueKind.Long:
                _json.WriteNumberValue(value.AsLong());
                break;
            case JavaValueKind.Float:
                _json.WriteNumberValue(Finite(method, index, value).AsFloat());
                break;
            case JavaValueKind.Double:
                _json.WriteNumberValue(Finite(method, index, value).AsDouble());
                break;
            case JavaValueKind.String:
                _json.WriteStringValue(value.AsString());
                break;
            default:
                throw Unsendable(method, index, value.Kind == JavaValueKind.IntArray ? "an array" : "an object");
        }
    }

    private static JavaValue Finite(string method, int index, JavaValue value) =>
        double.IsFinite(value.AsDouble()) ? value : throw Unsendable(method, index, value.ToString());

    private static JavaException Unsendable(string method, int index, string what) =>
        new(HostLinkErrors.IllegalArgument, $"argument {index + 1} of '{method}' is {what}, which the host link cannot carry");
}
