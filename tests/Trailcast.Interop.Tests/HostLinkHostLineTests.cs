using System.Globalization;
using System.Text;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>What the host sends unasked: messages for scene objects, callbacks, and broken lines.</summary>
public class HostLinkHostLineTests : HostLinkTestBase
{
    private delegate void LevelCallback(double level);

    private delegate void ErrorCallback(int id, string? title, string? text, int icon, bool pause);

    private delegate void NameCallback(string? name);

    private delegate void Registration<T>(T callback) where T : Delegate;

    private readonly List<string> _received = [];

    public sealed class MessageProbe : Component
    {
        public List<string?> Received { get; } = [];

        public void OnReceiveData(string? payload) => Received.Add(payload);
    }

    private void RegisterCallbacks()
    {
        NativeFunction<Registration<LevelCallback>>("SetOnLevelCallback")(level => _received.Add("level " + level.ToString(CultureInfo.InvariantCulture)));
        NativeFunction<Registration<ErrorCallback>>("SetOnErrorCallback")(
            (id, title, text, icon, pause) => _received.Add($"error {id} {title} {text ?? "null"} {icon} {pause}"));
        NativeFunction<Registration<NameCallback>>("SetOnNameCallback")(name => _received.Add($"name {name?.Length}"));
    }

    [Fact]
    public void A_host_message_reaches_its_scene_object_in_the_next_drain_on_the_main_thread()
    {
        using var fixture = new EngineFixture(resetsProcessState: false);
        var engine = fixture.Engine;
        var probe = engine.CreateObject("Console").AddComponent<MessageProbe>();
        Connect();

        Host.SendMessage("Console", "OnReceiveData", "AAEC");
        Host.SendMessage("Console", "OnReceiveData", null);
        Barrier();
        var beforeDrain = probe.Received.Count;
        engine.Step();

        Assert.Equal(0, beforeDrain);
        Assert.Equal(["AAEC", null], probe.Received);
    }

    [Fact]
    public void A_callback_runs_with_its_arguments_converted_to_the_registered_types()
    {
        Connect();
        RegisterCallbacks();

        Host.SendCallback("SetOnLevelCallback", 4.5);
        Host.SendCallback("SetOnLevelCallback", 3);
        Host.SendLine("{\"callback\":\"SetOnErrorCallback\",\"args\":[7,\"Belt\",null,2.0,true]}");
        Barrier();

        Assert.Equal(["level 4.5", "level 3", "error 7 Belt null 2 True"], _received);
    }

    [Fact]
    public void Callbacks_run_on_the_links_reader_thread()
    {
        Connect();
        string? thread = null;
        NativeFunction<Registration<LevelCallback>>("SetOnLevelCallback")(_ => thread = Thread.CurrentThread.Name);

        Host.SendCallback("SetOnLevelCallback", 1.0);
        Barrier();

        Assert.Equal("Host link reader", thread);
    }

