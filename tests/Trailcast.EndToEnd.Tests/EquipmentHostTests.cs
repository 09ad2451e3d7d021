using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>The player as a process with --host ble on a machine without Bluetooth.</summary>
public sealed class EquipmentHostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-ble-").FullName;
    private readonly string? _bus = Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS");

    public EquipmentHostTests() =>
        // The player inherits a bus of the test's own that is not there: no Bluetooth service, as on a machine without one.
        Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", "unix:path=" + Path.Combine(_folder, "no-bus"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", _bus);
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("en", "No Bluetooth adapter")]
    [InlineData("fr", "Aucun adaptateur Bluetooth")]
    public void Without_Bluetooth_the_player_shows_the_card_in_its_language_and_the_route_plays_on(string language, string title)
    {
        var shot = Path.Combine(_folder, "no-adapter.png");
        using var player = PlayerProcess.StartInWindow("--host", "ble", "--window", "1280x720", "--quit-after", "4",
            "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"), "--extra", $"language_code={language}");

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(90)));
        TestOutput.Keep(shot, $"equipment-no-adapter-{language}.png");
        Assert.Contains(player.Lines, l => l.Contains("[Equipment] No Bluetooth service", StringComparison.Ordinal));
        Assert.Single(player.Lines, l => l.Contains($"ModalManager shows error 30003 \"{title}\"", StringComparison.Ordinal));
        Assert.DoesNotContain(player.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));
        // The card stands in the middle of the dimmed picture: light text on its dark face.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var light = 0;
        for (var y = 250; y < 300; y++)
            for (var x = 440; x < 840; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200)
                    light++;
            }
        Assert.True(light > 300, $"No title text on the card ({light} light pixels).");
    }
}
