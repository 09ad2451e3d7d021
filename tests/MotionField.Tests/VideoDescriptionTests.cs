/*
 * Checks the JSON that VideoDescription.Write puts beside a video, by writing it to a temporary
 * folder and parsing it again. One theory covers the relative URL of the video, the other the list
 * of elevations, which depends on the list of marks.
 */
using System.Text.Json;
using Trailcast.MotionField;

namespace Trailcast.MotionField.Tests;

public sealed class VideoDescriptionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-description-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("testvideo.mp4", "testvideo.json", "testvideo.mp4")]
    [InlineData("clips/lake side.mp4", "lake.json", "clips/lake%20side.mp4")]
    [InlineData("clips/a.mp4", "descriptions/a.json", "../clips/a.mp4")]
    public void The_video_url_is_written_relative_to_the_description_and_names_no_folder_of_this_machine(string video, string description, string url)
    {
        var json = Path.Combine(_folder, description);
        // A description may sit in a subfolder, which has to exist before the write. The video is
        // never created: its path alone is enough for the URL.
        Directory.CreateDirectory(Path.GetDirectoryName(json)!);

        VideoDescription.Write(json, Path.Combine(_folder, video), "Route", motionRows: 80);

        var text = File.ReadAllText(json);
        using var document = JsonDocument.Parse(text);
        Assert.Equal(url, document.RootElement.GetProperty("url").GetString());
        Assert.DoesNotContain(_folder, text);
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    public void Elevations_go_with_the_marks_one_per_mark(int marks, int elevations, bool written)
    {
        var json = Path.Combine(_folder, "route.json");
        var distanceMarks = Enumerable.Range(0, marks).Select(i => (i * 10.0, i * 30.0)).ToList();
        // The uneven step shows the rounding to two decimals: 401.234567 becomes 401.23 and
        // 402.469134 becomes 402.47.
        var heights = Enumerable.Range(0, elevations).Select(i => 400 + i * 1.234567).ToList();

        VideoDescription.Write(json, Path.Combine(_folder, "route.mp4"), "Route", motionRows: 80, distanceMarks: distanceMarks, elevations: heights);

        using var document = JsonDocument.Parse(File.ReadAllText(json));
        // When the counts differ, the property is left out and the write still succeeds.
        Assert.Equal(written, document.RootElement.TryGetProperty("elevations", out var values));
        if (written)
            Assert.Equal([400, 401.23, 402.47], values.EnumerateArray().Select(v => v.GetDouble()));
    }
}
