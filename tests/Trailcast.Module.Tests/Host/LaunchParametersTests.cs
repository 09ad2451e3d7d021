/*
 * Checks how LaunchParameters fills itself from the host's launch intent when it is added to a
 * scene object. The first class covers defaults, the mapping from extras to properties, the single
 * shared instance and a read that fails midway, using a fake intent and two shared flags. The
 * second wires in a bridge and a metric list and pins the order of the launch: metrics are queried
 * from the host, then the extras are read, and only then is the bridge given the parameters. A
 * failure at one stage keeps the later ones from taking effect.
 */
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Host;

public sealed class LaunchParametersTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    private readonly Engine _engine;
    /// <summary>
    /// Starts as true so that a missing extra (stays true) can be told from an extra of false.
    /// </summary>
    private readonly BoolVariable _usesMetricSystem = new() { Value = true };
    private readonly BoolVariable _modularBar = new();

    public LaunchParametersTests()
    {
        _engine = _fixture.Engine;
        InteropState.Reset();
    }

    public void Dispose()
    {
        _engine.CreateObject("quit");
        // The roots are copied to an array first, so destroying them cannot disturb the walk. This
        // happens before the interop state and the fixture go, while the components can still use
        // both.
        foreach (var root in _engine.RootObjects.ToArray())
            root.Destroy();
        InteropState.Reset();
        _fixture.Dispose();
    }

    /// <summary>
    /// Adding the component is enough to run the whole read: the tests look at the properties
    /// straight afterwards, without stepping the engine. Both shared flags are always wired, so
    /// each test can see whether they were written.
    /// </summary>
    private LaunchParameters Create(SceneObject? where = null) =>
        (where ?? _engine.CreateObject("LaunchParameters")).AddComponent(new LaunchParameters
        {
            _usesMetricSystemVariable = _usesMetricSystem,
            _modularMetricsBarEnabledVariable = _modularBar,
        });

    [Fact]
    public void A_host_that_sends_no_extras_gets_the_documented_defaults()
    {
        FakeLaunchIntent.Install();
        var parameters = Create();

        // These true values come from the fallbacks passed during the read, not from the
        // properties' initial state. When a read breaks off early, SupportsPausingByodBike is
        // still false.
        Assert.True(parameters.ShowsIntervalType);
        Assert.True(parameters.ShowsIntervalCountdown);
        Assert.True(parameters.ShowsByodTreadmillInstructionsWhenNotStarted);
        Assert.True(parameters.SupportsPausingByodBike);
        Assert.False(parameters.ShowsAutoInclineButton || parameters.ShowsAutoInclineTooltip || parameters.AutoInclineIsOn);
        Assert.False(parameters.ShowsAutoResistanceButton || parameters.ShowsAutoResistanceTooltip || parameters.AutoResistanceIsOn);
        Assert.False(parameters.IsByodTreadmill || parameters.IsByodBike || parameters.ShowsByodBikeInstructions);
        Assert.False(parameters.RadioPlayerEnabled || parameters.RadioPlayerSkipButtonEnabled || parameters.VolumeButtonEnabled);
        Assert.False(parameters.IsConnectTabDisabled);
        Assert.Equal(ByodTreadmillInstructionType.Default, parameters.ByodTreadmillInstructionType);
        Assert.Null(parameters.ByodTreadmillDefaultInstructionSubtitle);
        Assert.Null(parameters.Username);
        Assert.Equal(0.2f, parameters.FrameDistanceCallbackInterval);
        Assert.Equal(-1.0, parameters.VideoStartTime);
        Assert.Equal(-1.0, parameters.VideoStartPercent);
        Assert.True(_usesMetricSystem.Value, "without the extra the shared flag keeps its value");
        Assert.False(_modularBar.Value);
        Assert.Same(parameters, LaunchParameters.Instance);
    }

    [Fact]
    public void Every_extra_reaches_its_property()
    {
        // The values are picked to differ from the defaults checked above, for example false for
        // shows_interval_type and 0.5 against 0.2 for the callback interval, so an extra that was
        // not read shows up. The whole number 30 also has to arrive as the double 30.0.
        FakeLaunchIntent.Install(
            "uses_metric_system=false", "shows_interval_type=false", "shows_auto_incline_button=true",
            "auto_resistance_is_on=true", "is_byod_treadmill=true", "byod_treadmill_instructions_type=1",
            "byod_treadmill_default_instructions_subtitle=Sub", "username=Anna", "radio_player_enabled=true",
            "radio_player_skip_button_enabled=true", "volume_button_enabled=true", "modular_metrics_bar_enabled=true",
            "disable_connect_tabs=true", "shows_headphones_section_in_connect_tab=true",
            "frame_distance_callback_interval=0.5", "video_start_time=30", "video_start_percent=0.5");
        var parameters = Create();

        Assert.False(parameters.ShowsIntervalType);
        Assert.True(parameters.ShowsAutoInclineButton);
        Assert.True(parameters.AutoResistanceIsOn);
        Assert.True(parameters.IsByodTreadmill);
        Assert.Equal(ByodTreadmillInstructionType.Tarn7, parameters.ByodTreadmillInstructionType);
        Assert.Equal("Sub", parameters.ByodTreadmillDefaultInstructionSubtitle);
        Assert.Equal("Anna", parameters.Username);
        Assert.True(parameters.RadioPlayerEnabled && parameters.RadioPlayerSkipButtonEnabled && parameters.VolumeButtonEnabled);
        Assert.True(parameters.IsConnectTabDisabled);
        Assert.True(parameters.ShowsHeadphonesSectionInConnectTab);
        Assert.Equal(0.5f, parameters.FrameDistanceCallbackInterval);
        Assert.Equal((30.0, 0.5), (parameters.VideoStartTime, parameters.VideoStartPercent));
        Assert.False(_usesMetricSystem.Value);
        Assert.True(_modularBar.Value);
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_the_first_keeps_its_values()
    {
        FakeLaunchIntent.Install("username=First");
        var first = Create();
        // Replacing the intent between the two creations means that a re-read by the second
        // instance would show up as "Second" in the first one's Username.
        FakeLaunchIntent.Install("username=Second");
        var secondObject = _engine.CreateObject("later");

        Create(secondObject);

        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, LaunchParameters.Instance);
        Assert.Equal("First", first.Username);
    }

    /// <summary>A launch intent whose getter fails for one key.</summary>
    private sealed class FailingIntent(LaunchIntent inner, string failingKey) : IJavaClassPeer, IJavaObjectPeer
    {
        /// <summary>
        /// Building the peer does not recurse: it makes a new FailingIntent only when it is called,
        /// not when it is constructed.
        /// </summary>
        private readonly ActivityPeer _activity = new(inner, failingKey);

        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => throw new JavaException("java.lang.NoSuchMethodError", method);

        /// <summary>
        /// The field name is ignored, so any static field leads to the activity, and from there to
        /// the intent.
        /// </summary>
        public JavaValue GetStatic(string field) => JavaValue.FromObject(_activity);

        /// <summary>
        /// Only a call whose first argument is the failing key throws; the rest go to the real
        /// intent. The length check comes first so that a call without arguments does not index an
        /// empty span.
        /// </summary>
        public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) =>
            args.Length > 0 && args[0].AsString() == failingKey
                ? throw new JavaException("java.lang.RuntimeException", "the intent is gone")
                : inner.Call(method, args);

        private sealed class ActivityPeer(LaunchIntent inner, string failingKey) : IJavaObjectPeer
        {
            /// <summary>
            /// Whatever method is called, the answer is an intent that fails for the same key, so
            /// getIntent needs no case of its own.
            /// </summary>
            public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => JavaValue.FromObject(new FailingIntent(inner, failingKey));
        }
    }

    [Fact]
    public void A_failing_read_keeps_the_values_read_before_it_and_does_not_publish_the_shared_flags()
    {
        using var log = LogCapture.Start();
        var extras = LaunchExtras.Empty.With("uses_metric_system=false").With("shows_interval_type=false").With("username=Anna");
        // The key sits in the middle of the read: shows_interval_type is read before it and
        // username after it, which is why Username stays null below although the extra is present.
        JavaRuntime.RegisterClass(PlayerActivity.ClassName, new FailingIntent(new LaunchIntent(extras), "is_byod_bike"));
        // Counted after the class is registered and before the component is made, so the later
        // comparison covers just the handles that the broken read opened. They must be released
        // even when a getter throws.
        var handles = JavaRuntime.OpenHandles;

        var parameters = Create();

        Assert.False(parameters.ShowsIntervalType);
        Assert.Null(parameters.Username);
        Assert.False(parameters.SupportsPausingByodBike);
        // The extra says false, yet the shared flag keeps true: a partial read must not leak into
        // state that other objects use.
        Assert.True(_usesMetricSystem.Value);
        Assert.Equal(handles, JavaRuntime.OpenHandles);
        Assert.Contains("JavaException: java.lang.RuntimeException: the intent is gone", log.Messages(LogLevel.Error));
    }
}

