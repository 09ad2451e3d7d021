/*
 * Checks the physics behind the simulated machines: belt, deck, oxygen uptake, energy, bike power,
 * heart rate and distance. Formula tests compare static functions with hand-worked numbers, and
 * model tests set a goal and then step the model in tenths of a second, because actual values
 * trail the set ones. The distance and auto-pilot tests run a whole console through PlayerSide and
 * read its stream records instead.
 */
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Machines;

namespace Trailcast.Simulator.Tests;

public sealed class PhysicalModelTests
{
    private static void Run(MachineModel machine, double seconds, bool moving = true)
    {
        // The 1e-9 margin absorbs rounding in the repeated sum. A hundred additions of 0.1 give
        // slightly less than 10, so without the margin a 10 s run would take a 101st step.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.1)
            machine.Step(0.1, moving);
    }

    /// <summary>
    /// Presses the speed and incline commands until the set points reach the goals, and returns the
    /// machine unstepped, so the belt and deck have yet to move. The goals must lie within what the
    /// machine accepts, because the loops end only when they are reached.
    /// </summary>
    private static TreadmillModel TreadmillAt(double speedKmh, double incline = 0)
    {
        var treadmill = new TreadmillModel(75);
        while (treadmill.SetSpeedKmh < speedKmh - 1e-9)
            treadmill.Apply(ControlCommand.Faster, usesMetricSystem: true);
        while (treadmill.SetIncline < incline - 1e-9)
            treadmill.Apply(ControlCommand.InclineUp, usesMetricSystem: true);
        return treadmill;
    }

    [Fact]
    public void The_belt_eases_toward_the_set_speed_and_stops_when_not_moving()
    {
        var treadmill = TreadmillAt(10);
        Run(treadmill, 0.5);
        // Half a second in, the belt must be under way but still clearly short of its 10 km/h.
        Assert.InRange(treadmill.SpeedKmh, 1, 9);
        var early = treadmill.SpeedKmh;
        Run(treadmill, 0.5);
        Assert.True(treadmill.SpeedKmh > early);
        Run(treadmill, 10);
        // The last argument is a number of decimals, not a tolerance: both values are rounded to
        // two places and then compared.
        Assert.Equal(10, treadmill.SpeedKmh, 2);

        Run(treadmill, 10, moving: false);
        Assert.Equal(0, treadmill.SpeedKmh, 2);
    }

    [Fact]
    public void The_deck_tilts_at_the_lift_rate()
    {
        var treadmill = TreadmillAt(5, incline: 4);
        // 2 % after 2 s means a rate of 1 % per second. Another 3 s would reach 5 % at that rate,
        // so the second check also shows that the deck stops at its set 4 %.
        Run(treadmill, 2);
        Assert.Equal(2, treadmill.InclinePercent, 6);
        Run(treadmill, 3);
        Assert.Equal(4, treadmill.InclinePercent, 6);
    }

    [Theory]
    [InlineData(5.0, 0.0, 11.833)]   // walking: 3.5 + 0.1 x 83.3 m/min
    [InlineData(5.0, 10.0, 26.833)]  // walking up 10 %: + 1.8 x 83.3 x 0.1
    [InlineData(10.0, 0.0, 36.833)]  // running: 3.5 + 0.2 x 166.7 m/min
    [InlineData(10.0, 5.0, 44.333)]  // running up 5 %: + 0.9 x 166.7 x 0.05
    public void Treadmill_oxygen_uptake_follows_the_walking_and_running_equations(double kmh, double incline, double vo2)
    {
        // Speed goes in as km/h and incline as percent. For the second row, 5 km/h is 83.33 m/min,
        // so 3.5 + 8.333 + 1.8 x 83.33 x 0.1 = 26.833.
        Assert.Equal(vo2, Metabolic.TreadmillVo2(kmh, incline), 3);
    }

    /// <summary>
    /// The uptake is per kilogram, so weight scales the result: 2.762 l/min x 5 kcal = 13.81
    /// kcal/min.
    /// </summary>
    [Fact]
    public void Energy_is_five_kcal_per_litre_of_oxygen_for_the_users_weight()
    {
        // 36.833 ml/kg/min x 75 kg = 2.762 l/min.
        Assert.Equal(13.81, Metabolic.KcalPerMinute(36.833, 75), 2);
    }

    /// <summary>
    /// 18 x 8.378 gives 150.80 W. A minute of that is 9048 J, or 2.1625 kcal of work, and as only
    /// 22 % of the energy burned becomes work, the rider burns 2.1625 / 0.22 = 9.83 kcal.
    /// </summary>
    [Fact]
    public void Bike_power_is_brake_torque_times_crank_speed_and_energy_follows_gross_efficiency()
    {
        // Level 10: 18 N·m; 80 rpm = 8.378 rad/s.
        Assert.Equal(150.80, BikeModel.PowerFor(80, 10), 2);
        // 150.8 W x 60 s / 4184 J/kcal / 0.22.
        Assert.Equal(9.83, Metabolic.CyclingKcalPerMinute(150.80), 2);
    }

