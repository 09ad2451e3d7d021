/*
 * Checks the options that choose a screen and dump the interface tree: their parsed values, their
 * defaults, their mention in the usage text and the refusal of bad ones.
 */
using Trailcast.App;

namespace Trailcast.App.Tests;

public sealed class InterfaceOptionsTests
{
    [Fact]
    public void The_interface_dump_and_the_gallery_screen_are_taken()
    {
        var options = CommandLine.Parse(["--dump-ui", "tree.json", "--screen", "ui-gallery"]);

        // A relative path is made absolute against the current folder during parsing.
        Assert.Equal(Path.GetFullPath("tree.json"), options.DumpUiPath);
        Assert.Equal("ui-gallery", options.Screen);
        Assert.Contains("--dump-ui FILE.json", CommandLine.Usage);
    }

    [Fact]
    public void Without_the_options_nothing_is_dumped_and_the_workout_is_shown()
    {
        var options = CommandLine.Parse([]);

        Assert.Null(options.DumpUiPath);
        Assert.Equal("workout", options.Screen);
    }

    [Theory]
    [InlineData("perf-test")]
    [InlineData("dashboard")]
    [InlineData("ui-gallery")]
    public void The_dashboard_the_decoders_test_screen_and_the_gallery_are_taken_and_named_in_the_usage(string screen)
    {
        Assert.Equal(screen, CommandLine.Parse(["--screen", screen]).Screen);
        // The usage lists the screens in one fixed string, so a new screen means changing this
        // text too.
        Assert.Contains("--screen workout|dashboard|perf-test|ui-gallery", CommandLine.Usage);
    }

    /// <summary>
    /// The first row lacks the value, the second has one that is not a known screen.
    /// </summary>
    [Theory]
    [InlineData("--dump-ui")]
    [InlineData("--screen", "settings")]
    public void A_missing_dump_path_or_an_unknown_screen_is_refused(params string[] arguments)
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(arguments));
    }
}
