using Trailcast.Platform.Interop;

namespace Trailcast.Platform.Tests.Interop;

public sealed class JavaInteropTests : IDisposable
{
    public void Dispose() => JavaRuntime.Reset();

    private sealed class Counter : IJavaClassPeer, IJavaObjectPeer
    {
        public int Releases;

        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
        {
            "getInstance" => JavaValue.FromObject(this),
            "getNothing" => JavaValue.Null,
            _ => throw new JavaException("java.lang.NoSuchMethodError", method),
        };

        public JavaValue GetStatic(string field) => 42;

        public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
        {
            "add" => args[0].AsInt() + args[1].AsInt(),
            "name" => "counter",
            "flag" => true,
            _ => throw new JavaException("java.lang.NoSuchMethodError", method),
        };

        public void Release() => Releases++;
    }

    [Fact]
    public void A_peer_in_this_process_answers_a_question_at_once_with_its_result_or_its_failure()
    {
        using var counter = new JavaObject(new Counter());

        var sum = counter.Ask<int>("add", 2, 3);
        var missing = counter.Ask<int>("subtract", 2, 3);
        var mistyped = counter.Ask<int>("name");

        Assert.True(sum.IsAnswered && missing.IsAnswered && mistyped.IsAnswered);
        Assert.Equal(5, sum.Result());
        Assert.Null(sum.Failure);
        Assert.Equal("java.lang.NoSuchMethodError", missing.Failure?.JavaClass);
        Assert.Same(missing.Failure, Assert.Throws<JavaException>(() => missing.Result()));
        Assert.Null(mistyped.Failure);
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<JavaException>(() => mistyped.Result()).JavaClass);
    }

    [Fact]
    public void A_question_takes_its_first_answer_and_cannot_be_read_before_it()
    {
        var question = new JavaQuestion("getMode");

        Assert.False(question.IsAnswered);
        Assert.Throws<InvalidOperationException>(() => question.Result());
        Assert.True(question.Complete(3));
        Assert.False(question.Fail(new JavaException("java.lang.RuntimeException", "late")));
        Assert.False(question.Complete(4));
        Assert.Equal(3, question.Result().AsInt());
        Assert.Null(question.Failure);
    }

    [Fact]
    public void Calls_are_typed_by_their_result_and_handles_count_until_released()
    {
        var peer = new Counter();
        JavaRuntime.RegisterClass("test.Counter", peer);
        var before = JavaRuntime.OpenHandles;

        using (var type = new JavaClass("test.Counter"))
        using (var counter = type.CallStaticObject("getInstance")!)
        {
            Assert.Equal(5, counter.Call<int>("add", 2, 3));
            Assert.Equal("counter", counter.Call<string>("name"));
            Assert.True(counter.Call<bool>("flag"));
            Assert.Equal(42, type.GetStatic<int>("VERSION"));
            Assert.Null(type.CallStaticObject("getNothing"));
            Assert.Equal(before + 2, JavaRuntime.OpenHandles);
        }

        Assert.Equal(before, JavaRuntime.OpenHandles);
        Assert.Equal(1, peer.Releases);
    }

    [Fact]
    public void Failures_propagate_as_java_exceptions()
    {
        JavaRuntime.RegisterClass("test.Counter", new Counter());
        using var type = new JavaClass("test.Counter");
        var counter = type.CallStaticObject("getInstance")!;

        Assert.Throws<JavaException>(() => counter.Call("missing"));
        Assert.Throws<JavaException>(() => counter.Call<int>("name"));
        counter.Dispose();
        Assert.Throws<JavaException>(() => counter.Call<int>("add", 1, 2));
        var missing = Assert.Throws<JavaException>(() => new JavaClass("test.Missing"));
        Assert.Equal("java.lang.ClassNotFoundException", missing.JavaClass);
    }
}
