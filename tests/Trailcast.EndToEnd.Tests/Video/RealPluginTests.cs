/*
 * Drives the video decoder and player view through the real plug-in library, with the tests'
 * window as the drawing target. Each test goes through Play, which runs on the window thread:
 * Start builds an engine, launch intent, surface and view, the test body steps frames, and Stop
 * tears the playback down even after a failed assertion. Tests of position and picture put the
 * plug-in on a manual clock, wait for loading and then advance by exact seconds, while tests of
 * routes that fail to open leave the clock alone and poll. The window and its clips are shared by
 * the class, but each playback has its own engine fixture.
 */
using System.Runtime.InteropServices;
using StbImageSharp;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Video;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>The module's decoder and player view over the real plug-in, drawing into a real window.</summary>
public sealed class RealPluginTests(PluginWindow window) : IClassFixture<PluginWindow>
{
    /// <summary>
    /// These delegates are bound to exports by name alone, so calling convention and parameters
    /// must agree with the native function.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void UseManualClock(nint player);

    /// <summary>
    /// Serves both GetTextureName and GetTextureWidth, which share this shape.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PlayerInt(nint player);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AdvanceClock(nint player, double seconds);

    private sealed record Playback(EngineFixture Fixture, VideoPlayerView View)
    {
        public Engine Engine => Fixture.Engine;

        public LogCapture Log => Fixture.Log;

        /// <summary>
        /// Reads the view's field anew on each use, so it gives whichever decoder the view holds at
        /// that moment, also after a Retry.
        /// </summary>
        public VideoDecoderAndroid Decoder => (VideoDecoderAndroid)View.decoder!;
    }

    // A player view on a full-window surface, started, on the plug-in's test-only manual clock.
    private Playback Start(string description, bool manualClock = true, params string[] extras)
    {
        var fixture = window.NewFixture();
        var engine = fixture.Engine;
        // The intent goes in after the fixture, which brings a fresh process state, and before the
        // LaunchParameters component is created.
        FakeLaunchIntent.Install(["video_info=" + description, .. extras]);
        var launch = engine.CreateObject("Launch").AddComponent<LaunchParameters>();
        var surface = engine.CreateObject("VideoSurface");
        surface.AddComponent<SurfaceRenderer>();
        var view = surface.AddComponent(new VideoPlayerView { launchParameters = launch });
        // The decoder is there to be read only after the view has had a frame, so this step must
        // precede the use of its player handle below.
        engine.Step();
        var playback = new Playback(fixture, view);
        if (manualClock)
            Plugin<UseManualClock>("VideoPluginTestUseManualClock")(playback.Decoder.PlayerHandle);
        return playback;
    }

    private static T Plugin<T>(string name) where T : Delegate => NativeLibraries.Load("VideoPlugin").GetFunction<T>(name);

    /// <summary>
    /// The seconds are clock time before the playback rate is applied: 2 s at rate 0.5 move the
    /// video by 1 s.
    /// </summary>
    private static void Advance(Playback playback, double seconds) =>
        Plugin<AdvanceClock>("VideoPluginTestAdvanceClock")(playback.Decoder.PlayerHandle, seconds);

    /// <summary>
    /// Accepts either kind of texture, because a clip with a motion field delivers interpolated
    /// frames instead of a plain one. The message is built after the wait has ended, even on
    /// success, so it describes the state at that point.
    /// </summary>
    private static void WaitLoaded(Playback playback) =>
        Assert.True(PluginWindow.StepUntil(playback.Engine, () => playback.Decoder.TotalDurationUs > 0
            && (playback.Decoder.GetTexture() is not null || playback.Decoder.GetInterpolatedTexture0() is not null)),
            $"The video did not load: duration {playback.Decoder.TotalDurationUs} us, first frame {playback.Decoder.FirstFrameAvailable}, "
            + $"texture {playback.Decoder.GetTexture()?.Width}, time {playback.Decoder.CurrentTime}, "
            + $"native name {Plugin<PlayerInt>("GetTextureName")(playback.Decoder.PlayerHandle)} w {Plugin<PlayerInt>("GetTextureWidth")(playback.Decoder.PlayerHandle)}, events pending {playback.Engine.RenderEvents.Pending}; log: " + string.Join(" | ", playback.Log.Entries));

