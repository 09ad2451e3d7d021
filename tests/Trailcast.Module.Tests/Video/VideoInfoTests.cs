/*
 * Checks how VideoInfo turns a JSON description into fields, including what it does with values
 * that are missing, mistyped, out of range or unreadable. Each test passes one literal text to the
 * constructor and reads the fields straight after, so parsing and clamping must be finished when
 * the constructor returns. Bad input never throws here: it leaves a field at its default or limit.
 * Tests that expect a warning start their LogCapture before the constructor, as the warning is
 * written while the text is being read.
 */
using Trailcast.Platform.Logging;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Video;

public sealed class VideoInfoTests
{
    [Fact]
    public void A_full_description_fills_every_field()
    {
        // The key "extra" matches no field and holds an array, so this also shows that an unknown
        // key of any shape leaves the others intact.
        var info = new VideoInfo("""
            {"version": 1.5, "name": "Lakeside", "description": "Flat", "url": "https://r.example/lake.m3u8",
             "motionFlow": 80, "startTime": 12.5, "extra": [1, 2]}
            """);

        Assert.Equal((1.5f, "Lakeside", "Flat", "https://r.example/lake.m3u8"), (info.version, info.name, info.description, info.url));
        Assert.Equal((80, true), (info.motionflowLines, info.interpolation));
        Assert.Equal((12.5, false, 0.0), (info.startTime, info.useStartPercent, info.startPercent));
    }

    /// <summary>
    /// 1e308 is still a finite double, so it parses and is then cut to the upper limit of 360000; a
    /// negative time becomes 0 and 600 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("1e308", 360000.0)]
    [InlineData("-46.5", 0.0)]
    [InlineData("600", 600.0)]
    public void A_start_time_that_makes_no_sense_is_clamped(string startTime, double kept)
    {
        var info = new VideoInfo($$"""{"url": "file:///r.mp4", "startTime": {{startTime}}}""");

        Assert.Equal(kept, info.startTime);
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_is_left_out_with_a_warning_and_the_rest_is_read()
    {
        using var log = LogCapture.Start();

        var info = new VideoInfo("""{"name": "Lake \ud800", "url": "file:///r.mp4", "motionFlow": 80}""");

        Assert.Null(info.name);
        Assert.Equal("file:///r.mp4", info.url);
        Assert.True(info.interpolation);
        Assert.Equal(["[VideoInfo] The description's \"name\" is no valid text; it is left out."], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Only_a_url_and_a_motion_field_interpolate_from_the_start()
    {
        var info = new VideoInfo("""{"url": "file:///r.mp4", "motionFlow": 80}""");

        Assert.True(info.interpolation);
        Assert.False(info.useStartPercent);
        Assert.Equal(0.0, info.startTime);
        Assert.Null(info.name);
    }

    /// <summary>
    /// The quoted "80" is a string and not a number, so it counts as no motion field.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-3", false)]
    [InlineData("1", true)]
    [InlineData("\"80\"", false)]
    public void Interpolation_follows_a_positive_motion_field(string motionFlow, bool interpolation) =>
        Assert.Equal(interpolation, new VideoInfo($$"""{"motionFlow": {{motionFlow}}}""").interpolation);

    /// <summary>
    /// A percent that is present but unusable, such as "half", still wins: it reads as 0 and the
    /// start time of 120 is dropped to 0.
    /// </summary>
    [Theory]
    [InlineData("1.7", 1.0)]
    [InlineData("-0.2", 0.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("\"half\"", 0.0)]
    public void A_start_percent_is_limited_to_zero_to_one_and_wins_over_the_start_time(string percent, double expected)
    {
        var info = new VideoInfo($$"""{"startPercent": {{percent}}, "startTime": 120}""");

        Assert.True(info.useStartPercent);
        Assert.Equal(expected, info.startPercent);
        Assert.Equal(0.0, info.startTime);
    }

    [Fact]
    public void A_null_start_percent_falls_back_to_the_start_time()
    {
        // JSON null counts as absent, unlike the mistyped percent above, so the start time
        // survives.
        var info = new VideoInfo("""{"startPercent": null, "startTime": 120}""");

        Assert.False(info.useStartPercent);
        Assert.Equal(120.0, info.startTime);
    }

    /// <summary>
    /// The cases are no text, empty text, valid JSON that is an array, and an object cut off
    /// midway.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"url\": ")]
    public void Text_that_is_no_json_object_reads_as_an_empty_description_with_a_warning(string? text)
    {
        using var log = LogCapture.Start();

        var info = new VideoInfo(text);

        Assert.Null(info.url);
        Assert.Equal((0, false, false), (info.motionflowLines, info.interpolation, info.useStartPercent));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_strings_of_another_type_stay_absent()
    {
        var info = new VideoInfo("""{"URL": "x", "url": 5, "MotionFlow": 80, "name": null}""");

        Assert.Null(info.url);
        Assert.Null(info.name);
        Assert.False(info.interpolation);
    }
}