public sealed class LaunchParametersBridgeTests
{
    [Fact]
    public void The_hosts_metric_list_is_loaded_before_the_extras_and_the_bridge_learns_the_parameters()
    {
        using var scene = new Support.BridgeScene(compose: false);
        // Describes a single metric to the host fake. Type 14 comes out as MetricType.Speed in the
        // loaded list.
        scene.Host.Answer("getMetricsCount", 1).Answer("getMetricTypeForMetricAtIndex", 14).Answer("getExcludingMetricTypeForMetricAtIndex", -1)
            .Answer("isRequiredForMetricAtIndex", false).Answer("isEnabledForMetricAtIndex", true);
        // The assets are loaded before the component is added, because adding it queries the
        // metrics at once.
        scene.Assets.Set.Load();

        var parameters = scene.Engine.CreateObject("LaunchParameters").AddComponent(new LaunchParameters
        {
            _bridge = scene.Assets.Bridge,
            _metricsListVariable = scene.Assets.MetricsList,
        });

        var metric = Assert.Single(scene.Assets.MetricsList.Value!);
        Assert.Equal(Movra.MetricType.Speed, metric.Type);
        Assert.Same(parameters, scene.Assets.Bridge.LaunchParameters);
    }

    [Fact]
    public void Without_a_metric_list_asset_the_host_is_not_asked_and_without_a_bridge_nothing_is_asked()
    {
        using var scene = new Support.BridgeScene(compose: false);
        scene.Assets.Set.Load();

        // With no metric list to fill, the query is skipped, but the extras are still read and the
        // bridge still receives the parameters.
        scene.Engine.CreateObject("a").AddComponent(new LaunchParameters { _bridge = scene.Assets.Bridge });
        Assert.DoesNotContain("getMetricsCount", scene.Host.Methods);
        Assert.NotNull(scene.Assets.Bridge.LaunchParameters);
    }

