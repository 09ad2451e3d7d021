/*
 * Measures how well motion vectors survive video compression. The first pass draws a picture and a
 * field into each frame, encodes it and keeps the written grid; the second decodes the file and
 * compares each frame's grid with the kept one by index. The encoder must finish before the file
 * is opened for reading.
 */
using System.Globalization;
using Trailcast.MotionField;
using Trailcast.Tools.FieldRoundTrip;

// Usage: FieldRoundTrip [--height 1080|720|480] [--crf N] [--frames N] [--preset P]
// Encodes synthetic frames with known fields through the route encoder, decodes them and
// prints how far the decoded vectors are from the written ones.
int height = 1080, crf = RouteEncoder.DefaultCrf, frames = 90;
string preset = RouteEncoder.DefaultPreset;
for (int a = 0; a + 1 < args.Length; a += 2)
{
    string value = args[a + 1];
    switch (args[a])
    {
        case "--height": height = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "--crf": crf = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "--preset": preset = value; break;
        default: Console.Error.WriteLine($"unknown option {args[a]}"); return 2;
    }
}

int width = MotionRows.FrameWidthFor(height, 16.0 / 9.0);
var layout = FieldLayout.ForFrame(width, height);
string file = Path.Combine(Path.GetTempPath(), $"field-roundtrip-{Environment.ProcessId}.mp4");
var written = new List<VectorGrid>();
var frame = new YuvFrame(width, height);
using (var encoder = RouteEncoder.Start(file, layout, 30, crf, preset))
{
    for (int t = 0; t < frames; t++)
    {
        // The list keeps this grid for the comparison, so each frame needs its own, while the
        // picture buffer is reused.
        var grid = new VectorGrid(layout);
        SyntheticRoute.FillPicture(frame, layout.PictureHeight, t);
        SyntheticRoute.FillField(layout, grid, t);
        FieldWriter.Write(layout, grid, frame);
        written.Add(grid);
        encoder.Write(frame);
    }
    encoder.Finish();
}

var stats = new RoundTripStats();
var decoded = new VectorGrid(layout);
using (var source = RawVideoSource.Open(file, width, height))
{
    int t = 0;
    while (source.Read(frame))
    {
        // One grid serves all frames, because the statistics keep only the errors computed from
        // it.
        FieldReader.Read(layout, frame.Luma, width, decoded);
        stats.Add(written[t++], decoded);
    }
    source.Finish();
    // A lost frame would shift later comparisons onto the wrong grids, so a short count ends the
    // run.
    if (t != frames) throw new ToolException($"decoded {t} of {frames} frames");
}
long bytes = new FileInfo(file).Length;
File.Delete(file);
Console.WriteLine($"{width}x{height}, {layout.MotionRows} field rows, grid {layout.GridColumns}x{layout.GridRows}, libx264 crf {crf} preset {preset}, {frames} frames, {bytes * 8.0 * 30 / frames / 1e6:F2} Mbit/s");
stats.Print();
return 0;