    [Theory]
    [InlineData("SetOnErrorCallback", "[1,\"t\",\"m\",2]", "takes 5 argument(s), not 4")]
    [InlineData("SetOnErrorCallback", "[1,\"t\",\"m\",2,true,0]", "takes 5 argument(s), not 6")]
    [InlineData("SetOnErrorCallback", "[\"1\",\"t\",\"m\",2,true]", "argument 1 of 'SetOnErrorCallback' must be an integer")]
    [InlineData("SetOnErrorCallback", "[1.5,\"t\",\"m\",2,true]", "argument 1 of 'SetOnErrorCallback' must be an integer")]
    [InlineData("SetOnErrorCallback", "[1,\"t\",\"m\",2,1]", "argument 5 of 'SetOnErrorCallback' must be a boolean")]
    [InlineData("SetOnErrorCallback", "[1,\"t\",3,2,true]", "argument 3 of 'SetOnErrorCallback' must be a string or null")]
    [InlineData("SetOnLevelCallback", "[\"fast\"]", "must be a number")]
    [InlineData("SetOnLevelCallback", "[null]", "must be a number")]
    [InlineData("SetOnLevelCallback", "[[4.5]]", "argument 1 is an array")]
    [InlineData("SetOnLevelCallback", "[{\"v\":4.5}]", "argument 1 is an object")]
    [InlineData("SetOnUnknownCallback", "[1]", "no callback is registered with 'SetOnUnknownCallback'")]
    public void A_callback_with_wrong_arguments_or_an_unknown_name_is_refused_whole_and_the_next_line_obeyed(
        string registration, string args, string reason)
    {
        Connect();
        RegisterCallbacks();

        Host.SendLine($"{{\"callback\":\"{registration}\",\"args\":{args}}}");
        Host.SendCallback("SetOnLevelCallback", 1.5);
        Barrier();

        Assert.Equal(["level 1.5"], _received);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning
            && e.Message.StartsWith($"[HostLink] Refused the callback '{registration}'", StringComparison.Ordinal) && e.Message.Contains(reason));
        Assert.True(Link.IsUp);
    }

    [Theory]
    [InlineData("this is not json", "not JSON")]
    [InlineData("{\"callback\": \"SetOnLevelCallback\", \"args\": [4.5]", "not JSON")]
    [InlineData("", "not JSON")]
    [InlineData("[\"SetOnLevelCallback\", 4.5]", "no known shape")]
    [InlineData("{\"hello\": \"host\"}", "no known shape")]
    [InlineData("{\"to\": \"Console\", \"payload\": \"AAEC\"}", "no known shape")]
    [InlineData("{\"id\": \"one\", \"result\": 1}", "no known shape")]
    public void A_line_that_is_not_JSON_or_of_no_known_shape_is_logged_and_dropped_and_the_link_stays_up(string line, string reason)
    {
        Connect();
        RegisterCallbacks();

        Host.SendLine(line);
        Host.SendCallback("SetOnLevelCallback", 2.5);
        Barrier();

        Assert.Equal(["level 2.5"], _received);
        Assert.True(Logs.Contains(LogLevel.Warning, $"[HostLink] Dropped a line {(reason == "not JSON" ? "that is" : "of")} {reason}"));
    }

    [Fact]
    public void A_flood_of_bad_lines_logs_one_line_per_kind_of_fault_not_one_per_line()
    {
        Connect();
        RegisterCallbacks();

        for (var line = 0; line < 2000; line++)
        {
            Host.SendLine("not json " + line);
            Host.SendLine("{\"hello\": " + line + "}");
            Host.SendLine("{\"callback\": \"SetOnNoSuchCallback\", \"args\": []}");
        }
        Host.SendCallback("SetOnLevelCallback", 3.5);
        Barrier();

        Assert.Equal(["level 3.5"], _received);
        // The whole flood arrives within a second or two: at most two lines of each kind.
        var warnings = Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.InRange(warnings.Count(m => m.StartsWith("[HostLink] Dropped a line that is not JSON", StringComparison.Ordinal)), 1, 3);
        Assert.InRange(warnings.Count(m => m.StartsWith("[HostLink] Dropped a line of no known shape", StringComparison.Ordinal)), 1, 3);
        Assert.InRange(warnings.Count(m => m.StartsWith("[HostLink] Refused the callback 'SetOnNoSuchCallback'", StringComparison.Ordinal)), 1, 3);
        Assert.True(Link.IsUp);
    }

    [Fact]
    public void Control_characters_of_a_dropped_line_do_not_reach_the_log()
    {
        Connect();

        Host.SendLine("bad\u001b[2Jline\r");
        Barrier();

        var logged = Assert.Single(Logs.Entries, e => e.Message.Contains("Dropped a line")).Message;
        Assert.DoesNotContain(logged, c => char.IsControl(c));
        Assert.EndsWith("bad?[2Jline?", logged);
    }

    [Theory]
    [InlineData(HostLinkClient.MaxLineBytes, true)]
    [InlineData(HostLinkClient.MaxLineBytes + 1, false)]
    public void A_line_longer_than_one_mebibyte_is_dropped_and_the_next_line_obeyed(int lineBytes, bool obeyed)
    {
        Connect();
        RegisterCallbacks();
        const string Head = "{\"callback\":\"SetOnNameCallback\",\"args\":[\"";
        const string Tail = "\"]}";
        var name = new string('n', lineBytes - Head.Length - Tail.Length);

        Host.SendBytes(Encoding.UTF8.GetBytes(Head + name + Tail + "\n"));
        Host.SendCallback("SetOnNameCallback", "short");
        Barrier();

        Assert.Equal(obeyed ? [$"name {name.Length}", "name 5"] : ["name 5"], _received);
        Assert.Equal(!obeyed, Logs.Contains(LogLevel.Warning, "[HostLink] Dropped a line longer than 1048576 bytes."));
    }

    [Fact]
    public void A_call_made_on_the_reader_thread_fails_at_once_instead_of_waiting_for_itself()
    {
        Connect();
        Exception? failure = null;
        NativeFunction<Registration<LevelCallback>>("SetOnLevelCallback")(_ =>
            failure = Record.Exception(() => Link.BridgeObject.Call("getMode", [])));

        Host.SendCallback("SetOnLevelCallback", 1.0);
        Barrier();

        Assert.Contains("reader thread", Assert.IsType<JavaException>(failure).Message);
        Assert.Empty(Host.CallsTo("getMode"));
    }
}
