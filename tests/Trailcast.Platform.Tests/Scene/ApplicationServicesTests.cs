/*
 * Covers the services an engine offers to an application: whole-file storage under the data
 * folder, the network state and text resources. Each test gets a temporary folder and mostly
 * reaches the services through an EngineFixture. The storage tests look at the real folder
 * afterwards, since a write must either replace the whole file or leave the old one with no
 * temporary file beside it. They use symbolic links and /dev/full, so they need a Unix system.
 */
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-app-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Whole_files_are_written_read_and_deleted_under_the_persistent_data_folder()
    {
        // The trailing slash is given on purpose: PersistentDataPath must come back without it.
        using var fixture = new EngineFixture(dataFolder: _folder + "/");
        var engine = fixture.Engine;
        var app = engine.Application;
        var path = app.PersistentDataPath + "/runs/run.bin";

        // Nobody has created the "runs" folder, so the write has to make it.
        app.WriteAllBytes(path, [1, 2, 3]);
        // Shorter than the first content, so a write that did not replace the whole file would
        // leave the 3 behind.
        app.WriteAllBytes(path, [4, 5]);

        Assert.Equal(_folder, app.PersistentDataPath);
        Assert.True(app.FileExists(path));
        Assert.Equal([4, 5], app.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".partial"));
        app.DeleteFile(path);
        // Deleting a file that is already gone must not throw.
        app.DeleteFile(path);
        Assert.False(app.FileExists(path));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_or_at_the_file_itself_is_never_written_through()
    {
        // Kept apart from the data folder, so that the list of entries below shows only what the
        // writes left there.
        var outside = Directory.CreateTempSubdirectory("trailcast-outside-").FullName;
        try
        {
            var victim = Path.Combine(outside, "victim");
            File.WriteAllBytes(victim, [9, 9, 9]);
            var path = Path.Combine(_folder, "run.bin");
            File.CreateSymbolicLink(path + ".partial", victim);
            using var fixture = new EngineFixture(dataFolder: _folder);
            var app = fixture.Engine.Application;

            app.WriteAllBytes(path, [1, 2]);
            File.Delete(path);
            // Now the target itself is a link. The write has to replace the link and not follow it
            // to the victim.
            File.CreateSymbolicLink(path, victim);
            app.WriteAllBytes(path, [3, 4]);

            Assert.Equal([9, 9, 9], File.ReadAllBytes(victim));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal([3, 4], File.ReadAllBytes(path));
            // The planted link is still there after both writes, so the temporary file must have
            // had another name.
            Assert.Equal(["run.bin", "run.bin.partial"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_written_throws_and_leaves_no_temporary_file_behind()
    {
        var path = Path.Combine(_folder, "run.bin");
        // A folder in the file's place makes the write fail, as a file cannot replace it.
        Directory.CreateDirectory(path);
        using var fixture = new EngineFixture(dataFolder: _folder);
        var app = fixture.Engine.Application;

        Assert.ThrowsAny<IOException>(() => app.WriteAllBytes(path, [1, 2]));

        // The folder alone is left, so the temporary file was removed on the way out.
        Assert.Equal(["run.bin"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        Assert.True(Directory.Exists(path));
    }

    [Theory]
    // Fewer bytes than the stream's buffer fail at the flush, more fail at the write itself.
    [InlineData(2)]
    [InlineData(100_000)]
    public void On_a_full_disk_the_write_fails_with_the_disk_full_error_and_the_old_file_stays_whole(int length)
    {
        var path = Path.Combine(_folder, "run.bin");
        File.WriteAllBytes(path, [7, 7, 7]);
        using var fixture = new EngineFixture(dataFolder: _folder);
        var app = fixture.Engine.Application;
        var create = app.CreateNewFile;
        // The new file is made as always; its bytes go to the device that is always full.
        app.CreateNewFile = temporary =>
        {
            // Creates the real temporary file and closes it, so there is something in the folder
            // that the failed write must clean up.
            create(temporary).Dispose();
            // Linux answers every write to this device with the disk-full error, so the failure
            // comes without filling a disk.
            return new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        };

        var failure = Assert.ThrowsAny<IOException>(() => app.WriteAllBytes(path, new byte[length]));

        Assert.Contains("No space left on device", failure.Message);
        Assert.Equal(["run.bin"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        // The old bytes survive because the new ones never went into the file itself.
        Assert.Equal([7, 7, 7], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_simulated_network_state_wins_until_it_is_cleared()
    {
        using var fixture = new EngineFixture();
        var app = fixture.Engine.Application;
        var real = app.InternetReachability;

        app.SimulateReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, app.InternetReachability);
        // Null ends the simulation and brings the machine's own state back.
        app.SimulateReachability(null);
        Assert.Equal(real, app.InternetReachability);
    }

    [Fact]
    public void The_real_network_state_is_read_from_the_first_question_on()
    {
        // The expected value is worked out from the machine running the test, so it holds with or
        // without a network: any interface that is up and not loopback counts.
        var up = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Any(nic => nic.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                && nic.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);

        using var fixture = new EngineFixture();
        Assert.Equal(up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, fixture.Engine.Application.InternetReachability);
    }

    [Fact]
    public void Resources_load_by_relative_path_and_refuse_paths_that_leave_their_folder()
    {
        File.WriteAllText(Path.Combine(_folder, "hello.json"), "{}");
        var resources = new Resources(_folder);

        Assert.Equal("{}", resources.LoadText("hello.json"));
        Assert.Null(resources.LoadText("missing.json"));
        // Leaving the folder throws, unlike a missing file, which gives null, so a caller can tell
        // the two apart.
        Assert.Throws<ArgumentException>(() => resources.LoadText("../outside.json"));
    }
}
