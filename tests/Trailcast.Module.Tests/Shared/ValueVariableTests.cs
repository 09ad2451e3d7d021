/*
 * Checks the two values a variable asset carries: InitialValue, set at design time, and Value,
 * which changes during a run. Loading the AssetSet that holds the asset copies the first over the
 * second, and nothing goes the other way. So each test adds its asset to a set and loads it before
 * looking at Value.
 */
using Trailcast.Platform.Assets;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Shared;

public class ValueVariableTests
{
    /// <summary>
    /// Holds factories rather than assets, so each case works on a fresh one. The expected values
    /// are boxed and so are written in the field's own type, such as 0f for float and 0.0 for
    /// double.
    /// </summary>
    public static TheoryData<Func<SharedAsset>, object> CreatedAssets => new()
    {
        { () => new BoolVariable(), false },
        { () => new IntVariable(), 0 },
        { () => new FloatVariable(), 0f },
        { () => new DoubleVariable(), 0.0 },
        { () => new IntervalStateVariable(), IntervalState.Sprint },
        { () => new TiltDirectionVariable(), TiltDirection.Center },
        { () => new BurnRateTachTypeVariable(), BurnRateTachType.Intermediate },
        { () => new BurnRateTargetRangeVariable(), new BurnRateTargetRange(-1f, -1f) },
    };

    [Theory]
    [MemberData(nameof(CreatedAssets))]
    public void A_new_asset_holds_its_default_and_keeps_it_through_loading(Func<SharedAsset> create, object expected)
    {
        var asset = create();
        var assets = new AssetSet();
        assets.Add(asset);
        assets.Load();

        Assert.Equal(expected, InitialValueOf(asset));
        Assert.Equal(expected, ValueOf(asset));
    }

    [Fact]
    public void Loading_starts_the_run_from_the_design_time_value_whatever_was_written_before()
    {
        // The 99 is there to be overwritten: loading must replace it with 4.5.
        var speed = new DoubleVariable { InitialValue = 4.5, Value = 99 };
        var assets = new AssetSet();
        assets.Add(speed);

        assets.Load();

        Assert.Equal(4.5, speed.Value);
    }

    [Fact]
    public void A_live_value_never_reaches_the_design_time_value_and_the_next_run_starts_from_it_again()
    {
        var level = new IntVariable { InitialValue = 3 };
        var run = new AssetSet();
        run.Add(level);
        run.Load();

        level.Value = 8;
        // A second set holding the same asset plays the next run, and loading it takes the live 8
        // back to 3.
        var nextRun = new AssetSet();
        nextRun.Add(level);
        nextRun.Load();

        Assert.Equal(3, level.InitialValue);
        Assert.Equal(3, level.Value);
    }

    [Fact]
    public void The_no_band_constant_is_minus_one_both_ways()
    {
        Assert.Equal(-1f, BurnRateTargetRange.negativeOne.min);
        Assert.Equal(-1f, BurnRateTargetRange.negativeOne.max);
        // Only max differs here, so equality must look at both ends of the range.
        Assert.NotEqual(BurnRateTargetRange.negativeOne, new BurnRateTargetRange(-1f, 5f));
    }

    /// <summary>
    /// The assets have values of different types, so the field is read by name through reflection.
    /// It must stay a public field called InitialValue, or the lookup gives null and the test
    /// throws.
    /// </summary>
    private static object? InitialValueOf(SharedAsset asset) => asset.GetType().GetField("InitialValue")!.GetValue(asset);

    private static object? ValueOf(SharedAsset asset) => asset.GetType().GetField("Value")!.GetValue(asset);
}
