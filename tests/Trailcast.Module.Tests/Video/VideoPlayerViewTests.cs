/*
 * Drives a video view against a scripted plugin and checks what reaches the screen, the log and
 * the plugin. Tests set the plugin's textures, fraction and time, step the engine, then read the
 * surface's material or the last recorded draw. A video with a motion field is interpolated
 * between two bracketing textures below rate 1 and shown from its plain texture from rate 1 up; a
 * video without one is shown plain. The view's update runs before the frame's end pulls new values
 * from the decoder, so a change made between steps appears on the second step, which is why many
 * tests step twice.
 */
using System.Numerics;
using Trailcast.Host;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Video;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Video;

public sealed class VideoPlayerViewTests : IDisposable
{
    /// <summary>
    /// Differs from PlainVideo in motionFlow alone, so a test that swaps the two isolates the
    /// effect of the motion field.
    /// </summary>
    private const string MotionFieldVideo = """video_info={"url": "file:///routes/lake.mp4", "motionFlow": 80}""";
    private const string PlainVideo = """video_info={"url": "file:///routes/lake.mp4", "motionFlow": 0}""";

    private readonly VideoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ScriptedVideoPlugin Plugin => _rig.Plugin;

    // A view over a playing 1920x1080 video: first frame out, textures 3 (plain), 5 and 6 (bracketing).
    private VideoPlayerView StartPlaying(string extras = MotionFieldVideo, double? rate = null, int width = 1920, int height = 1080)
    {
        // The host's description and the plugin's answers are set before the view exists, because
        // its first step already opens the video.
        _rig.Extras(extras);
        Plugin.FrameWidth = width;
        Plugin.FrameHeight = height;
        Plugin.Texture = (3, width, height);
        Plugin.Texture0 = (5, width, height);
        Plugin.Texture1 = (6, width, height);
        Plugin.InterpolationFraction = 0.25;
        Plugin.Ready = Plugin.FirstFrameAvailable = true;
        var view = _rig.AddView();
        _rig.Engine.Step();
        // The decoder exists after the first step, so the event and the rate come only now. With
        // the two steps below, a caller starts three frames in.
        Plugin.RaiseEvent((int)VideoEvents.Loaded);
        // The pattern tests for null and not for zero, so a rate of 0.0 is passed on, while null
        // leaves the decoder's own rate untouched.
        if (rate is { } r)
            view.decoder!.SetRate(r);
        _rig.Engine.Step(2);
        return view;
    }

    /// <summary>
    /// Reads the material the surface holds at this moment. The view swaps it when the mode
    /// changes, so a test that compares modes must keep the earlier reference.
    /// </summary>
    private static Material MaterialOf(VideoPlayerView view) => VideoRig.SurfaceOf(view).Material;

    /// <summary>
    /// Fails unless exactly one surface was drawn in the last presented frame. Steps that present
    /// nothing leave that record in place, so it can still be read after idle frames.
    /// </summary>
    private SurfaceDraw LastDraw => Assert.Single(_rig.Graphics.LastSurfaces);

    /// <summary>
    /// Counts frames that were really presented, which can be fewer than the frames stepped when
    /// nothing on screen changed.
    /// </summary>
    private int PresentedOver(int frames)
    {
        var before = _rig.Engine.FramesPresented;
        _rig.Engine.Step(frames);
        return _rig.Engine.FramesPresented - before;
    }

    /// <summary>
    /// The texture holds 1080 rows, 80 of them motion field, so a vertical scale of 1000/1080
    /// leaves the field out of the picture.
    /// </summary>
    [Fact]
    public void A_motion_field_video_above_rate_one_shows_the_decoders_texture_mirrored_without_its_field_rows()
    {
        var view = StartPlaying(rate: 1.5);

        var material = MaterialOf(view);
        Assert.Equal(3, Assert.IsType<Texture2D>(material.MainTexture).NativeName);
        Assert.Equal(new Vector2(1, 1000f / 1080f), material.MainTextureScale);
        Assert.True(VideoRig.SurfaceOf(view).LocalScale.Y < 0);
        Assert.True(Assert.Single(_rig.Graphics.LastSurfaces).FirstRowAtTop);
        Assert.Empty(_rig.Graphics.Blits);
    }

