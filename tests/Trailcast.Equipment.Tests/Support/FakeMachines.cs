/*
 * Lays out fake fitness devices on the fake BlueZ: each method adds a device, its GATT service and
 * characteristics, and advertises it last, when everything is in place. The returned FakeDevice
 * holds the paths that tests use to send notifications and read writes. Multi-byte values are
 * little-endian, and the feature and range bytes determine which targets the host can send and how
 * it rounds them.
 */
using Trailcast.Equipment.Bluez;
using Trailcast.Equipment.Tests.Fakes;

namespace Trailcast.Equipment.Tests.Support;

/// <summary>The characteristics of one fake device, by what they are.</summary>
public sealed record FakeDevice(string Path, string Address, string Data, string? Status, string? ControlPoint, string? TrainingStatus);

/// <summary>A treadmill, a bike and a strap as their makers lay out their GATT services, on the fake BlueZ.</summary>
internal static class FakeMachines
{
    public const string TreadmillAddress = "AA:BB:CC:00:00:01";
    public const string BikeAddress = "AA:BB:CC:00:00:02";
    public const string StrapAddress = "AA:BB:CC:00:00:03";
    /// <summary>
    /// The path BlueZ gives StrapAddress on adapter hci0, with underscores for colons. The two have
    /// to change together.
    /// </summary>
    public const string StrapDevicePath = "/org/bluez/hci0/dev_AA_BB_CC_00_00_03";

    /// <summary>
    /// Measures inclination, energy, heart rate and elapsed time; takes speed and inclination
    /// targets; inclination from -3 % to 15 % in steps of 0.5 %.
    /// </summary>
    public static async Task<FakeDevice> AddTreadmillAsync(FakeBluez bluez, string address = TreadmillAddress, string name = "Treadmill T1")
    {
        var device = await bluez.AddDeviceAsync(address, name);
        var service = await bluez.AddServiceAsync(device, BluezNames.FitnessMachineService);
        // Two 32-bit fields. 0x160C sets bits 2, 3, 9, 10 and 12: distance, inclination, energy,
        // heart rate and elapsed time. 0x03 allows speed and inclination targets.
        await bluez.AddCharacteristicAsync(service, BluezNames.MachineFeature, Hex.Bytes("0C 16 00 00 03 00 00 00"));
        // In tenths of a percent: 0xFFE2 is -30, 0x0096 is 150 and the step is 5. Expected targets
        // in the tests depend on these limits.
        await bluez.AddCharacteristicAsync(service, BluezNames.SupportedInclinationRange, Hex.Bytes("E2 FF 96 00 05 00"));
        // In hundredths of a km/h: from 1 to 20 km/h in steps of 0.1.
        await bluez.AddCharacteristicAsync(service, BluezNames.SupportedSpeedRange, Hex.Bytes("64 00 D0 07 0A 00"));
        var data = await bluez.AddCharacteristicAsync(service, BluezNames.TreadmillData, Hex.Bytes("00 00 00 00"));
        var status = await bluez.AddCharacteristicAsync(service, BluezNames.MachineStatus, Hex.Bytes("01"));
        var training = await bluez.AddCharacteristicAsync(service, BluezNames.TrainingStatus, Hex.Bytes("00 01"));
        // Starts without a value and answers writes, which the host needs to see a request
        // completed.
        var control = await bluez.AddCharacteristicAsync(service, BluezNames.ControlPoint, [], answersWrites: true);
        await bluez.AdvertiseAsync(device, BluezNames.FitnessMachineService);
        return new FakeDevice(device, address, data, status, control, training);
    }

    /// <summary>Measures cadence and power; takes resistance targets and the indoor bike simulation.</summary>
    public static async Task<FakeDevice> AddBikeAsync(FakeBluez bluez, bool takesSimulation = true)
    {
        var device = await bluez.AddDeviceAsync(BikeAddress, "Bike B1");
        var service = await bluez.AddServiceAsync(device, BluezNames.FitnessMachineService);
        // 0x4082 reports cadence, resistance level and power. The targets 0x0C are resistance and
        // power; 0x200C adds bit 13, the indoor bike simulation.
        await bluez.AddCharacteristicAsync(service, BluezNames.MachineFeature,
            Hex.Bytes(takesSimulation ? "82 40 00 00 0C 20 00 00" : "82 40 00 00 0C 00 00 00"));
        // In tenths: levels 1 to 20 in whole steps, so level 5 is written as 50, or 0x32.
        await bluez.AddCharacteristicAsync(service, BluezNames.SupportedResistanceRange, Hex.Bytes("0A 00 C8 00 0A 00"));
        var data = await bluez.AddCharacteristicAsync(service, BluezNames.IndoorBikeData, Hex.Bytes("00 00 00 00"));
        var status = await bluez.AddCharacteristicAsync(service, BluezNames.MachineStatus, Hex.Bytes("01"));
        var control = await bluez.AddCharacteristicAsync(service, BluezNames.ControlPoint, [], answersWrites: true);
        await bluez.AdvertiseAsync(device, BluezNames.FitnessMachineService);
        // The bike has no training status, so a test that starts a workout that way needs the
        // treadmill.
        return new FakeDevice(device, BikeAddress, data, status, control, null);
    }

    /// <summary>
    /// A heart rate strap only measures, so its status, control point and training status are null
    /// and only Data can be used.
    /// </summary>
    public static async Task<FakeDevice> AddStrapAsync(FakeBluez bluez, string name = "Chest Strap H1")
    {
        var device = await bluez.AddDeviceAsync(StrapAddress, name);
        var service = await bluez.AddServiceAsync(device, BluezNames.HeartRateService);
        var measurement = await bluez.AddCharacteristicAsync(service, BluezNames.HeartRateMeasurement, Hex.Bytes("00 00"));
        await bluez.AdvertiseAsync(device, BluezNames.HeartRateService);
        return new FakeDevice(device, StrapAddress, measurement, null, null, null);
    }
}