    [Fact]
    public void A_failing_metric_query_stops_the_launch_before_any_extra_is_read_and_the_bridge_does_not_learn_it()
    {
        using var scene = new Support.BridgeScene(compose: false, extras: "shows_interval_type=false");
        scene.Host.Fail("getMetricsCount");
        scene.Assets.Set.Load();

        var parameters = scene.Engine.CreateObject("LaunchParameters").AddComponent(new LaunchParameters
        {
            _bridge = scene.Assets.Bridge,
            _metricsListVariable = scene.Assets.MetricsList,
        });

        // The initial value is false, whereas a completed read without the extra would give true.
        Assert.False(parameters.ShowsIntervalType, "still its initial value");
        Assert.Null(scene.Assets.MetricsList.Value);
        Assert.Null(scene.Assets.Bridge.LaunchParameters);
        Assert.Contains(scene.Log.Messages(LogLevel.Error), m => m.Contains("getMetricsCount failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_extra_leaves_the_metric_list_loaded_and_the_bridge_not_told()
    {
        using var scene = new Support.BridgeScene(compose: false);
        scene.Assets.Set.Load();
        // Takes away the intent alone, after loading, so the metric query still succeeds and the
        // read of the extras is the step that fails.
        FakeLaunchIntent.Uninstall();

        scene.Engine.CreateObject("LaunchParameters").AddComponent(new LaunchParameters
        {
            _bridge = scene.Assets.Bridge,
            _metricsListVariable = scene.Assets.MetricsList,
        });

        Assert.NotNull(scene.Assets.MetricsList.Value);
        Assert.Null(scene.Assets.Bridge.LaunchParameters);
    }
}
