/*
 * Checks that launch extras are read through typed getters with defaults, and that reading them
 * gives back each Java handle it took. FakeLaunchIntent provides a working activity from
 * name=value strings, while BrokenActivity fails at a chosen point on the way to the intent. Each
 * test ends by comparing the open handles with the count noted after the reset in the constructor.
 */
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Host;

public sealed class LaunchIntentReaderTests : IDisposable
{
    private readonly int _handlesAtStart;

    public LaunchIntentReaderTests()
    {
        InteropState.Reset();
        _handlesAtStart = JavaRuntime.OpenHandles;
    }

    public void Dispose() => InteropState.Reset();

    [Fact]
    public void The_typed_getters_read_the_extras_and_fall_back_to_the_defaults()
    {
        FakeLaunchIntent.Install("uses_metric_system=true", "burn_rate_scale_range_type=0", "max_speed=12.5",
            "language=de", "metrics=[3,0,12]");

        using (var reader = LaunchIntentReader.Open())
        {
            // An open reader holds three handles until it is disposed, so this number changes if
            // opening takes or keeps a different set.
            Assert.Equal(3, JavaRuntime.OpenHandles - _handlesAtStart);
            Assert.True(reader.GetBooleanExtra("uses_metric_system", false));
            // The stored 0 differs from the default 2, so a zero that is present is not mistaken
            // for a missing extra. The next line shows the default for a name that is absent.
            Assert.Equal(0, reader.GetIntExtra("burn_rate_scale_range_type", 2));
            Assert.Equal(2, reader.GetIntExtra("absent", 2));
            Assert.Equal(12.5f, reader.GetFloatExtra("max_speed", 0));
            Assert.Equal(12.5, reader.GetDoubleExtra("max_speed", 0));
            Assert.Equal("de", reader.GetStringExtra("language"));
            Assert.Null(reader.GetStringExtra("absent"));
            Assert.Equal([3, 0, 12], reader.GetIntArrayExtra("metrics")!);
            Assert.True(reader.HasExtra("language"));
            Assert.False(reader.HasExtra("absent"));
        }

        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// The rows cover a missing extra, a real boolean and the number 3, which is not read as true.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "uses_metric_system=true" }, true)]
    [InlineData(new[] { "uses_metric_system=3" }, false)]
    public void A_one_shot_read_releases_its_handles(string[] extras, bool expected)
    {
        FakeLaunchIntent.Install(extras);

        Assert.Equal(expected, LaunchIntentReader.ReadBoolean("uses_metric_system", false));
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// No fake is installed, so the activity class is unknown. The read throws instead of returning
    /// the default 2, which covers a missing extra but not a missing activity.
    /// </summary>
    [Fact]
    public void Without_the_player_activity_opening_fails_and_leaves_no_handle()
    {
        Assert.Throws<JavaException>(() => LaunchIntentReader.ReadInt("burn_rate_scale_range_type", 2));
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// Plays both the activity class and the activity object: the static field returns this same
    /// instance or null, and any method called on it throws.
    /// </summary>
    private sealed class BrokenActivity(bool hasActivity) : IJavaClassPeer, IJavaObjectPeer
    {
        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => throw new JavaException("java.lang.NoSuchMethodError", method);

        public JavaValue GetStatic(string field) => hasActivity ? JavaValue.FromObject(this) : JavaValue.Null;

        public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => throw new JavaException("java.lang.IllegalStateException", "no intent yet");
    }

    /// <summary>
    /// With false the activity is null and opening fails while it holds the class handle. With true
    /// it gets as far as the activity and fails on the method call, so there is more to release.
    /// </summary>
    [Theory]
    [InlineData(false, "java.lang.NullPointerException")]
    [InlineData(true, "java.lang.IllegalStateException")]
    public void A_failure_past_the_class_handle_releases_what_was_taken(bool hasActivity, string javaClass)
    {
        JavaRuntime.RegisterClass(PlayerActivity.ClassName, new BrokenActivity(hasActivity));

        var error = Assert.Throws<JavaException>(() => LaunchIntentReader.Open());

        Assert.Equal(javaClass, error.JavaClass);
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }
}
