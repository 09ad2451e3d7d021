/*
 * Checks that the Bluetooth addresses saved in one folder come back on the next load, and that bad
 * content is dropped. Each test gets its own temporary folder, writes to it through
 * RememberedDevices or as raw JSON, then loads it and compares both addresses. A last theory tests
 * the address normalisation by itself.
 */
using Trailcast.Equipment.Bluetooth;
using Trailcast.Platform.Logging;

namespace Trailcast.Equipment.Tests.Bluetooth;

public sealed class RememberedDevicesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-remembered-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_devices_used_are_found_again_at_the_next_start()
    {
        var first = RememberedDevices.Load(_folder);
        first.RememberMachine("AA:BB:CC:00:00:01");
        first.RememberHeartRate("AA:BB:CC:00:00:03");

        var next = RememberedDevices.Load(_folder);

        Assert.Equal(("AA:BB:CC:00:00:01", "AA:BB:CC:00:00:03"), (next.Machine, next.HeartRate));
    }

    /// <summary>
    /// In the second case the JSON is well formed, but a number stands where an address string
    /// belongs, and that costs the whole file.
    /// </summary>
    [Theory]
    [InlineData("{not json", "The remembered devices are not read")]
    [InlineData("""{"machine": "rm -rf /", "heartRate": 7}""", "The remembered devices are not read")]
    public void A_file_that_cannot_be_read_counts_as_none_with_a_warning(string text, string warning)
    {
        File.WriteAllText(Path.Combine(_folder, RememberedDevices.FileName), text);
        // The capture has to run before Load, which is where the warning is logged.
        using var log = LogCapture.Start();

        var remembered = RememberedDevices.Load(_folder);

        Assert.Equal((null, null), (remembered.Machine, remembered.HeartRate));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[Equipment] " + warning, StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_that_is_not_one_is_not_remembered()
    {
        // Both values are strings here, so only the malformed one is dropped; the other is kept
        // and put in capitals.
        File.WriteAllText(Path.Combine(_folder, RememberedDevices.FileName), """{"machine": "../../etc", "heartRate": "aa:bb:cc:00:00:03"}""");

        var remembered = RememberedDevices.Load(_folder);

        Assert.Equal((null, "AA:BB:CC:00:00:03"), (remembered.Machine, remembered.HeartRate));
    }

    /// <summary>
    /// The refused cases are five pairs, hyphens for colons, a G outside the hex digits, and empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("aa:bb:cc:dd:ee:ff", "AA:BB:CC:DD:EE:FF")]
    [InlineData("A0:B1:C2:D3:E4:F5", "A0:B1:C2:D3:E4:F5")]
    [InlineData("AA:BB:CC:DD:EE", null)]
    [InlineData("AA-BB-CC-DD-EE-FF", null)]
    [InlineData("GG:BB:CC:DD:EE:FF", null)]
    [InlineData("", null)]
    public void Addresses_are_six_hex_pairs_kept_in_capitals(string text, string? address) =>
        Assert.Equal(address, Address.Normalize(text));
}
