/*
 * Checks SideFile.Read against real paths on a Unix system: a FIFO, devices, a folder, a missing
 * file, a sparse file and a /proc file. A refusal shows as null bytes with a problem text that
 * names the path, and a success as the bytes with an empty problem. Reads that might block go
 * through ReadWithin, which puts a deadline on them.
 */
using Trailcast.TestSupport;
using System.Diagnostics;
using Trailcast.Platform.Files;

namespace Trailcast.Platform.Tests.Files;

/// <summary>A file named from outside is read only if it is a regular file, and never past a bound of bytes actually read.</summary>
public sealed class SideFileTests : IDisposable
{
    // A guard, not a measure: a read that waits on a FIFO would never end at all.
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan Deadline => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20));

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-side-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (byte[]? Bytes, string Problem) ReadWithin(string path, int maxBytes)
    {
        // The read runs on another thread, so one that blocks fails the assertion instead of
        // hanging the run. Tuple elements are evaluated from left to right, so problem is set by
        // the call before it is read.
        var read = Task.Run(() => (SideFile.Read(path, maxBytes, out var problem), problem));
        Assert.True(read.Wait(Deadline), $"reading {path} did not end");
        return read.Result;
    }

    private string Fifo()
    {
        var path = Path.Combine(_folder, "ghost.fifo");
        // No process ever opens the FIFO for writing, so a plain blocking open for reading would
        // wait forever.
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("/dev/urandom", "is not a regular file")]
    [InlineData("folder", "is not a regular file")]
    [InlineData("missing", "there is no file at")]
    public void What_is_not_a_regular_file_is_refused_at_once_and_nothing_is_read(string name, string reason)
    {
        // The device paths are used as they stand; the other names stand for something made or
        // looked up in the test's folder.
        var path = name switch
        {
            "fifo" => Fifo(),
            "folder" => _folder,
            "missing" => Path.Combine(_folder, "nowhere.bin"),
            _ => name,
        };

        var (bytes, problem) = ReadWithin(path, 1 << 20);

        Assert.Null(bytes);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Contains(path, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_sparse_file_is_refused_after_the_bound_with_no_more_memory_than_the_bound()
    {
        var path = Path.Combine(_folder, "sparse.bin");
        // The length is 8 GiB with no data written. The L matters: in int arithmetic 8 << 30
        // overflows to 0.
        using (var file = File.Create(path))
            file.SetLength(8L << 30);

        // This counter covers the current thread only, so the read is called directly here and not
        // through ReadWithin, whose allocations would go to another thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = SideFile.Read(path, 200_000, out var problem);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(bytes);
        Assert.Equal($"'{path}' holds more than 200000 bytes", problem);
        // The limit of 800,000 bytes leaves room for a buffer that grows and is copied, yet is far
        // below the length of the file.
        Assert.InRange(allocated, 0, 4 * 200_000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    [InlineData(200_000)]
    public void A_regular_file_within_the_bound_is_read_whole(int length)
    {
        var path = Path.Combine(_folder, "run.bin");
        // The values wrap at 256 and neighbours differ, so bytes lost, repeated or out of order
        // would show.
        var written = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, written);

        Assert.Equal(written, SideFile.Read(path, 200_000, out var problem));
        Assert.Equal("", problem);
        // Length 0 is left out because the bound below would be -1. For length 1 the bound is 0,
        // and a single byte is already too many.
        if (length > 0)
        {
            Assert.Null(SideFile.Read(path, length - 1, out var tooLong));
            Assert.Equal($"'{path}' holds more than {length - 1} bytes", tooLong);
        }
    }

    [Fact]
    public void The_bound_counts_the_bytes_read_not_the_length_the_file_claims()
    {
        // A /proc file is a regular file that claims to be empty.
        const string claimsNothing = "/proc/self/status";
        Assert.Equal(0, new FileInfo(claimsNothing).Length);

        // The claimed length is 0 both times, so only counting the bytes read can let 1 MiB pass
        // and refuse 64.
        var whole = SideFile.Read(claimsNothing, 1 << 20, out _);
        var cut = SideFile.Read(claimsNothing, 64, out var problem);

        Assert.NotNull(whole);
        Assert.True(whole.Length > 64, $"{whole.Length} bytes");
        Assert.Null(cut);
        Assert.Equal($"'{claimsNothing}' holds more than 64 bytes", problem);
    }
}
