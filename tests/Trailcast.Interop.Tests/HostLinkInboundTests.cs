using System.Text;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkInboundTests
{
    private static InboundLine Parse(string line) => HostLinkInbound.Parse(Encoding.UTF8.GetBytes(line));

    [Theory]
    [InlineData("not json", true)]
    [InlineData("{\"id\": 1, \"result\": ", true)]
    [InlineData("", true)]
    [InlineData("{\"id\": 1, \"result\": 2} trailing", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("42", false)]
    [InlineData("{}", false)]
    [InlineData("{\"id\": \"7\", \"result\": 1}", false)]
    [InlineData("{\"id\": 7.5, \"result\": 1}", false)]
    [InlineData("{\"id\": 7}", false)]
    [InlineData("{\"id\": 7, \"result\": 1, \"error\": \"x\"}", false)]
    [InlineData("{\"id\": 7, \"error\": null}", false)]
    [InlineData("{\"callback\": 5, \"args\": []}", false)]
    [InlineData("{\"callback\": \"\", \"args\": []}", false)]
    [InlineData("{\"callback\": \"SetOnX\", \"args\": 5}", false)]
    [InlineData("{\"to\": \"Console\"}", false)]
    [InlineData("{\"message\": \"OnX\", \"payload\": \"p\"}", false)]
    [InlineData("{\"to\": \"Console\", \"message\": \"OnX\", \"payload\": 5}", false)]
    [InlineData("{\"to\": \"\", \"message\": \"OnX\"}", false)]
    public void Lines_that_are_not_JSON_or_of_no_known_shape_are_told_apart_with_a_reason(string line, bool notJson)
    {
        var parsed = Parse(line);

        Assert.Equal(notJson ? InboundKind.NotJson : InboundKind.UnknownShape, parsed.Kind);
        Assert.False(string.IsNullOrEmpty(parsed.Problem));
    }

    [Fact]
    public void A_line_that_is_not_valid_UTF8_is_not_JSON_even_when_the_bad_bytes_sit_in_a_string()
    {
        byte[] line = [.. "{\"to\": \"Console\", \"message\": \"OnX\", \"payload\": \"a"u8, 0xBD, .. "\"}"u8];

        Assert.Equal(InboundKind.NotJson, HostLinkInbound.Parse(line).Kind);
    }

    [Theory]
    [InlineData("true", JavaValueKind.Boolean, true)]
    [InlineData("42", JavaValueKind.Int, 42)]
    [InlineData("-3000000000", JavaValueKind.Long, -3000000000L)]
    [InlineData("4.5", JavaValueKind.Double, 4.5)]
    [InlineData("1e3", JavaValueKind.Double, 1000.0)]
    [InlineData("\"text\"", JavaValueKind.String, "text")]
    [InlineData("null", JavaValueKind.Null, null)]
    public void Results_become_Java_values(string json, JavaValueKind kind, object? expected)
    {
        var parsed = Parse($"{{\"id\": 9, \"result\": {json}}}");

        Assert.Equal(InboundKind.Answer, parsed.Kind);
        Assert.Equal(9, parsed.Id);
        Assert.Equal(kind, parsed.Result.Kind);
        Assert.Equal(expected, parsed.Result.ToObject());
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1}")]
    [InlineData("1e999")]
    public void A_result_that_is_no_Java_value_is_an_answer_with_a_problem(string json)
    {
        var parsed = Parse($"{{\"id\": 9, \"result\": {json}}}");

        Assert.Equal(InboundKind.Answer, parsed.Kind);
        Assert.NotNull(parsed.Problem);
    }

    [Fact]
    public void Extra_members_are_ignored_and_a_missing_payload_or_args_is_empty()
    {
        var message = Parse("{\"to\": \"Console\", \"message\": \"OnUnload\", \"note\": 1}");
        var callback = Parse("{\"callback\": \"SetOnPing\"}");

        Assert.Equal((InboundKind.HostMessage, "Console", "OnUnload", null), (message.Kind, message.Target, message.Name, message.Payload));
        Assert.Equal((InboundKind.Callback, "SetOnPing", 0), (callback.Kind, callback.Name, callback.Arguments.Length));
    }

    [Theory]
    [InlineData("""{"callback": "SetOnTrack", "args": ["Ridge \ud800 Line", "Harbour"]}""", "Ridge \uFFFD Line")]
    [InlineData("""{"callback": "SetOnTrack", "args": ["\udc00\ud83d\ude00\ud83d", "Harbour"]}""", "\uFFFD\U0001F600\uFFFD")]
    [InlineData("""{"callback": "SetOnTrack", "args": ["[{\"name\": \"Strap \ud800\"}]", "Harbour"]}""", "[{\"name\": \"Strap \uFFFD\"}]")]
    public void A_lone_surrogate_in_a_callback_argument_reads_as_the_replacement_character_and_the_rest_is_kept(string line, string first)
    {
        var parsed = Parse(line);

        Assert.Equal(InboundKind.Callback, parsed.Kind);
        Assert.Null(parsed.Problem);
        Assert.Equal([first, "Harbour"], parsed.Arguments.Select(a => a.AsString()));
    }

    [Fact]
    public void A_lone_surrogate_in_a_payload_or_an_error_reads_as_the_replacement_character()
    {
        var message = Parse("""{"to": "Console", "message": "OnX", "payload": "a\ud800b"}""");
        var answer = Parse("""{"id": 4, "error": "busy \udfff"}""");

        Assert.Equal("a\uFFFDb", message.Payload);
        Assert.Equal("busy \uFFFD", answer.Error);
    }

    [Fact]
    public void Mangled_lines_never_throw_and_always_get_a_kind()
    {
        string[] seeds =
        [
            "{\"id\": 7, \"result\": 4.5}",
            "{\"id\": 7, \"error\": \"no such method\"}",
            "{\"to\": \"Console\", \"message\": \"OnReceiveData\", \"payload\": \"AAEC\"}",
            "{\"callback\": \"SetOnLevelCallback\", \"args\": [4.5, \"x\", true, null]}",
        ];
        var random = new Random(20240611);
        for (var round = 0; round < 20_000; round++)
        {
            var bytes = Encoding.UTF8.GetBytes(seeds[round % seeds.Length]).ToList();
            for (var edits = random.Next(1, 4); edits > 0 && bytes.Count > 0; edits--)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes.RemoveAt(at); break;
                    default: bytes.Insert(at, (byte)"{}[]\",:0-e.tn\\"[random.Next(14)]); break;
                }
            }

            var parsed = HostLinkInbound.Parse(bytes.ToArray());

            Assert.True(Enum.IsDefined(parsed.Kind));
            if (parsed.Kind is InboundKind.NotJson or InboundKind.UnknownShape)
                Assert.NotNull(parsed.Problem);
        }
    }
}