    [Fact]
    public void The_same_video_below_rate_one_draws_the_in_between_frame_in_one_pass_onto_the_window_top_row_first()
    {
        var view = StartPlaying(rate: 0.5);

        var draw = LastDraw;
        var inputs = draw.Material;
        Assert.Same(MaterialOf(view), inputs);
        Assert.True(inputs.Shader!.HasInput("dy"));
        Assert.Equal(5, ((Texture2D)draw.Texture).NativeName);
        Assert.Equal(6, ((Texture2D)inputs.GetTexture("_MainTex2")!).NativeName);
        // The weights are complementary: the plugin's fraction 0.25 goes in as it is, and
        // interpolateI is 1 - 0.25.
        Assert.Equal((0.25f, 0.75f), (inputs.GetFloat("interpolate"), inputs.GetFloat("interpolateI")));
        // The shader keeps to the picture's rows itself: its coordinates span the whole frame, first row at the top.
        Assert.Equal((Vector2.Zero, Vector2.One), (draw.TextureOffset, draw.TextureScale));
        Assert.True(draw.FirstRowAtTop);
        // Worked from a 1920x1080 frame with 80 field rows: 1000/1080, 80/1080, 64/1920 and
        // 64/1000. Note that dy divides by the picture's rows and not by the whole frame's.
        Assert.Equal(0.9259259f, inputs.GetFloat("imageHeight"), 6);
        Assert.Equal(0.0740741f, inputs.GetFloat("motionFieldHeight"), 6);
        Assert.Equal(0.0333333f, inputs.GetFloat("dx"), 6);
        Assert.Equal(0.064f, inputs.GetFloat("dy"), 6);
        Assert.Empty(_rig.Graphics.Blits);
        Assert.Empty(_rig.Graphics.CreatedTargets);
        Assert.Contains("Seting up motionflow parameters. frameWidth: 1920, frameHeight: 1080, motionflowHeight: 80", _rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_same_frames_at_the_same_fraction_draw_nothing_and_any_change_draws_once_more()
    {
        StartPlaying(rate: 0.0);
        // Lets start-up drawing settle, so that the first count below covers unchanged frames
        // only.
        _rig.Engine.Step(10);

        var whileStill = PresentedOver(10);
        // The fraction and one bracketing texture are changed separately, to show that either
        // alone causes one redraw, and that the nine or so steps around it present nothing more.
        Plugin.InterpolationFraction = 0.5;
        var afterFraction = PresentedOver(10);
        var fraction = LastDraw.Material.GetFloat("interpolate");
        Plugin.Texture1 = (7, 1920, 1080);
        var afterFrame = PresentedOver(10);

        Assert.Equal((0, 1, 1), (whileStill, afterFraction, afterFrame));
        Assert.Equal(0.5f, fraction);
        Assert.Equal(7, ((Texture2D)LastDraw.Material.GetTexture("_MainTex2")!).NativeName);
        Assert.Empty(_rig.Graphics.Blits);
    }

    /// <summary>
    /// The sizes go from 1920x1080 to 1280x1080 to 1280x720, which gives the three set-up lines
    /// expected in the log; the extra steps at each size must add none.
    /// </summary>
    [Fact]
    public void The_fields_parameters_follow_the_frame_size_and_are_set_again_only_when_it_changes()
    {
        var view = StartPlaying(rate: 0.5);

        Plugin.Texture0 = (5, 1280, 1080);
        Plugin.Texture1 = (6, 1280, 1080);
        _rig.Engine.Step(2);
        var afterWidthChange = (MaterialOf(view).GetFloat("dx"), MaterialOf(view).GetFloat("dy"));
        Plugin.Texture0 = (7, 1280, 720);
        Plugin.Texture1 = (8, 1280, 720);
        _rig.Engine.Step(4);

        // Only the width changed here, so dx becomes 64/1280 = 0.05 while dy stays 64/1000. At
        // height 720 the field takes 50 rows, hence 670 picture rows below.
        Assert.Equal(64f / 1280, afterWidthChange.Item1, 6);
        Assert.Equal(64f / 1000, afterWidthChange.Item2, 6);
        var shown = (Texture2D)LastDraw.Texture;
        Assert.Equal((7, 1280, 720), (shown.NativeName, shown.Width, shown.Height));
        Assert.Equal(64f / 670, MaterialOf(view).GetFloat("dy"), 6);
        Assert.Equal(50f / 720, MaterialOf(view).GetFloat("motionFieldHeight"), 6);
        Assert.Equal(3, _rig.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Seting up motionflow parameters.", StringComparison.Ordinal)));
        Assert.Empty(_rig.Graphics.CreatedTargets);
    }

    [Fact]
    public void Rising_to_rate_one_and_falling_below_it_again_keeps_no_frame_of_its_own_and_draws_the_in_between_frame_again()
    {
        var view = StartPlaying(rate: 0.5);
        var interpolation = MaterialOf(view);

        // Exactly 1.0 belongs to the plain mode; interpolation needs a rate strictly below it.
        view.decoder!.SetRate(1.0);
        _rig.Engine.Step(2);
        var plain = LastDraw.Texture;
        // The bracketing texture is replaced while the plain one is on screen, so drawing 5 after
        // the return would reveal a stale frame. The material object itself is reused.
        Plugin.Texture0 = (7, 1920, 1080);
        view.decoder.SetRate(0.8);
        _rig.Engine.Step(2);

        Assert.Equal(3, Assert.IsType<Texture2D>(plain).NativeName);
        Assert.Same(interpolation, LastDraw.Material);
        Assert.Equal(7, ((Texture2D)LastDraw.Texture).NativeName);
        Assert.Equal(0.064f, interpolation.GetFloat("dy"), 6);
        Assert.Empty(_rig.Graphics.CreatedTargets);
        Assert.Empty(_rig.Graphics.Blits);
    }

    // The standard heights keep the rows they always had; the fine fields' heights carry the same
    // pictures (1000, 670 and 450 rows) over more field rows.
    [Theory]
    [InlineData(1920, 1080, 80)]
    [InlineData(1280, 720, 50)]
    [InlineData(854, 480, 30)]
    [InlineData(1920, 1296, 296)]
    [InlineData(1280, 864, 194)]
    [InlineData(854, 552, 102)]
    public void Each_known_frame_height_sets_its_field_rows_without_a_warning_and_shows_only_the_picture(int width, int height, int rows)
    {
        // Starting in plain mode and then dropping to 0.5 checks one frame size in both modes. The
        // plain scale is read first because the switch replaces the material.
        var view = StartPlaying(rate: 1.5, width: width, height: height);
        var plainScale = MaterialOf(view).MainTextureScale;
        view.decoder!.SetRate(0.5);
        _rig.Engine.Step(2);

        var inputs = LastDraw.Material;
        // For 1920x1296 with 296 field rows the scale is 1000/1296, about 0.772, while dy is
        // 64/1000, the same as for 1920x1080, because both carry 1000 picture rows.
        Assert.Equal((float)(height - rows) / height, plainScale.Y, 6);
        Assert.Equal(1f - (float)rows / height, inputs.GetFloat("imageHeight"), 6);
        Assert.Equal((float)rows / height, inputs.GetFloat("motionFieldHeight"), 6);
        Assert.Equal(64f / width, inputs.GetFloat("dx"), 6);
        Assert.Equal(64f / (height - rows), inputs.GetFloat("dy"), 6);
        Assert.Empty(_rig.Log.Messages(LogLevel.Warning));
        Assert.Contains($"Seting up motionflow parameters. frameWidth: {width}, frameHeight: {height}, motionflowHeight: {rows}", _rig.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Both modes need the row count, so the test passes through each: the warning must still
    /// appear once. The fallback gives 80/1088, about 0.0735, as the field's share.
    /// </summary>
    [Fact]
    public void An_unknown_frame_height_warns_once_and_takes_eighty_field_rows()
    {
        var view = StartPlaying(rate: 1.5, height: 1088);
        view.decoder!.SetRate(0.5);
        _rig.Engine.Step(2);

        Assert.Single(_rig.Log.Messages(LogLevel.Warning), "UNKNOWN MOTIONFLOW HEIGHT FOR frameHeight 1088. USING DEFAULT VALUE 80.");
        Assert.Equal(80f / 1088, MaterialOf(view).GetFloat("motionFieldHeight"), 6);
        Assert.Contains("Seting up motionflow parameters. frameWidth: 1920, frameHeight: 1088, motionflowHeight: 80", _rig.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Covers the decoder's own rate and one on each side of 1. With motionFlow 0 a rate of 0.5
    /// must not select the interpolation material, so the shader stays null and the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void A_video_without_a_motion_field_is_never_interpolated_and_shows_its_whole_texture_mirrored(double? rate)
    {
        var view = StartPlaying(PlainVideo, rate);

        Assert.Empty(_rig.Graphics.Blits);
        Assert.Equal(3, ((Texture2D)MaterialOf(view).MainTexture!).NativeName);
        Assert.Equal(Vector2.One, MaterialOf(view).MainTextureScale);
        Assert.Null(MaterialOf(view).Shader);
        Assert.True(LastDraw.FirstRowAtTop);
    }

    [Fact]
    public void Crossing_rate_one_either_way_swaps_the_surfaces_material_and_keeps_it_mirrored_at_its_size()
    {
        var view = StartPlaying(rate: 0.5);
        var interpolation = MaterialOf(view);
        view.decoder!.SetRate(1.5);
        _rig.Engine.Step(2);
        var plain = MaterialOf(view);
        var surface = VideoRig.SurfaceOf(view);
        // Set after both modes have been shown, so the loop proves that a swap leaves size and
        // mirroring alone and does not flip Y a second time.
        surface.LocalScale = new Vector3(16, -9, 1);
        var seen = new List<(bool Interpolated, float ScaleY, float TextureRows)>();
        foreach (var rate in new[] { 0.5, 0.9, 1.0, 1.2, 0.0, 1.5 })
        {
            view.decoder!.SetRate(rate);
            // One step per rate is enough here, because both modes' textures were already pulled
            // before the loop.
            _rig.Engine.Step();
            var draw = LastDraw;
            Assert.True(draw.FirstRowAtTop);
            seen.Add((ReferenceEquals(draw.Material, interpolation), surface.LocalScale.Y, draw.TextureScale.Y));
        }

        Assert.NotSame(interpolation, plain);
        var field = 1000f / 1080f;
        // The third value is the share of rows drawn: the plain mode crops to 1000/1080, while the
        // interpolation material covers the whole frame and leaves out the field in its shader.
        // The rate 1.0 counts as plain.
        Assert.Equal([(true, -9f, 1f), (true, -9f, 1f), (false, -9f, field), (false, -9f, field), (true, -9f, 1f), (false, -9f, field)], seen);
        Assert.Equal(16f, surface.LocalScale.X);
        Assert.Empty(_rig.Graphics.Blits);
    }

    /// <summary>
    /// No plain texture has been pulled yet when the rate rises, so the next update keeps the
    /// interpolated picture. That frame's end pulls the plain texture and the update after it swaps
    /// the material, so the surface is not left empty in between.
    /// </summary>
    [Fact]
    public void The_first_switch_to_a_mode_waits_for_that_modes_textures_to_be_pulled()
    {
        var view = StartPlaying(rate: 0.5);
        var interpolation = MaterialOf(view);
        view.decoder!.SetRate(1.5);

        _rig.Engine.Step();
        var firstFrame = LastDraw.Material;
        _rig.Engine.Step();

        Assert.Same(interpolation, firstFrame);
        Assert.NotSame(interpolation, LastDraw.Material);
        Assert.Equal(3, ((Texture2D)LastDraw.Texture).NativeName);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void A_surface_placed_mirrored_stays_mirrored_in_either_mode(double rate)
    {
        // StartPlaying is not used because the scale must be set before the view's first step. The
        // view mirrors an upright surface, and here it must leave a negative Y as it is instead of
        // turning it positive.
        _rig.Extras(MotionFieldVideo);
        Plugin.FirstFrameAvailable = true;
        Plugin.Texture = (3, 1920, 1080);
        Plugin.Texture0 = Plugin.Texture1 = (5, 1920, 1080);
        var view = _rig.AddView();
        VideoRig.SurfaceOf(view).LocalScale = new Vector3(1, -1, 1);
        _rig.Engine.Step();
        Plugin.RaiseEvent((int)VideoEvents.Loaded);
        view.decoder!.SetRate(rate);
        _rig.Engine.Step(4);

        Assert.Equal(-1f, VideoRig.SurfaceOf(view).LocalScale.Y);
        Assert.True(LastDraw.FirstRowAtTop);
    }

    /// <summary>
    /// The description's own start is 12. A launch value above zero replaces it, and zero or -1
    /// counts as not given: (0, 0) falls back to 12, and (95, 0.4) uses the percent. A percent of
    /// 1.7 is passed on without being clamped.
    /// </summary>
    [Theory]
    [InlineData(95.0, -1.0, false, 95.0)]
    [InlineData(95.0, 0.4, true, 0.4)]
    [InlineData(-1.0, 1.7, true, 1.7)]
    [InlineData(0.0, 0.0, false, 12.0)]
    public void Launch_start_overrides_replace_the_description_and_a_percent_wins(double startTime, double startPercent, bool usesPercent, double start)
    {
        _rig.Extras("""video_info={"url": "u", "startTime": 12}""", $"video_start_time={startTime}", $"video_start_percent={startPercent}");
        var launch = _rig.Engine.CreateObject("Launch").AddComponent<LaunchParameters>();
        var surface = _rig.Engine.CreateObject("VideoSurface");
        surface.AddComponent<SurfaceRenderer>();
        // The parameters are handed over in the initialiser, so that the view has them when it
        // first runs and opens the video.
        surface.AddComponent(new VideoPlayerView { launchParameters = launch });

        _rig.Engine.Step();

        var entry = usesPercent ? "CreateVideoPlayerWithStartPercent" : "CreateVideoPlayer";
        Assert.Equal([$"{entry}(u, {start.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 0)"], Plugin.CallsTo(entry));
    }

    /// <summary>
    /// No host description is set, so the view reads its built-in one, and the video opens once
    /// from the start.
    /// </summary>
    [Fact]
    public void Without_a_description_from_the_host_the_built_in_test_video_is_played()
    {
        _rig.AddView();

        _rig.Engine.Step();

        Assert.Equal(["CreateVideoPlayer(file:///routes/test.mp4, 0, 0)"], Plugin.CallsTo("CreateVideoPlayer"));
    }

    [Theory]
    [InlineData("testvideo.mp4", "videos/testvideo.mp4")]
    [InlineData("routes/lake%20side.mp4", "videos/routes/lake%20side.mp4")]
    public void A_built_in_description_opens_a_relatively_named_video_next_to_its_own_file(string url, string underResources)
    {
        // The doubled dollar sign makes double braces the placeholder, so the single braces stay
        // as JSON. The file is written before the view is added, since the first step reads it.
        _rig.WriteResource(VideoPlayerView.TestVideoResource, $$"""{"url": "{{url}}"}""");
        _rig.AddView();

        _rig.Engine.Step();

        // The name is joined to the videos folder in which the description lies, and its %20 is
        // passed on as written, neither decoded nor escaped again.
        var expected = "file://" + _rig.ResourcesFolder + "/" + underResources;
        Assert.Equal([$"CreateVideoPlayer({expected}, 0, 0)"], Plugin.CallsTo("CreateVideoPlayer"));
    }

    [Fact]
    public void Each_update_shows_what_the_end_of_the_previous_frame_pulled()
    {
        var view = StartPlaying(PlainVideo, rate: 1);
        // New values are set between frames. The next update still shows texture 3 and time 0, and
        // its frame's end pulls 9 and 42, which the following update shows.
        Plugin.Texture = (9, 1920, 1080);
        Plugin.CurrentItemTime = 42;

        _rig.Engine.Step();
        var sameFrame = (((Texture2D)MaterialOf(view).MainTexture!).NativeName, view.CurrentTime);
        _rig.Engine.Step();

        Assert.Equal((3, 0.0), sameFrame);
        Assert.Equal((9, 42.0), (((Texture2D)MaterialOf(view).MainTexture!).NativeName, view.CurrentTime));
    }

    [Fact]
    public void Every_frame_queues_render_then_render_and_update_before_pulling()
    {
        var view = StartPlaying(PlainVideo);
        var events = ScriptedVideoPlugin.RenderEvents;

        // StartPlaying steps 1 + 2 frames, and each queues two events, which makes six. One time
        // query per frame shows that pulling begins with the first frame.
        Assert.Equal([_rig.EventId(RenderCommand.Render), _rig.EventId(RenderCommand.RenderAndUpdate)], events.Take(2));
        Assert.Equal(6, events.Count); // three frames
        Assert.Equal(3, Plugin.CallsTo("GetCurrentItemTime").Count);
    }

    [Fact]
    public void Disabling_the_view_stops_the_decoder_updates_for_good_and_the_surface_keeps_its_last_texture()
    {
        var view = StartPlaying(PlainVideo, rate: 1);
        view.Enabled = false;
        _rig.Engine.Step();
        // The baseline is taken one step after disabling, so a pull made during that step does not
        // count against the test.
        var pulls = Plugin.CallsTo("GetCurrentItemTime").Count;
        Plugin.Texture = (9, 1920, 1080);

        _rig.Engine.Step(3);
        // Enabling again must not restart the updates: the pull count stays at the baseline, and
        // texture 9 never replaces texture 3.
        view.Enabled = true;
        _rig.Engine.Step(3);

        Assert.Equal(pulls, Plugin.CallsTo("GetCurrentItemTime").Count);
        Assert.Equal(3, ((Texture2D)Assert.Single(_rig.Graphics.LastSurfaces).Texture).NativeName);
    }

    /// <summary>
    /// Ready and buffering are separate conditions. In the second row the decoder is ready, so
    /// Loading is false, yet the indicator shows because of buffering.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void The_loading_indicator_shows_until_the_decoder_is_ready_and_not_buffering(bool ready, bool buffering, bool shown)
    {
        var spinner = _rig.Engine.CreateObject("Spinner");
        var surface = _rig.Engine.CreateObject("VideoSurface");
        surface.AddComponent<SurfaceRenderer>();
        // Built by hand because the indicator has to be assigned as the view is added.
        var view = surface.AddComponent(new VideoPlayerView { loadingIndicator = spinner });
        Plugin.Ready = ready;
        Plugin.Buffering = buffering;

        _rig.Engine.Step();

        Assert.Equal(shown, spinner.ActiveSelf);
        Assert.Equal(!ready, view.Loading);
        Assert.Equal(buffering, view.Buffering);
    }

    [Fact]
    public void Bracketing_frames_of_different_sizes_are_not_interpolated_and_the_nearer_one_is_used()
    {
        var view = StartPlaying(rate: 0.5);
        (int Source, int Second, float F, int Height) Pass()
        {
            // Read afresh on each call, so the result reflects the inputs at that moment and not
            // those of the first pass.
            var inputs = MaterialOf(view);
            var source = (Texture2D)inputs.MainTexture!;
            return (source.NativeName, ((Texture2D)inputs.GetTexture("_MainTex2")!).NativeName, inputs.GetFloat("interpolate"), source.Height);
        }

        // The frames now measure 1080 and 720 rows and cannot be blended. At fraction 0.25 texture
        // 5 is nearer and fills both inputs with weight 0; at 0.75 texture 6 does.
        Plugin.Texture1 = (6, 1280, 720);
        _rig.Engine.Step(2);
        var nearA = Pass();
        Plugin.InterpolationFraction = 0.75;
        _rig.Engine.Step(2);
        var nearB = Pass();

        Assert.Equal((5, 5, 0f, 1080), nearA);
        Assert.Equal((6, 6, 0f, 720), nearB);
        Assert.Equal(1f, MaterialOf(view).GetFloat("interpolateI"));
        Assert.Contains("Texture size changed. Skipping interpolation. Using texture0.", _rig.Log.Messages(LogLevel.Info));
        Assert.Contains("Texture size changed. Skipping interpolation. Using texture1.", _rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_the_interpolation_material_the_pass_and_the_rest_of_the_frame_are_skipped()
    {
        // Deleted before the view starts, so that its attempt to load the material fails.
        File.Delete(Path.Combine(_rig.ResourcesFolder, VideoPlayerView.MotionInterpolationResource + ".fs"));
        Plugin.CurrentItemTime = 30;

        var view = StartPlaying(rate: 0.5);

        Assert.Empty(_rig.Graphics.Blits);
        Assert.Null(MaterialOf(view).MainTexture);
        // The plugin reports 30, so a view time of 0 shows that the update ended before it copied
        // the time.
        Assert.Equal(0.0, view.CurrentTime);
        Assert.Single(_rig.Log.Messages(LogLevel.Warning), m => m.Contains(VideoPlayerView.MotionInterpolationResource));
    }

    [Fact]
    public void A_motion_field_video_in_plain_mode_without_a_texture_skips_the_rest_of_its_update()
    {
        var view = StartPlaying(rate: 1.5);
        // A handle and size of zero mean that the plugin has no texture. With a motion field the
        // update stops there: the old picture stays and the new time is not taken over.
        Plugin.Texture = (0, 0, 0);
        Plugin.CurrentItemTime = 7;

        _rig.Engine.Step(2);

        Assert.Equal(0.0, view.CurrentTime);
        Assert.Equal(3, ((Texture2D)MaterialOf(view).MainTexture!).NativeName);
    }

    [Fact]
    public void A_plain_video_without_a_texture_shows_none_and_goes_on()
    {
        var view = StartPlaying(PlainVideo, rate: 1.5);
        // The same missing texture is handled differently without a motion field: the material's
        // texture is cleared, nothing is drawn, and the update still goes on to take the time, 7.
        Plugin.Texture = (0, 0, 0);
        Plugin.CurrentItemTime = 7;

        _rig.Engine.Step(2);

        Assert.Equal(7.0, view.CurrentTime);
        Assert.Null(MaterialOf(view).MainTexture);
        Assert.Empty(_rig.Graphics.LastSurfaces);
    }

    [Fact]
    public void The_view_keeps_the_screen_awake_at_sixty_frames_and_its_destruction_tears_the_decoder_down()
    {
        var view = StartPlaying(rate: 0.5);
        var application = _rig.Engine.Application;
        // These values, the material and the decoder are captured before the destruction, which
        // resets the sleep setting and clears view.decoder.
        var awake = (application.TargetFrameRate, application.SleepTimeout);
        var shown = MaterialOf(view);
        var decoder = view.decoder!;

        view.SceneObject.Destroy();
        _rig.Engine.Step();

        Assert.Equal((60, SleepTimeout.NeverSleep), awake);
        Assert.Equal(SleepTimeout.SystemSetting, application.SleepTimeout);
        Assert.Null(view.decoder);
        // The decoder object outlives the view here through the local reference, and must have let
        // go of its textures as well.
        Assert.Null(decoder.GetInterpolatedTexture0());
        Assert.Equal(0, _rig.LiveWrappers);
        Assert.True(shown.IsDestroyed);
        // Destroy has to be the last render event, with no render queued after it for the same
        // decoder.
        Assert.Equal(_rig.EventId(RenderCommand.Destroy), ScriptedVideoPlugin.RenderEvents[^1]);
    }

    [Fact]
    public void Decoder_events_are_logged_and_retry_and_variants_go_to_the_decoder()
    {
        var view = StartPlaying(PlainVideo);
        // The error line carries the exception's message but not its type name. Retry and variant
        // selection are then called after the failure and must still reach the plugin.
        Plugin.RaiseException("IOException", "network is unreachable");
        _rig.Engine.Step();

        view.Retry();
        view.SelectVariantAtIndex(1);

        Assert.Contains("Decoder is loaded", _rig.Log.Messages(LogLevel.Info));
        Assert.Contains("Failed to create decoder: network is unreachable", _rig.Log.Messages(LogLevel.Error));
        Assert.Single(Plugin.CallsTo("Retry"));
        Assert.Equal([$"SelectVariantAtIndex({Plugin.LastHandle}, 1)"], Plugin.CallsTo("SelectVariantAtIndex"));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void Steady_frames_of_either_mode_allocate_nothing(double rate)
    {
        StartPlaying(rate: rate);
        // Recording builds a string for each call, which would itself show up as an allocation.
        // The 200 steps let buffers and caches fill before the 100 measured frames.
        Plugin.RecordsCalls = false;
        _rig.Engine.Step(200);
        _rig.Graphics.ClearRecords();

        Assert.Equal(0, SteadyFrames.AllocatedBy(_rig.Engine, 100));
    }
}
