/*
 * Sends raw characteristic values through the fake BlueZ and checks the stream records the player
 * gets from them: units, split records, the choice of heart-rate source, refused and unknown data,
 * and values that have grown old. ConnectedAsync gives each test a host already connected to a
 * treadmill or a bike. A test then notifies bytes, waits until Host.CurrentRecord shows them, and
 * usually runs another 0.1 s, the interval between records, so that LastRecord returns one sent
 * after the data arrived.
 */
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

public sealed class LiveDataTests
{
    /// <summary>
    /// Returns the rig undisposed together with the fake machine, so the caller owns it and wraps
    /// its work in "await using (rig)". With metric false the host converts speed and distance to
    /// miles.
    /// </summary>
    private static async Task<(EquipmentRig, FakeDevice)> ConnectedAsync(bool bike = false, bool metric = true)
    {
        var rig = await EquipmentRig.PrepareAsync();
        var machine = bike ? await FakeMachines.AddBikeAsync(rig.Bluez) : await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync(new EquipmentOptions { UsesMetricSystem = metric });
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine to connect");
        return (rig, machine);
    }

    /// <summary>
    /// Needs a connected machine. It first lets the period of the player's automatic start pass, as
    /// a startWorkout within it returns false; after that the call must be accepted. The workout
    /// state turns to 1 only later, once the machine has answered, hence the wait.
    /// </summary>
    private static async Task PressPlayAsync(EquipmentRig rig)
    {
        // The start the player asks by itself on a new connection is not a press: it is refused.
        rig.Run(EquipmentConsoleSeconds.AutomaticStart + 0.1);
        Assert.True(rig.Bridge.Call<bool>("startWorkout"));
        await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 1, "the machine to start");
    }

    /// <summary>
    /// Multi-byte values are little-endian: 52 03 is 0x0352 = 850, so 8.50 km/h, and B0 04 00 is
    /// 0x0004B0 = 1200 m. Divided by 1.609344 these give 5.2816 mph and 0.745645 miles. Incline and
    /// elapsed time are the same in both unit systems.
    /// </summary>
    [Theory]
    // Speed 8.50 km/h, 1200 m, 2.5 %, 60 s; in km.
    [InlineData(true, "0C 04 52 03 B0 04 00 19 00 0E 00 3C 00", 8.5, 1.2, 2.5, 60)]
    // The same in miles.
    [InlineData(false, "0C 04 52 03 B0 04 00 19 00 0E 00 3C 00", 5.2816, 0.745645, 2.5, 60)]
    public async Task Treadmill_data_becomes_stream_records_in_the_users_units(bool metric, string hex, double speed, double distance, double incline, double elapsed)
    {
        var (rig, treadmill) = await ConnectedAsync(metric: metric);
        await using (rig)
        {
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes(hex));
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().ElapsedTimeSeconds == elapsed, "the data to arrive");
            rig.Run(0.1);

            var record = rig.LastRecord();
            // The expected miles are written with few decimals, so speed and distance are compared
            // after rounding to three and four places.
            Assert.Equal(speed, record.Speed, 3);
            Assert.Equal(distance, record.Distance, 4);
            Assert.Equal(incline, record.Incline, 9);
            Assert.Equal(elapsed, record.Elapsed);
            // Not sent by this machine: absent, so zero in the record.
            Assert.Equal((0, 0, 0.0), (record.HeartRate, record.Resistance, record.Rpm));
        }
    }

    [Fact]
    public async Task Records_go_out_ten_times_a_second()
    {
        var (rig, _) = await ConnectedAsync();
        await using (rig)
        {
            // Records already go out before this point, so only the difference counts: 2.0 s at
            // ten a second gives 20.
            var before = rig.Messages.PayloadsOf("OnReceiveStreamData").Count();
            rig.Run(2.0);

            Assert.Equal(20, rig.Messages.PayloadsOf("OnReceiveStreamData").Count() - before);
        }
    }

    [Fact]
    public async Task A_record_split_over_two_notifications_is_put_together()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // More Data set: distance 500 m and heart rate 131; then the end of the record: speed 6.00 km/h and 1.5 %.
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("05 01 F4 01 00 83"));
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("08 00 58 02 0F 00 00 00"));
            // The speed comes only in the second notification, so a speed above zero shows that
            // both parts have arrived. Distance and heart rate must then still be there from the
            // first part.
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed > 0, "the record's last part");
            rig.Run(0.1);

            var record = rig.LastRecord();
            Assert.Equal((6.0, 0.5, 1.5, 131), (record.Speed, record.Distance, record.Incline, record.HeartRate));
        }
    }

    [Fact]
    public async Task Bike_data_gives_cadence_power_and_resistance_while_the_workout_runs()
    {
        var (rig, bike) = await ConnectedAsync(bike: true);
        await using (rig)
        {
            // The workout is started before any data is sent, because the test is about the values
            // of a running workout.
            await PressPlayAsync(rig);
            // Speed 30.00 km/h, cadence 90 rpm, resistance 12, 210 W.
            await rig.Bluez.NotifyAsync(bike.Data, Hex.Bytes("64 00 B8 0B B4 00 0C 00 D2 00"));
            // Cadence is sent in half revolutions: B4 00 is 180, so 90 rpm. The speed bytes B8 0B
            // are 3000, so 30.00 km/h.
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Rpm == 90, "the bike's data");
            rig.Run(0.1);

            var record = rig.LastRecord();
            Assert.Equal((30.0, 90.0, 12, 210.0), (record.Speed, record.Rpm, record.Resistance, record.Watts));
        }
    }

    [Fact]
    public async Task A_strap_wins_over_the_machines_own_heart_rate()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            var strap = await FakeMachines.AddStrapAsync(rig.Bluez);
            // A new strap is not connected by itself, so the test taps it as the user would.
            rig.Bridge.Call("onClickHeartRateDevice", FakeMachines.StrapAddress);
            await rig.WaitUntilAsync(() => rig.Host.StrapConnected, "the strap");
            // The machine's grips say 120; the strap (16-bit value) says 142.
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("00 01 E8 03 78"));
            await rig.Bluez.NotifyAsync(strap.Data, Hex.Bytes("01 8E 00"));
            // Waits for 142 itself and not just for any heart rate, since the machine's 120 (0x78)
            // may be shown until the strap's value (8E 00) arrives.
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().HeartRate == 142, "the strap's reading");

            rig.Run(0.1);
            Assert.Equal(142, rig.LastRecord().HeartRate);
        }
    }

    [Fact]
    public async Task A_short_notification_is_refused_with_one_line_and_changes_nothing()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("00 00 E8 03"));
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed == 10, "the first record");
            // Flags 0x0004 announce a distance after the speed, but a single byte follows, so not
            // even the speed is complete. Sending it three times shows that the log line is not
            // repeated.
            for (var i = 0; i < 3; i++)
                await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("04 00 52"));
            // A valid record after the short ones marks the end of the batch: once 8.5 shows, the
            // earlier notifications have been dealt with and the log can be counted.
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("00 00 52 03"));
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed == 8.5, "the record after the short ones");

            Assert.Single(rig.Log.Entries, e => e.Message.StartsWith("[Equipment] A treadmill data value is refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Flags_this_player_does_not_know_are_told_once_and_the_known_fields_still_count()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // Bit 13 is not one of the treadmill's; its field would follow the speed.
            for (var i = 0; i < 3; i++)
                await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes($"00 20 {0xE8 + i:X2} 03 AA BB"));
            // The low speed byte grows with each pass (E8, E9, EA), giving 10.00, 10.01 and 10.02
            // km/h. Waiting for the last value proves that all three were read, and the tolerance
            // allows for floating-point error.
            await rig.WaitUntilAsync(() => Math.Abs(rig.Host.CurrentRecord().Speed - 10.02) < 1e-9, "the third record");

            Assert.Single(rig.Log.Entries, e => e.Message.Contains("flags this player does not know (0x2000)", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Values_stop_being_shown_once_the_machine_stops_sending()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("00 00 E8 03"));
            await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed == 10, "the record");
            // The machine stays connected but silent. After 3.5 s without a notification its last
            // speed must no longer be passed on, and the record falls back to zero.
            rig.Run(3.5);

            Assert.Equal(0, rig.LastRecord().Speed);
        }
    }
}
