using System.Text;
using Trailcast.Platform.Interop.HostLink;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkLineReaderTests
{
    /// <summary>Hands out at most a few bytes per read, as a slow connection does.</summary>
    private sealed class TricklingStream(byte[] data, int bytesPerRead) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, bytesPerRead));
    }

    private static List<string> ReadAll(string input, int maxLineBytes, int bytesPerRead)
    {
        var reader = new HostLinkLineReader(new TricklingStream(Encoding.UTF8.GetBytes(input), bytesPerRead), maxLineBytes);
        var seen = new List<string>();
        while (reader.Next(out var line) is var outcome && outcome != LineOutcome.End)
            seen.Add(outcome == LineOutcome.TooLong ? "<too long>" : Encoding.UTF8.GetString(line.Span));
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4096)]
    public void Lines_are_split_at_newlines_however_the_bytes_arrive(int bytesPerRead) =>
        Assert.Equal(["one", "", "three", "é"], ReadAll("one\n\nthree\né\n", maxLineBytes: 8, bytesPerRead));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(4096)]
    public void A_line_over_the_limit_is_skipped_to_the_next_newline_and_reading_goes_on(int bytesPerRead) =>
        Assert.Equal(["12345678", "<too long>", "ok", "<too long>", "end"],
            ReadAll("12345678\n123456789\nok\n" + new string('x', 50) + "\nend\n", maxLineBytes: 8, bytesPerRead));

    [Fact]
    public void An_unfinished_last_line_is_not_handed_out() =>
        Assert.Equal(["whole"], ReadAll("whole\nhalf", maxLineBytes: 8, bytesPerRead: 4096));

    [Fact]
    public void A_long_line_within_the_limit_grows_the_buffer_and_comes_out_whole()
    {
        var longLine = new string('a', 100_000);

        Assert.Equal([longLine, "b"], ReadAll(longLine + "\nb\n", maxLineBytes: 100_000, bytesPerRead: 7_000));
    }
}