    /// <summary>
    /// Order matters: the scene is destroyed, one more frame runs while the engine still exists,
    /// and only then is the fixture disposed. The window stays open for the next test.
    /// </summary>
    private static void Stop(Playback playback)
    {
        playback.Fixture.DestroyScene();
        playback.Engine.Step();
        playback.Fixture.Dispose();
    }

    // Runs a test on the window thread over a started playback, which is stopped however the test ends.
    private void Play(string description, Action<Playback> test, bool manualClock = true, params string[] extras) =>
        window.Thread.Run(_ =>
        {
            var playback = Start(description, manualClock, extras);
            try
            {
                test(playback);
            }
            finally
            {
                Stop(playback);
            }
        });

    /// <summary>
    /// The path is inserted without JSON escaping, so it must contain no quotes or backslashes.
    /// </summary>
    private static string Url(string path) => $$"""{"url": "{{path}}"}""";

    [Fact]
    public void A_clip_loads_with_its_duration_size_and_rate_and_shows_upright_in_plain_mode()
    {
        Play(Url(window.RedOverBlue), playback =>
        {
            WaitLoaded(playback);
            var decoder = playback.Decoder;
            playback.Engine.Step(2);
            var image = window.Capture(playback.Engine, "video-plain-red-over-blue.png");

            Assert.InRange(decoder.TotalDurationUs, 5_950_000, 6_050_000);
            Assert.Equal((320, 240, 30), (decoder.FrameWidth, decoder.FrameHeight, decoder.FrameRate));
            Assert.True(decoder.Ready);
            Assert.Contains("Decoder is loaded", playback.Log.Messages(LogLevel.Info));
            // A negative vertical scale mirrors the surface, which brings the picture's first row
            // to the top. The two colour checks confirm it: an unmirrored picture would show blue
            // above red.
            Assert.True(Views.SurfaceOf(playback.View).LocalScale.Y < 0);
            AssertColour(image, 160, 10, (255, 0, 0));
            AssertColour(image, 160, 230, (0, 0, 255));
        });
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    public void After_t_seconds_at_rate_r_the_position_is_r_times_t(double rate)
    {
        Play(Url(window.RedOverBlue), playback =>
        {
            WaitLoaded(playback);
            playback.Decoder.SetRate(rate);
            Advance(playback, 2.0);
            playback.Engine.Step(2);

            // Agreement to six decimals is possible only because the manual clock ignores real
            // time. The largest case, 1.5 * 2 = 3 s, stays inside the 6 s clip.
            Assert.Equal(rate * 2.0, playback.View.CurrentTime, 6);
        });
    }

    [Fact]
    public void A_launch_start_percent_starts_the_clip_that_far_in_over_the_descriptions_start_time()
    {
        Play($$"""{"url": "{{window.RedOverBlue}}", "startTime": 1}""", playback =>
        {
            WaitLoaded(playback);
            playback.Engine.Step(2);

            // Half of the 6 s clip is 3.0 s; had the description's start time won, the position
            // would be 1.0 s.
            Assert.Equal(3.0, playback.View.CurrentTime, 1);
            Assert.Contains("Creating video player with start percent: 0.5", playback.Log.Messages(LogLevel.Info));
        }, extras: ["video_start_percent=0.5"]);
    }

    [Fact]
    public void Below_rate_one_a_motion_field_video_gets_the_two_frames_around_the_clock_and_shows_their_blend()
    {
        Play($$"""{"url": "{{window.GreyRamp}}", "motionFlow": 80}""", playback =>
        {
            WaitLoaded(playback);
            var decoder = playback.Decoder;
            decoder.SetRate(0.5);
            // 2.1 s at half speed: 1.05 s, half-way from frame 10 (luma 116) to frame 11 (luma 126).
            Advance(playback, 2.1);
            // Frames are decoded on the plug-in's own threads, so the fraction is polled until the
            // second frame has arrived. The clock no longer moves, so waiting does not change the
            // expected 0.5.
            Assert.True(PluginWindow.StepUntil(playback.Engine, () => decoder.GetInterpolationFraction() > 0.4),
                $"No second frame: fraction {decoder.GetInterpolationFraction()}");
            playback.Engine.Step(2);
            var image = window.Capture(playback.Engine, "video-interpolated-grey-blend.png");

            var a = decoder.GetInterpolatedTexture0()!;
            var b = decoder.GetInterpolatedTexture1()!;
            // Different native names show that the blend has two separate textures to read, not
            // one frame used twice.
            Assert.NotEqual(a.NativeName, b.NativeName);
            Assert.Equal((320, 240, 320, 240), (a.Width, a.Height, b.Width, b.Height));
            Assert.Equal(0.5, decoder.GetInterpolationFraction(), 3);
            Assert.Equal(1.05, playback.View.CurrentTime, 6);
            AssertDrawnInOnePass(playback);
            // Frames 10 and 11 show as 116 and 128 after the decoder's limited-range conversion; the blend lies between.
            var (r, g, bl) = image.At(160, 120);
            // The middle of 116 and 128 is 122, and the range of 3 on either side leaves out both
            // ends, so a single unblended frame fails.
            Assert.InRange(r, 119, 125);
            Assert.InRange(g, r - 2, r + 2);
            Assert.InRange(bl, r - 2, r + 2);
        });
    }

    [Fact]
    public void The_interpolated_frame_shows_upright_too()
    {
        Play($$"""{"url": "{{window.RedOverBlue}}", "motionFlow": 80}""", playback =>
        {
            WaitLoaded(playback);
            playback.Engine.Step(2);
            var image = window.Capture(playback.Engine, "video-interpolated-red-over-blue.png");

            AssertDrawnInOnePass(playback);
            // The picture is the top 160 of 240 rows (80 field rows for an unknown height): red 120, then blue.
            AssertColour(image, 160, 10, (255, 0, 0));
            // Red ends at row 120 of the 160 picture rows, which the 240-row window shows at row
            // 180, so row 170 is still red. If the field rows were drawn too, the border would lie
            // at row 120 and this pixel would be blue.
            AssertColour(image, 160, 170, (255, 0, 0));
            AssertColour(image, 160, 230, (0, 0, 255));
        });
    }

    [Fact]
    public void A_route_named_by_a_FIFO_is_refused_at_once_without_blocking_the_plug_in()
    {
        // Opening a FIFO for reading normally blocks until a writer appears, and none does here,
        // so a plug-in that simply opened the path would hang.
        var fifo = Path.Combine(window.Folder, $"route-{Guid.NewGuid():N}.fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
            mkfifo.WaitForExit();
        try
        {
            Play(Url(fifo), playback =>
            {
                Assert.True(PluginWindow.StepUntil(playback.Engine, () => playback.View.CannotOpenVideo), string.Join(" | ", playback.Log.Entries));
                // The view's flag can be set a frame before the error is logged, so one more frame
                // runs before the log is read.
                playback.Engine.Step();
                Assert.Contains($"Failed to create decoder: Cannot open '{fifo}': it is not a regular file", playback.Log.Messages(LogLevel.Error));
            }, manualClock: false);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void A_stream_whose_server_never_answers_becomes_a_route_that_cannot_be_opened()
    {
        // A server of the test's own on the loopback that takes the connection and the request and never answers.
        using var server = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started, so the address is built after this.
        server.Start();
        var held = new List<System.Net.Sockets.TcpClient>();
        server.BeginAcceptTcpClient(Accept, null);
        void Accept(IAsyncResult result)
        {
            try
            {
                // Accepted clients are kept in the list so that their connections stay open and
                // silent. The lock is needed because this callback runs on other threads than the
                // clean-up. Each accept arms the next, so reconnections are held as well, until
                // stopping the listener raises the exception that ends the chain.
                lock (held)
                    held.Add(server.EndAcceptTcpClient(result));
                server.BeginAcceptTcpClient(Accept, null);
            }
            catch (ObjectDisposedException)
            {
            }
        }
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)server.LocalEndpoint).Port}/route.m3u8";
        try
        {
            Play(Url(url), playback =>
            {
                // Waits up to 60 s instead of the default 20, as the failure comes only when the
                // plug-in gives up on the silent server.
                Assert.True(PluginWindow.StepUntil(playback.Engine, () => playback.View.CannotOpenVideo, seconds: 60), string.Join(" | ", playback.Log.Entries));
                // The failure is logged by the next frame's update.
                playback.Engine.Step();
                var line = Assert.Single(playback.Log.Messages(LogLevel.Error), m => m.StartsWith("Failed to create decoder: ", StringComparison.Ordinal));
                Assert.Contains(url, line);
                Assert.False(playback.View.decoder!.FirstFrameAvailable);
            }, manualClock: false);
        }
        finally
        {
            // The listener stops first, which ends accepting; the held connections are closed
            // after that.
            server.Stop();
            lock (held)
                held.ForEach(client => client.Dispose());
        }
    }

    [Fact]
    public void A_missing_file_fails_with_a_message_naming_it_and_retry_loads_it_once_it_exists()
    {
        // The random name ensures that the file does not exist at first and that no other test
        // makes it.
        var path = Path.Combine(window.Folder, $"late-{Guid.NewGuid():N}.mp4");
        try
        {
            Play(Url(path), playback =>
            {
                Assert.True(PluginWindow.StepUntil(playback.Engine, () => playback.Log.Contains(LogLevel.Error, "Failed to create decoder: ")),
                    string.Join(" | ", playback.Log.Entries));
                Assert.Contains(playback.Log.Messages(LogLevel.Error), m => m.StartsWith("Failed to create decoder: ", StringComparison.Ordinal) && m.Contains(Path.GetFileName(path)));
                Assert.False(playback.View.decoder!.Ready);

                // The file must be in place before Retry, which then loads the same path within
                // the same view and engine.
                File.Copy(window.RedOverBlue, path);
                playback.View.Retry();

                Assert.True(PluginWindow.StepUntil(playback.Engine, () => playback.Decoder.TotalDurationUs > 0), string.Join(" | ", playback.Log.Entries));
                Assert.True(playback.View.decoder.Ready);
            }, manualClock: false);
        }
        finally
        {
            // Deleting a file that does not exist raises no error, so this also works when the
            // test fails before the copy.
            File.Delete(path);
        }
    }

    // The surface draws frame A through the interpolation shader onto the window, mirrored (first row
    // at the top), and no render target holds the in-between frame on the way.
    private static void AssertDrawnInOnePass(Playback playback)
    {
        var surface = Views.SurfaceOf(playback.View);
        Assert.NotNull(surface.Material.Shader);
        // Compares references: the material must hold the decoder's own first frame, where an
        // intermediate render target would be a different texture.
        Assert.Same(playback.Decoder.GetInterpolatedTexture0(), surface.Material.MainTexture);
        Assert.True(surface.LocalScale.Y < 0);
    }

    private static void AssertColour(ImageResult image, int x, int y, (int R, int G, int B) expected)
    {
        var actual = image.At(x, y);
        // Allows 16 levels per channel, because lossy coding and colour conversion shift even flat
        // colours a little.
        Assert.True(Math.Abs(actual.R - expected.R) <= 16 && Math.Abs(actual.G - expected.G) <= 16 && Math.Abs(actual.B - expected.B) <= 16,
            $"Pixel ({x}, {y}) is {actual}, expected about {expected}.");
    }
}

/// <summary>Reads of the view's surface and of captured pixels.</summary>
internal static class Views
{
    public static SurfaceRenderer SurfaceOf(VideoPlayerView view) => view.GetComponent<SurfaceRenderer>()!;

    public static (int R, int G, int B) At(this ImageResult image, int x, int y)
    {
        // Assumes three bytes per pixel, as Capture decodes them: in a 320-wide image, pixel (160,
        // 10) starts at (10 * 320 + 160) * 3 = 10,080. An x beyond the width would silently read
        // from the next row.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