    [Fact]
    public void Distance_integrates_speed_over_time()
    {
        // The auto-pilot is off so that the speed stays where the posted commands put it.
        using var player = new Support.PlayerSide(autoPilot: false);
        for (var i = 0; i < 20; i++)
            player.Simulator.Commands.Post(ControlCommand.Faster);
        player.StartAndRun();
        player.Run(10); // the belt reaches 10 km/h
        // Subtracting this reading leaves out the start-up. The 360 s that follow are a tenth of
        // an hour, which at 10 km/h makes 1 km.
        var before = player.LastRecord().Distance;
        player.Run(360);
        Assert.Equal(1.0, player.LastRecord().Distance - before, 3);
    }

    [Theory]
    [InlineData(MachineKind.Treadmill)]
    [InlineData(MachineKind.Bike)]
    public void Calories_rise_faster_at_higher_effort(MachineKind machine)
    {
        double CaloriesAfterAMinute(double intensity)
        {
            MachineModel model = machine == MachineKind.Bike ? new BikeModel(75) : new TreadmillModel(75);
            model.SetSteppedControl(intensity, 0);
            model.FollowIntensity(intensity, 0);
            var calories = 0.0;
            for (var i = 0; i < 600; i++)
            {
                model.Step(0.1, true);
                // BurnRate is per minute, so a 0.1 s step adds 0.1 / 60 of it; 600 steps make the
                // full minute, start-up included.
                calories += model.BurnRate * 0.1 / 60;
            }
            return calories;
        }

        var easy = CaloriesAfterAMinute(0.2);
        var hard = CaloriesAfterAMinute(0.9);
        Assert.True(easy > 0);
        Assert.True(hard > easy * 1.8, $"easy {easy}, hard {hard}");
    }

    [Fact]
    public void Incline_costs_energy_and_power_on_the_treadmill()
    {
        var flat = TreadmillAt(8);
        var hill = TreadmillAt(8, incline: 6);
        // 30 s is ample for the deck to reach 6 % at 1 % per second, so the comparison is between
        // settled machines at the same speed.
        Run(flat, 30);
        Run(hill, 30);
        Assert.True(hill.BurnRate > flat.BurnRate * 1.2);
        Assert.True(hill.Watts > flat.Watts * 1.2);
    }

    [Fact]
    public void Heart_rate_follows_effort_with_a_lag()
    {
        var heart = new HeartRateModel();
        const double hardVo2 = 40;
        var steady = HeartRateModel.SteadyBpm(hardVo2);
        var gap = steady - HeartRateModel.RestingBpm;

        // 50 steps are 5 s, in which the heart must have covered between 10 % and 35 % of the way
        // from rest to its steady rate.
        for (var i = 0; i < 50; i++)
            heart.Step(0.1, hardVo2);
        Assert.InRange(heart.Exact - HeartRateModel.RestingBpm, 0.1 * gap, 0.35 * gap); // 5 s in
        // 1150 more steps bring the total to 120 s. By then the rate must be within 2 % of the gap
        // and may not overshoot the steady value.
        for (var i = 0; i < 1150; i++)
            heart.Step(0.1, hardVo2);
        Assert.InRange(heart.Exact, steady - 0.02 * gap, steady); // 2 min in

        // 5 s of rest may take back less than 20 % of the gap, while the same time of effort was
        // allowed to add up to 35 %.
        for (var i = 0; i < 50; i++)
            heart.Step(0.1, Metabolic.RestingVo2);
        Assert.True(heart.Exact > steady - 0.2 * gap, "the heart slows down more slowly still");
    }

    [Fact]
    public void Steady_heart_rate_spans_rest_to_maximum_over_the_oxygen_reserve()
    {
        Assert.Equal(HeartRateModel.RestingBpm, HeartRateModel.SteadyBpm(Metabolic.RestingVo2));
        // An uptake beyond the maximum must still give the maximum rate, so the result is capped.
        Assert.Equal(HeartRateModel.MaximumBpm, HeartRateModel.SteadyBpm(HeartRateModel.MaximumVo2 + 10));
        Assert.True(HeartRateModel.SteadyBpm(20) < HeartRateModel.SteadyBpm(30));
    }

    [Fact]
    public void The_auto_pilot_varies_speed_within_an_interval()
    {
        using var player = new Support.PlayerSide();
        player.StartAndRun();
        player.Run(10); // past the belt's start-up
        var speeds = new List<double>();
        // 50 readings 2 s apart cover the workout from 10 s to 110 s.
        for (var i = 0; i < 50; i++)
        {
            player.Run(2);
            speeds.Add(player.LastRecord().Speed);
        }
        Assert.True(speeds.Max() - speeds.Min() > 0.3, $"{speeds.Min()} .. {speeds.Max()}");
        // The speed must vary, but gently: with a slowest reading of 6.0, the fastest has to lie
        // between 6.3 and 6.9.
        Assert.True(speeds.Max() < speeds.Min() * 1.15);
    }
}
