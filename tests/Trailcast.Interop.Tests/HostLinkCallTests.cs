using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkCallTests : HostLinkTestBase
{
    private delegate int ScreenKindFunction();

    private delegate void NoteFunction(int code, string? text, bool urgent);

    private delegate void TakesObjectFunction(JavaObject handle);

    [Theory]
    [InlineData(true, JavaValueKind.Boolean, true)]
    [InlineData(42, JavaValueKind.Int, 42)]
    [InlineData(3_000_000_000L, JavaValueKind.Long, 3_000_000_000L)]
    [InlineData(72.5, JavaValueKind.Double, 72.5)]
    [InlineData("Main", JavaValueKind.String, "Main")]
    [InlineData(null, JavaValueKind.Null, null)]
    public void A_call_returns_the_hosts_result_as_a_Java_value(object? answer, JavaValueKind kind, object? expected)
    {
        Connect();
        Host.Answer("getValue", answer);

        var result = Link.BridgeObject.Call("getValue", []);

        Assert.Equal(kind, result.Kind);
        Assert.Equal(expected, result.ToObject());
    }

    [Fact]
    public void Typed_calls_read_the_results_the_way_the_contract_uses_them()
    {
        Connect();
        Host.Answer("isReady", true).Answer("getMode", 1).Answer("getWeight", 72.5).Answer("getName", "Main");
        using var bridge = GetInstance()!;

        Assert.True(bridge.Call<bool>("isReady"));
        Assert.Equal(1, bridge.Call<int>("getMode"));
        Assert.Equal(72.5f, bridge.Call<float>("getWeight"));
        Assert.Equal("Main", bridge.Call<string>("getName"));
        Assert.Throws<JavaException>(() => bridge.Call<bool>("getMode"));
    }

    [Fact]
    public void The_arguments_travel_in_order_with_their_values()
    {
        Connect();
        using var bridge = GetInstance()!;

        bridge.Call("report", true, 3, 0.1f, 2.25, "a\"é\n", null, -7L);

        var call = Host.WaitForCall("report");
        Assert.Equal("[true,3,0.1,2.25,", call.ArgsJson[..17]);
        Assert.Equal("a\"é\n", call.Args[4].GetString());
        Assert.Equal("null,-7]", call.ArgsJson[^8..]);
        Assert.Empty(Host.Faults);
    }

    [Fact]
    public void Each_call_carries_a_new_id_and_no_arguments_is_an_empty_list()
    {
        Connect();
        using var bridge = GetInstance()!;

        bridge.Call("first");
        bridge.Call("second");

        Host.WaitForCall("second");
        var calls = Host.Calls;
        Assert.Equal(["first", "second"], calls.Select(c => c.Method));
        Assert.NotEqual(calls[0].Id, calls[1].Id);
        Assert.Equal("[]", calls[1].ArgsJson);
    }

    [Fact]
    public void An_error_answer_makes_the_call_fail_as_a_Java_call_does_and_the_link_stays_up()
    {
        Connect();
        Host.Fail("startThing", "the console is busy").Answer("getMode", 2);
        using var bridge = GetInstance()!;

        var failure = Assert.Throws<JavaException>(() => bridge.Call<bool>("startThing"));

        Assert.Equal("java.lang.RuntimeException", failure.JavaClass);
        Assert.Contains("the console is busy", failure.Message);
        Assert.Equal(2, bridge.Call<int>("getMode"));
    }

    [Fact]
    public void A_result_that_is_no_Java_value_fails_the_call()
    {
        Connect();
        Host.Answer("getList", new[] { 1, 2 });

        var failure = Assert.Throws<JavaException>(() => Link.BridgeObject.Call("getList", []));

        Assert.Contains("an array", failure.Message);
        Assert.True(Link.IsUp);
    }

    [Fact]
    public void A_call_without_an_answer_fails_after_the_timeout_and_a_late_answer_is_dropped()
    {
        Connect(callTimeout: TimeSpan.FromMilliseconds(150));
        Host.Ignore("getSlow").Answer("getMode", 7);
        using var bridge = GetInstance()!;

        var failure = Assert.Throws<JavaException>(() => bridge.Call<int>("getSlow"));
        Host.SendAnswer(Host.WaitForCall("getSlow").Id, 99);

        Assert.Equal("java.util.concurrent.TimeoutException", failure.JavaClass);
        Assert.Contains("'getSlow' had no answer from the host within 0.15 s", failure.Message);
        Assert.Equal(7, bridge.Call<int>("getMode"));
        Logs.WaitFor(LogLevel.Warning, "Dropped the answer to call");
    }

    public static TheoryData<string, JavaValue> UnsendableArguments => new()
    {
        { "NaN", double.NaN },
        { "Infinity", float.PositiveInfinity },
        { "an array", JavaValue.FromIntArray([1, 2]) },
    };

    [Theory]
    [MemberData(nameof(UnsendableArguments))]
    public void An_argument_the_link_cannot_carry_fails_the_call_before_anything_is_sent(string what, JavaValue argument)
    {
        Connect();

        var failure = Assert.Throws<JavaException>(() => Link.BridgeObject.Call("report", [1, argument]));
        Barrier();

        Assert.Contains($"argument 2 of 'report' is {what}", failure.Message);
        Assert.Equal(["barrier"], Host.Calls.Select(c => c.Method));
        Assert.Empty(Host.Faults);
    }

    [Fact]
    public void A_native_function_is_a_call_too_built_once_from_its_signature()
    {
        Connect();
        Host.Answer("GetScreenKind", 1);

        var screenKind = NativeFunction<ScreenKindFunction>("GetScreenKind");
        var note = NativeFunction<NoteFunction>("Note");
        var result = screenKind();
        note(5, null, true);

        Assert.Equal(1, result);
        Assert.Same(screenKind, NativeFunction<ScreenKindFunction>("GetScreenKind"));
        Assert.Equal("[]", Host.WaitForCall("GetScreenKind").ArgsJson);
        Assert.Equal("[5,null,true]", Host.WaitForCall("Note").ArgsJson);
    }

    [Fact]
    public void A_failing_native_function_throws_a_Java_exception()
    {
        Connect();
        Host.Fail("GetScreenKind", "not on this console");

        var failure = Assert.Throws<JavaException>(() => NativeFunction<ScreenKindFunction>("GetScreenKind")());

        Assert.Contains("not on this console", failure.Message);
    }

    [Fact]
    public void A_native_function_whose_signature_cannot_cross_the_link_is_refused_at_lookup()
    {
        Install();

        var failure = Assert.Throws<NotSupportedException>(() => NativeFunction<TakesObjectFunction>("Share"));

        Assert.Contains("'Share' of 'ExampleHost'", failure.Message);
    }
}
