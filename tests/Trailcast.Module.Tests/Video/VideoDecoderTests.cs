/*
 * Drives the decoder that VideoDecoder.Create returns against a scripted plug-in and checks it
 * from outside: the calls it sends, the texture wrappers it holds, what it logs and the render
 * events it queues. A test sets the script, creates the decoder, then calls it or raises plug-in
 * callbacks. Script values read during construction, such as the event base or whether a player
 * can be made, must be set before Create. Render events take a second route: they wait in the
 * engine's queue and show up in the plug-in's record after the engine has stepped.
 */
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Video;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Video;

public sealed class VideoDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so every
    /// case starts with its own plug-in, an empty call record and handles counting from 4096.
    /// </summary>
    private readonly VideoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ScriptedVideoPlugin Plugin => _rig.Plugin;

    /// <summary>
    /// The default description has a motion field (motionFlow 80), so a decoder made from it starts
    /// in interpolated mode. Tests that want the single plain texture pass "{}" instead.
    /// </summary>
    private static VideoInfo Info(string json = """{"url": "file:///r.mp4", "motionFlow": 80}""") => new(json);

    // Render events reach the stand-in only when the engine runs them, at its render points.
    private IReadOnlyList<int> RunRenderEvents()
    {
        _rig.Engine.Step();
        // The ids add up from the moment the rig was installed, not just from this step.
        return ScriptedVideoPlugin.RenderEvents;
    }

    [Fact]
    public void Construction_takes_the_render_function_creates_the_player_reads_its_event_base_and_registers_both_callbacks_with_one_argument()
    {
        var decoder = VideoDecoder.Create(Info("""{"url": "file:///r.mp4", "startTime": 95, "motionFlow": 80}"""));

        var handle = Plugin.LastHandle;
        Assert.IsType<VideoDecoderAndroid>(decoder);
        // Comparing the whole list fixes the order and rules out extra calls. The exception line
        // expects EventArgument too, which is how the test shows that both callbacks were given
        // one and the same argument.
        Assert.Equal(
        [
            "GetRenderEventFunc()",
            "CreateVideoPlayer(file:///r.mp4, 95, 1)",
            $"GetVideoPlayerEventBase({handle})",
            $"SetOnVideoEventCallback({handle}, callback, {Plugin.EventArgument})",
            $"SetOnExceptionCallback({handle}, callback, {Plugin.EventArgument})",
        ], Plugin.Calls);
        // Zero has to stay out of use as an argument, because a callback that arrives with zero is
        // ignored.
        Assert.NotEqual(0, Plugin.EventArgument);
        Assert.Contains("Creating video player with start time: 95", _rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_description_with_a_start_percent_creates_the_player_at_that_fraction()
    {
        // Both start fields are given, so this also shows that startPercent wins over startTime.
        // With no motionFlow the last argument is 0.
        VideoDecoder.Create(Info("""{"url": "u", "startPercent": 0.4, "startTime": 95}"""));

        Assert.Equal(["CreateVideoPlayerWithStartPercent(u, 0.4, 0)"], Plugin.CallsTo("CreateVideoPlayerWithStartPercent"));
        // CallsTo adds "(" to the name before matching, so the longer entry point that begins with
        // the same letters is not counted here.
        Assert.Empty(Plugin.CallsTo("CreateVideoPlayer"));
        Assert.Contains("Creating video player with start percent: 0.4", _rig.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A null rate means SetRate is not called, which covers the state of a new decoder. The pair
    /// 0.999 and 1.0 pins the boundary: exactly 1.0 no longer interpolates.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 0.0, true)]
    [InlineData(true, 0.5, true)]
    [InlineData(true, 0.999, true)]
    [InlineData(true, 1.0, false)]
    [InlineData(true, 1.5, false)]
    [InlineData(false, null, false)]
    [InlineData(false, 0.5, false)]
    public void A_motion_field_video_interpolates_strictly_below_rate_one(bool motionField, double? rate, bool interpolates)
    {
        var decoder = VideoDecoder.Create(Info(motionField ? """{"motionFlow": 80}""" : """{"motionFlow": 0}"""));
        if (rate is { } r)
            decoder.SetRate(r);

        Assert.Equal(interpolates, decoder.Interpolation);
    }

    [Fact]
    public void Each_frame_pulls_the_getters_of_its_mode_and_switches_mode_in_the_frame_the_rate_crosses_one()
    {
        // Three different names let a result be traced to the getter it came from: 3 is the plain
        // texture, 5 and 6 are the interpolated pair.
        Plugin.Texture = (3, 1920, 1080);
        Plugin.Texture0 = (5, 1920, 1080);
        Plugin.Texture1 = (6, 1920, 1080);
        Plugin.InterpolationFraction = 0.25;
        Plugin.CurrentItemTime = 12.5;
        var decoder = VideoDecoder.Create(Info());

        decoder.UpdateFrame();
        // Read before the rate changes, so that the wrapper can be compared with the one the
        // decoder still holds after a frame in the other mode.
        var interpolated = (decoder.GetInterpolatedTexture0(), decoder.GetInterpolatedTexture1(), decoder.GetInterpolationFraction());
        // The rate is set before the frame is pulled, and that same UpdateFrame must already use
        // the plain getter.
        decoder.SetRate(1.0);
        decoder.UpdateFrame();

        Assert.Equal(12.5, decoder.CurrentTime);
        Assert.Equal((5, 6, 0.25), (interpolated.Item1!.NativeName, interpolated.Item2!.NativeName, interpolated.Item3));
        Assert.Equal(3, ((Texture2D)decoder.GetTexture()!).NativeName);
        // Each mode leaves the other mode's results as they were.
        Assert.Same(interpolated.Item1, decoder.GetInterpolatedTexture0());
        // Two frames ran, one in each mode, so a single call per getter proves that neither frame
        // asked for the other mode's values.
        Assert.Single(Plugin.CallsTo("GetTextureName"));
        Assert.Single(Plugin.CallsTo("GetInterpolatedTexture0Name"));
        Assert.Single(Plugin.CallsTo("GetInterpolationFraction"));
    }

    [Fact]
    public void A_native_name_keeps_its_wrapper_until_it_comes_back_at_another_size()
    {
        Plugin.Texture = (3, 1920, 1080);
        var decoder = VideoDecoder.Create(Info("{}"));
        decoder.UpdateFrame();
        var first = (Texture2D)decoder.GetTexture()!;
        decoder.UpdateFrame();
        var again = decoder.GetTexture();
        // The name stays 3 while the size changes, so a lookup by name alone would wrongly hand
        // back the old 1920 by 1080 wrapper.
        Plugin.Texture = (3, 1280, 720);
        decoder.UpdateFrame();
        var resized = (Texture2D)decoder.GetTexture()!;

        Assert.Same(first, again);
        Assert.NotSame(first, resized);
        Assert.True(first.IsDestroyed);
        Assert.Equal((3, 1280, 720), (resized.NativeName, resized.Width, resized.Height));
        // Two wrappers were adopted and the first was destroyed, which leaves one. A higher count
        // would mean the replaced wrapper leaked.
        Assert.Equal(1, _rig.LiveWrappers);
        Assert.Equal((TextureFormat.RGB24, false, false, TextureWrapMode.Clamp), (first.Format, first.HasMipChain, first.IsLinear, first.WrapMode));
    }

    [Theory]
    [InlineData(0, 1920, 1080)]
    [InlineData(-4, 1920, 1080)]
    [InlineData(3, 0, 1080)]
    [InlineData(3, 1920, -1)]
    public void A_texture_answer_with_a_name_or_size_not_above_zero_gives_no_texture_and_touches_no_wrapper(int name, int width, int height)
    {
        Plugin.Texture = (3, 1920, 1080);
        var decoder = VideoDecoder.Create(Info("{}"));
        // A good frame comes first so that there is a wrapper to lose. In the row (3, 0, 1080) the
        // known name returns at another size, yet it must not be handled as a resize that destroys
        // the wrapper.
        decoder.UpdateFrame();
        var wrapper = decoder.GetTexture()!;
        Plugin.Texture = (name, width, height);

        decoder.UpdateFrame();

        Assert.Null(decoder.GetTexture());
        Assert.False(wrapper.IsDestroyed);
        Assert.Single(_rig.Graphics.AdoptedTextures);
    }

    [Fact]
    public void Playlist_prepared_queues_init_for_this_player_and_render_commands_go_by_event_base()
    {
        // Must come before Create, since the decoder reads the event base while it is being
        // constructed.
        Plugin.EventBase = 700;
        var decoder = VideoDecoder.Create(Info());

        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared);
        decoder.Render();
        decoder.RenderAndUpdate();
        Plugin.RaiseEvent(7);

        // Each id is the base plus the command's number: 700 + 1 from the prepared event, 700 + 3
        // from Render and 700 + 5 from RenderAndUpdate. Event 7 adds nothing.
        Assert.Equal([701, 703, 705], RunRenderEvents());
    }

    [Fact]
    public void A_playlist_prepared_held_until_the_callback_is_registered_still_queues_init()
    {
        // The plug-in raises this from inside the registration call, while Create is still
        // running. The argument must therefore already lead to the decoder, and the render
        // function and event base must be known by then.
        Plugin.HeldEvent = (int)VideoEvents.PlaylistPrepared;

        VideoDecoder.Create(Info());

        Assert.Equal([_rig.EventId(RenderCommand.Init)], RunRenderEvents());
    }

    [Fact]
    public void An_init_queued_from_the_plug_ins_own_thread_runs_in_the_next_frame()
    {
        VideoDecoder.Create(Info());

        var thread = new Thread(() => Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared));
        thread.Start();
        // Joining makes sure the event has been raised before the engine steps, so the test does
        // not depend on timing.
        thread.Join();

        Assert.Equal([_rig.EventId(RenderCommand.Init)], RunRenderEvents());
    }

    [Fact]
    public void Without_a_render_event_function_nothing_is_queued()
    {
        Plugin.HasRenderEventFunction = false;
        var decoder = VideoDecoder.Create(Info());

        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared);
        decoder.Render();
        decoder.Dispose();

        // The queue is inspected without stepping the engine, because a step would run whatever
        // was pending and hide it.
        Assert.Equal(0, _rig.Engine.RenderEvents.Pending);
    }

    [Fact]
    public void Loaded_is_raised_before_the_facts_are_stored_and_the_duration_is_published_last()
    {
        var decoder = VideoDecoder.Create(Info());
        // The -1 values tell a handler that did not run apart from one that ran and read zeros.
        var seenBySubscriber = (-1, -1, -1, -1L);
        decoder.Loaded += (sender, args) =>
        {
            Assert.Same(decoder, sender);
            Assert.Same(EventArgs.Empty, args);
            seenBySubscriber = (decoder.FrameRate, decoder.FrameWidth, decoder.FrameHeight, decoder.TotalDurationUs);
        };
        var factsBeforeDuration = (0, 0, 0);
        // The hook runs inside the duration getter, before it returns, so what it reads from the
        // decoder has been stored ahead of the duration.
        Plugin.OnFactQueried = name =>
        {
            if (name == "GetTotalDurationUs")
                factsBeforeDuration = (decoder.FrameRate, decoder.FrameWidth, decoder.FrameHeight);
        };

        Plugin.RaiseEvent((int)VideoEvents.Loaded);

        Assert.Equal((0, 0, 0, 0L), seenBySubscriber);
        Assert.Equal((30, 1920, 1080), factsBeforeDuration);
        Assert.Equal((30, 1920, 1080, 60_000_000L), (decoder.FrameRate, decoder.FrameWidth, decoder.FrameHeight, decoder.TotalDurationUs));
        var handle = Plugin.LastHandle;
        Assert.Equal([$"GetFrameRate({handle})", $"GetFrameWidth({handle})", $"GetFrameHeight({handle})", $"GetTotalDurationUs({handle})"],
            Plugin.Calls.Where(c => c.StartsWith("GetFrame", StringComparison.Ordinal) || c.StartsWith("GetTotal", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reader_on_another_thread_that_sees_the_duration_sees_the_frame_size()
    {
        // Repeated because a wrong publication order would show only in some interleavings of the
        // two threads.
        for (var round = 0; round < 200; round++)
        {
            var decoder = VideoDecoder.Create(Info());
            var loader = new Thread(() => Plugin.RaiseEvent((int)VideoEvents.Loaded));
            loader.Start();
            // A non-zero duration is the reader's signal that the other facts are in place. This
            // works only because the duration is stored last.
            while (decoder.TotalDurationUs == 0)
                Thread.SpinWait(1);
            Assert.Equal((1920, 1080), (decoder.FrameWidth, decoder.FrameHeight));
            loader.Join();
        }
    }

    [Fact]
    public void An_exception_arrives_as_failed_with_the_plug_ins_message_and_a_failing_subscriber_is_only_logged()
    {
        var decoder = VideoDecoder.Create(Info());
        var messages = new List<string>();
        // The throwing subscriber is added first on purpose. Invoking the event as one multicast
        // delegate would stop at it, and the second subscriber would get no message.
        decoder.Failed += (_, _) => throw new InvalidOperationException("subscriber broke");
        decoder.Failed += (_, error) => messages.Add(error.Message);

        Plugin.RaiseException("IOException", "cannot open 'file:///r.mp4': No such file or directory");

        Assert.Equal(["cannot open 'file:///r.mp4': No such file or directory"], messages);
        Assert.Contains("InvalidOperationException: subscriber broke", _rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_failing_loaded_subscriber_does_not_stop_the_facts_from_being_stored()
    {
        var decoder = VideoDecoder.Create(Info());
        // Loaded is raised before the facts are stored, so an exception that escaped the handler
        // would leave the duration at 0.
        decoder.Loaded += (_, _) => throw new InvalidOperationException("subscriber broke");

        Plugin.RaiseEvent((int)VideoEvents.Loaded);

        Assert.Equal(60_000_000L, decoder.TotalDurationUs);
        Assert.Contains("InvalidOperationException: subscriber broke", _rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Callbacks_with_a_zero_or_unknown_argument_do_nothing()
    {
        var decoder = VideoDecoder.Create(Info());
        var raised = 0;
        decoder.Loaded += (_, _) => raised++;
        decoder.Failed += (_, _) => raised++;

        Plugin.RaiseEvent((int)VideoEvents.Loaded, argument: 0);
        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared, argument: 987_654_321);
        Plugin.RaiseException("IOException", "x", argument: 0);

        Assert.Equal(0, raised);
        Assert.Equal(0, decoder.TotalDurationUs);
        Assert.Empty(RunRenderEvents());
        // An argument that leads to no object is dropped silently, unlike one that leads to an
        // object of another type, which is logged.
        Assert.Empty(_rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_callback_argument_of_some_other_object_is_logged_naming_both_types_and_not_acted_on()
    {
        VideoDecoder.Create(Info());
        // This argument is registered and resolves, but to a Uri, so the callbacks must check the
        // type of what they get back.
        var stranger = CallbackArguments.Register(new Uri("http://example.invalid/"));

        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared, stranger);
        Plugin.RaiseException("IOException", "x", stranger);

        var errors = _rig.Log.Messages(LogLevel.Error).ToArray();
        // One error for each of the two callbacks.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains("System.Uri", e));
        Assert.All(errors, e => Assert.Contains(nameof(VideoDecoderAndroid), e));
        Assert.Empty(RunRenderEvents());
    }

    [Fact]
    public void Dispose_destroys_every_wrapper_queues_destroy_and_leaves_a_decoder_that_sends_nothing()
    {
        Plugin.Texture = (3, 1920, 1080);
        Plugin.Texture0 = (5, 1920, 1080);
        Plugin.Texture1 = (6, 1920, 1080);
        var decoder = VideoDecoder.Create(Info());
        // One frame in each mode fills all the slots: this one adopts textures 5 and 6, and the
        // frame at rate 1 adopts 3. That gives the three releases counted below.
        decoder.UpdateFrame();
        decoder.SetRate(1);
        decoder.UpdateFrame();
        // Taken before Dispose, so a direct plug-in call made by Dispose itself would also fail
        // the comparison. The player's destruction travels as a render event instead.
        var callsBefore = Plugin.Calls.Count;

        decoder.Dispose();
        decoder.SetRate(0.5);
        decoder.UpdateFrame();
        decoder.SelectVariantAtIndex(1);

        Assert.Equal(0, _rig.LiveWrappers);
        Assert.Equal(3, _rig.Graphics.Released.Count);
        Assert.Null(decoder.GetTexture());
        Assert.Null(decoder.GetInterpolatedTexture0());
        Assert.Null(decoder.GetInterpolatedTexture1());
        Assert.Equal(callsBefore, Plugin.Calls.Count);
        Assert.False(decoder.Ready || decoder.FirstFrameAvailable || decoder.Buffering);
        Assert.True(decoder.Interpolation); // the rate is still recorded
        Assert.Equal([_rig.EventId(RenderCommand.Destroy)], RunRenderEvents());
    }

    [Fact]
    public void Loaded_after_dispose_logs_the_zero_handle_error_and_leaves_the_facts_at_zero()
    {
        var decoder = VideoDecoder.Create(Info());
        decoder.Dispose();

        // The callback argument still leads to the decoder after Dispose, but its player handle is
        // zero by now, so the event ends in a logged error and no getter is asked.
        Plugin.RaiseEvent((int)VideoEvents.Loaded);

        Assert.Contains(_rig.Log.Messages(LogLevel.Error), m => m.Contains("must not be zero when the video is loaded"));
        Assert.Equal((0, 0, 0, 0L), (decoder.FrameRate, decoder.FrameWidth, decoder.FrameHeight, decoder.TotalDurationUs));
    }

    [Fact]
    public void Retry_with_a_live_player_only_forwards_to_the_plug_in()
    {
        var decoder = VideoDecoder.Create(Info());
        var handle = Plugin.LastHandle;

        decoder.Retry();
        decoder.SelectVariantAtIndex(2);

        Assert.Single(Plugin.CallsTo("CreateVideoPlayer"));
        Assert.Equal([$"Retry({handle})"], Plugin.CallsTo("Retry"));
        Assert.Equal([$"SelectVariantAtIndex({handle}, 2)"], Plugin.CallsTo("SelectVariantAtIndex"));
    }

    [Fact]
    public void Retry_without_a_player_sets_the_player_up_again_with_a_new_argument_for_the_same_decoder()
    {
        Plugin.CreatesPlayers = false;
        var decoder = VideoDecoder.Create(Info());
        var firstArgument = Plugin.EventArgument;
        // Set while there is no player, so it is not sent.
        decoder.SetRate(0.75);
        Plugin.CreatesPlayers = true;

        decoder.Retry();
        // The same value must go out this time, to the new player. Skipping it as unchanged would
        // leave that player without the rate.
        decoder.SetRate(0.75);
        Plugin.RaiseEvent((int)VideoEvents.Loaded, firstArgument);

        Assert.Equal(2, Plugin.CallsTo("CreateVideoPlayer").Count);
        Assert.NotEqual(firstArgument, Plugin.EventArgument);
        Assert.Equal([$"SetRate({Plugin.LastHandle}, 0.75)"], Plugin.CallsTo("SetRate"));
        Assert.Empty(Plugin.CallsTo("Retry"));
        // The first argument still reaches the decoder, which has a player now.
        Assert.Equal(60_000_000L, decoder.TotalDurationUs);
    }

    [Fact]
    public void Without_a_player_every_query_answers_false_zero_or_null_and_nothing_is_sent()
    {
        Plugin.CreatesPlayers = false;
        // The script answers true to all three, so the false results below must come from the
        // decoder and not from the plug-in.
        Plugin.Ready = Plugin.FirstFrameAvailable = Plugin.Buffering = true;
        var decoder = VideoDecoder.Create(Info());
        var callsAfterSetup = Plugin.Calls.Count;

        decoder.SetRate(0.5);
        decoder.UpdateFrame();
        decoder.SelectVariantAtIndex(0);

        Assert.False(decoder.Ready || decoder.FirstFrameAvailable || decoder.Buffering);
        Assert.Equal(0.0, decoder.CurrentTime);
        Assert.Null(decoder.GetTexture());
        // Counted after the properties were read, so it covers those reads as well as the three
        // method calls.
        Assert.Equal(callsAfterSetup, Plugin.Calls.Count);
    }

    [Fact]
    public void The_state_queries_ask_the_plug_in_on_every_read()
    {
        var decoder = VideoDecoder.Create(Info());
        Plugin.Ready = true;
        var first = decoder.Ready;
        Plugin.Ready = false;

        Assert.True(first);
        Assert.False(decoder.Ready);
        Assert.Equal(2, Plugin.CallsTo("IsReady").Count);
    }

    [Fact]
    public void Each_entry_point_is_looked_up_once_on_first_use_and_steady_frames_allocate_nothing()
    {
        Plugin.Texture = (3, 1920, 1080);
        Plugin.Texture0 = (5, 1920, 1080);
        Plugin.Texture1 = (6, 1920, 1080);
        var decoder = VideoDecoder.Create(Info());
        // Create has already run, so this shows that an entry point is not looked up before its
        // first use.
        Assert.DoesNotContain("SetRate", Plugin.Lookups);
        void Frame(double rate)
        {
            decoder.SetRate(rate);
            _ = decoder.Ready && decoder.FirstFrameAvailable && decoder.Buffering;
            decoder.UpdateFrame();
        }
        // One warm-up frame per mode does the one-time work, such as looking up entry points and
        // adopting wrappers, before allocations are measured.
        Frame(0.5);
        Frame(1.5);
        // Recording builds a string for each call, which would be counted as allocation by the
        // frames.
        Plugin.RecordsCalls = false;

        var allocated = SteadyFrames.AllocatedBy(() =>
        {
            for (var i = 0; i < 100; i++)
                Frame(i % 2 == 0 ? 0.5 : 1.5);
        });

        Assert.Equal(0, allocated);
        // Lookups are noted even while call recording is off, so a repeated lookup during the
        // measured frames would make the two counts differ.
        Assert.Equal(Plugin.Lookups.Distinct().Count(), Plugin.Lookups.Count);
    }
}
