/*
 * Runs FieldWriter and FieldReader against each other through a YuvFrame. WrittenFrame fills a
 * grid and a frame with repeatable values and writes the grid into the frame; the tests then read
 * the vectors back, inspect the pixels around them, or distort the luma before reading.
 */
namespace Trailcast.MotionField.Tests;

public class FieldRoundTripTests
{
    /// <summary>
    /// The fixed seed gives the same vectors on each run. X spans -150 to 150 pixels and Y only -20
    /// to 20, so a swap of the two components would show.
    /// </summary>
    static (FieldLayout, VectorGrid, YuvFrame) WrittenFrame(int w, int h)
    {
        var layout = FieldLayout.ForFrame(w, h);
        var grid = new VectorGrid(layout);
        var random = new Random(7);
        for (int k = 0; k < grid.X.Length; k++)
        {
            grid.X[k] = (float)(random.NextDouble() * 300 - 150);
            grid.Y[k] = (float)(random.NextDouble() * 40 - 20);
        }
        var frame = new YuvFrame(w, h);
        // The pattern can be recomputed from the index alone, which is how the picture is compared
        // later without keeping a copy. It also covers the rows below the picture, so grey found
        // there must come from the writer.
        for (int i = 0; i < frame.Data.Length; i++) frame.Data[i] = (byte)(i * 31 % 251);
        FieldWriter.Write(layout, grid, frame);
        return (layout, grid, frame);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(854, 480)]
    public void Written_vectors_read_back_as_their_codes(int w, int h)
    {
        var (layout, grid, frame) = WrittenFrame(w, h);
        var read = new VectorGrid(layout);
        FieldReader.Read(layout, frame.Luma, w, read);
        for (int k = 0; k < grid.X.Length; k++)
        {
            // A luma code holds a rounded vector, so the expected value takes the same trip
            // through the code instead of being the original float.
            Assert.Equal(VectorCode.Decode(VectorCode.Encode(grid.X[k])), read.X[k], 4);
            Assert.Equal(VectorCode.Decode(VectorCode.Encode(grid.Y[k])), read.Y[k], 4);
        }
    }

    [Fact]
    public void Writing_leaves_the_picture_alone_and_greys_everything_under_it()
    {
        var (layout, _, frame) = WrittenFrame(1280, 720);
        int w = frame.Width;
        for (int i = 0; i < layout.PictureHeight * w; i++) Assert.Equal((byte)(i * 31 % 251), frame.Luma[i]);
        for (int y = layout.PictureHeight; y < layout.DataTop; y++) Assert.All(frame.Luma.Slice(y * w, w).ToArray(), v => Assert.Equal(128, v));
        int chromaTop = layout.PictureHeight / 2 * frame.ChromaWidth;
        Assert.All(frame.Cb[chromaTop..].ToArray(), v => Assert.Equal(128, v));
        Assert.All(frame.Cr[chromaTop..].ToArray(), v => Assert.Equal(128, v));
    }

    [Fact]
    public void Calibration_cancels_a_decoder_that_expands_the_luma_range()
    {
        var (layout, grid, frame) = WrittenFrame(1920, 1080);
        // What a limited-to-full range conversion does to every luma value.
        byte[] expanded = frame.Luma.ToArray().Select(y => (byte)Math.Clamp(Math.Round((y - 16) * 255.0 / 219), 0, 255)).ToArray();
        // The expansion moves neutral 128 to 130 and the top code 224 to 242. Read at face value,
        // a still point would appear to move, so the reader has to find the levels from the frame
        // itself.
        var read = new VectorGrid(layout);
        FieldReader.Read(layout, expanded, frame.Width, read);
        for (int k = 0; k < grid.X.Length; k++)
        {
            double expected = VectorCode.Decode(VectorCode.Encode(grid.X[k]));
            // One output level is 219/255 of a code; in pixels that is the code slope times it.
            double tolerance = (2 * Math.Sqrt(Math.Abs(expected) * VectorCode.Scale) + 1) / VectorCode.Scale;
            Assert.InRange(read.X[k] - expected, -tolerance, tolerance);
        }
    }
}
