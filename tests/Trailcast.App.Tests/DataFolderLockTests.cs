/*
 * Puts something at the lock path of a temporary data folder, or leaves it empty, and then calls
 * DataFolder.Claim. A claim either throws UsageException with a reason or returns a disposable
 * that holds the lock until it is disposed. The tests look at the file system as well as the
 * message, to show that a refusal left the link's target alone and that a release lets the next
 * claim in.
 */
using System.Diagnostics;
using Trailcast.App;

namespace Trailcast.App.Tests;

/// <summary>The data folder's lock file is taken without following links and by one player at a time.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LockPath => Path.Combine(_folder, DataFolder.LockName);

    private static void MakeFifo(string path)
    {
        // .NET has no call that makes a fifo, so the system's mkfifo does it. The exit code is
        // checked so that a failure shows here and not as a puzzling result of the claim.
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static TheoryData<string, string> Planted => new()
    {
        { "dangling link", "it is a link" },
        { "link to a file", "it is a link" },
        { "link to a folder", "it is a link" },
        { "fifo", "it is not a regular file" },
        { "folder", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_planted_lock_that_is_not_a_regular_file_is_refused_and_nothing_is_made_through_it(string planted, string reason)
    {
        var target = Path.Combine(_folder, "elsewhere", "target");
        // The target's folder must exist: otherwise opening the dangling link would fail for want
        // of a folder, and the test could not tell that from a refusal to follow it.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        switch (planted)
        {
            case "dangling link": File.CreateSymbolicLink(LockPath, target); break;
            case "link to a file": File.WriteAllText(target, "someone's file"); File.CreateSymbolicLink(LockPath, target); break;
            case "link to a folder": Directory.CreateSymbolicLink(LockPath, Path.GetDirectoryName(target)!); break;
            case "fifo": MakeFifo(LockPath); break;
            case "folder": Directory.CreateDirectory(LockPath); break;
        }
        // Null stands for no file at the target, so the comparison after the claim catches both a
        // file newly made there and a changed text.
        var before = File.Exists(target) ? File.ReadAllText(target) : null;

        var refused = Assert.Throws<UsageException>(() => DataFolder.Claim(_folder));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.Exists(target) ? File.ReadAllText(target) : null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_regular_lock_file_is_taken_and_a_second_claim_is_refused(bool existing)
    {
        if (existing)
            File.WriteAllText(LockPath, "");

        using (DataFolder.Claim(_folder))
        {
            var second = Assert.Throws<UsageException>(() => DataFolder.Claim(_folder));
            Assert.StartsWith($"another player is using the data folder {_folder}", second.Message, StringComparison.Ordinal);
            // While the claim is held, an ordinary exclusive open must fail too, so the lock is on
            // the file itself and not just a note within DataFolder.
            Assert.Throws<IOException>(() => new FileStream(LockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
        }

        Assert.True(File.Exists(LockPath) && !new FileInfo(LockPath).Attributes.HasFlag(FileAttributes.ReparsePoint));
        // The lock file stays after release, so its mere presence must not block: this claim
        // succeeds only because the first was disposed.
        DataFolder.Claim(_folder).Dispose();
    }
}
