using StbImageSharp;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Video;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>
/// Test cards in BT.601 and BT.709 at limited and full range look as the kept pictures of them do,
/// within one code value per channel at every pixel, both as a plain frame and through the
/// in-between shader. The kept pictures are in Video/ColourCards; with the environment variable
/// TRAILCAST_KEEP_COLOUR_CARDS=1 the screenshots replace them instead of being compared.
/// </summary>
public sealed class ColourCardTests(ColourCardWindow window) : IClassFixture<ColourCardWindow>
{
    private static readonly string s_references = Path.Combine(PlayerProcess.RepositoryRoot, "tests", "Trailcast.EndToEnd.Tests", "Video", "ColourCards");

    public static TheoryData<ColourCard, bool> Cards()
    {
        var cards = new TheoryData<ColourCard, bool>();
        foreach (var source in (string[])["testsrc2", "smptebars"])
            foreach (var bt709 in (bool[])[false, true])
                foreach (var full in (bool[])[false, true])
                    foreach (var interpolated in (bool[])[false, true])
                        cards.Add(new ColourCard(source, bt709, full), interpolated);
        return cards;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_shows_within_one_code_value_of_its_kept_picture(ColourCard card, bool interpolated)
    {
        var name = card.Name + (interpolated ? "-interpolated" : "-plain") + ".png";
        var clip = interpolated ? window.FieldClip(card) : window.PlainClip(card);
        var description = interpolated ? $$"""{"url": "{{clip}}", "motionFlow": 80}""" : $$"""{"url": "{{clip}}"}""";
        var screenshot = window.Thread.Run(_ => Show(description, name));

        if (Environment.GetEnvironmentVariable("TRAILCAST_KEEP_COLOUR_CARDS") == "1")
        {
            Directory.CreateDirectory(s_references);
            File.Copy(screenshot, Path.Combine(s_references, name), overwrite: true);
            return;
        }
        var reference = Path.Combine(s_references, name);
        Assert.True(File.Exists(reference), $"No kept picture {reference}.");
        var expected = Read(reference);
        var actual = Read(screenshot);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var (worst, at, off) = Compare(expected, actual);
        Assert.True(worst <= 1, $"{name}: {off} of {actual.Width * actual.Height} pixels are more than one code value off; "
            + $"the worst, by {worst}, at ({at % actual.Width}, {at / actual.Width}): expected {Pixel(expected, at)}, shown {Pixel(actual, at)}.");
    }

    // A fine field's frame (552 rows: a 450-row picture over 102 field rows) and a standard 480-row
    // frame (30 field rows) of the same card and the same zero field: the player takes each
    // height's own rows, so the in-between shader draws the same picture from both.
    [Theory]
    [InlineData("testsrc2")]
    [InlineData("smptebars")]
    public void A_fine_field_frame_shows_the_same_in_between_picture_as_a_standard_frame_of_the_card(string source)
    {
        var card = new ColourCard(source, Bt709: false, FullRange: false);
        var standard = window.FieldClip(card, pictureRows: 450, fieldRows: 30);
        var fine = window.FieldClip(card, pictureRows: 450, fieldRows: 102);

        var shownStandard = Read(window.Thread.Run(_ => Show($$"""{"url": "{{standard}}", "motionFlow": 30}""", card.Name + "-450-standard-field.png")));
        var shownFine = Read(window.Thread.Run(_ => Show($$"""{"url": "{{fine}}", "motionFlow": 102}""", card.Name + "-450-fine-field.png")));

        Assert.Equal((shownStandard.Width, shownStandard.Height), (shownFine.Width, shownFine.Height));
        var (worst, at, off) = Compare(shownStandard, shownFine);
        Assert.True(worst <= 1, $"{off} pixels are more than one code value off; the worst, by {worst}, at ({at % shownFine.Width}, {at / shownFine.Width}): "
            + $"{Pixel(shownStandard, at)} from the standard frame, {Pixel(shownFine, at)} from the fine one.");
    }

    // Plays the clip on a full-window surface, waits for its first frame and returns the screenshot's path.
    private string Show(string description, string name)
    {
        using var fixture = window.NewFixture();
        var engine = fixture.Engine;
        FakeLaunchIntent.Install(["video_info=" + description]);
        var launch = engine.CreateObject("Launch").AddComponent<LaunchParameters>();
        var surface = engine.CreateObject("VideoSurface");
        surface.AddComponent<SurfaceRenderer>();
        var view = surface.AddComponent(new VideoPlayerView { launchParameters = launch });
        try
        {
            engine.Step();
            var decoder = view.decoder!;
            Assert.True(PluginWindow.StepUntil(engine, () => decoder.Ready
                && (decoder.GetTexture() is not null || decoder.GetInterpolatedTexture0() is not null)),
                "The card did not load: " + string.Join(" | ", fixture.Log.Entries));
            engine.Step(3);
            var path = Path.Combine(window.Folder, name);
            engine.Backend.Window.SaveScreenshot(path);
            engine.Step();
            TestOutput.Keep(path, "colour-" + name);
            return path;
        }
        finally
        {
            fixture.DestroyScene();
            engine.Step();
        }
    }

    private static ImageResult Read(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    private static (int R, int G, int B) Pixel(ImageResult image, int index) =>
        (image.Data[index * 3], image.Data[index * 3 + 1], image.Data[index * 3 + 2]);

    // The largest difference of any channel, the first pixel with it and how many pixels differ by more than one.
    private static (int Worst, int At, int Off) Compare(ImageResult expected, ImageResult actual)
    {
        int worst = 0, at = 0, off = 0;
        for (var pixel = 0; pixel < actual.Width * actual.Height; pixel++)
        {
            var difference = 0;
            for (var channel = 0; channel < 3; channel++)
                difference = Math.Max(difference, Math.Abs(expected.Data[pixel * 3 + channel] - actual.Data[pixel * 3 + channel]));
            if (difference > 1)
                off++;
            if (difference > worst)
                (worst, at) = (difference, pixel);
        }
        return (worst, at, off);
    }
}
