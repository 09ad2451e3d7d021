using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using static Trailcast.Metrics.BottomBar;
using static Trailcast.Module.Tests.Metrics.Classic.CellFixture;

namespace Trailcast.Module.Tests.Metrics.Classic;

/// <summary>A class of its own: the chosen language is process-wide, so no other rig may live beside this one.</summary>
public sealed class BottomBarLanguageTests
{
    [Fact]
    public void Titles_and_the_word_for_new_are_in_the_chosen_language()
    {
        using var rig = new ClassicRig("language_code=de");
        var cell = Make(rig, MetricField.Incline);
        rig.Engine.Step(3);
        Assert.Equal("<cspace=2.5>STEIGUNG</cspace>", cell.titleLabel!.Text);

        rig.Kinet.TargetIncline = 4;
        rig.Engine.Step();

        Assert.Equal("<cspace=2.5>NEUE STEIGUNG</cspace>", cell.titleLabel.Text);
    }
}
