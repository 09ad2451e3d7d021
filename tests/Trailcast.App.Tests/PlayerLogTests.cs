/*
 * Writes 2000 lines through the shared Log into a player log with a small size limit, then checks
 * the files left on disk: their number, their sizes and the last line.
 */
using Trailcast.App.Logging;
using Trailcast.Platform.Logging;

namespace Trailcast.App.Tests;

public sealed class PlayerLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_log_file_is_rotated_by_size_and_kept_to_a_few_files_with_the_newest_lines()
    {
        const long limit = 8 * 1024;
        var path = Path.Combine(_folder, "logs", "trailcast.log");
        using (PlayerLog.Open(path, verbose: false, fileSizeLimitBytes: limit))
        {
            // A message has 106 characters, so 2000 of them make over 200 KB, some 25 times the
            // limit, and force many rotations.
            for (var i = 0; i < 2000; i++)
                Log.Info($"[PlayerLogTests] line {i:D4} {{braces stay text}} " + new string('x', 60));
        }

        var files = Directory.GetFiles(Path.GetDirectoryName(path)!);
        Assert.Equal(PlayerLog.RetainedFiles, files.Length);
        // A file is rotated once a line takes it past the limit.
        const int longestLine = 160;
        Assert.All(files, file => Assert.True(new FileInfo(file).Length <= limit + longestLine, $"{file} is {new FileInfo(file).Length} bytes"));
        // Files written at the same moment are told apart by name.
        var newest = files.OrderBy(File.GetLastWriteTimeUtc).ThenBy(file => file, StringComparer.Ordinal).Last();
        var last = File.ReadLines(newest).Last(line => line.Contains("[PlayerLogTests]", StringComparison.Ordinal));
        // Only the end is compared, as a time stamp may precede the level letter.
        Assert.EndsWith("I [PlayerLogTests] line 1999 {braces stay text} " + new string('x', 60), last);
    }
}
