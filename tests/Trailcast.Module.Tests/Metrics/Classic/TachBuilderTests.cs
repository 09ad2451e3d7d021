/*
 * Builds the expert scale's marks and numbers once per test, in the constructor, and checks their
 * names, positions, sizes and texts. TachBuilder fills three containers, all 420 tall, from the
 * templates it is given, and the tests only read the children it leaves there. The last test ties
 * the layout to BurnRateTach, so a change to the expert ranges has to be matched in the builder.
 */
using System.Numerics;
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class TachBuilderTests : IDisposable
{
    private readonly ClassicRig _rig = new();
    private readonly SceneObject _marks;
    private readonly SceneObject _numberMarks;
    private readonly SceneObject _numbers;

    public TachBuilderTests()
    {
        var canvas = _rig.Engine.CreateCanvas("Canvas");
        _marks = canvas.SceneObject.CreateElement("Marks", new Vector2(12, 420), new Vector2(-30, 0)).SceneObject;
        _numberMarks = canvas.SceneObject.CreateElement("NumberMarks", new Vector2(13, 420)).SceneObject;
        _numbers = canvas.SceneObject.CreateElement("Numbers", new Vector2(36, 420), new Vector2(30, 0)).SceneObject;
        // The templates set the starting sizes only: Build varies the widths of the number marks
        // and the font size of one label, as the tests below show.
        new TachBuilder
        {
            markContainer = _marks,
            numberMarkContainer = _numberMarks,
            numberContainer = _numbers,
            markTemplate = new Template<RectElement>(parent => parent.CreateElement("Mark", new Vector2(12, 2))),
            numberMarkTemplate = new Template<RectElement>(parent => parent.CreateElement("NumberMark", new Vector2(13, 2))),
            numberLabelTemplate = new Template<TextLabel>(parent => parent.CreateElement("Label", new Vector2(36, 18)).AddLabel("", 12, Color.White)),
        }.Build();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The offset from the container's centre, so heights run from 210 at the top to -210 at the
    /// bottom.
    /// </summary>
    private static Vector2 At(SceneObject o) => o.GetComponent<RectElement>()!.LocalPosition;

    [Fact]
    public void The_fine_marks_run_every_5_units_from_the_top_at_100_to_the_bottom_at_0()
    {
        var marks = _marks.Children;

        Assert.Equal(85, marks.Count);
        Assert.Equal(Enumerable.Range(0, 85).Select(i => "MainIndicator" + i), marks.Select(m => m.Name));
        Assert.Equal(Enumerable.Range(0, 85).Select(i => new Vector2(0, 210 - 5 * i)), marks.Select(At));
    }

    /// <summary>
    /// 60 steps of 7 fill the 420, which gives 61 marks. The widest ones stand at numbered values:
    /// index 5 is at 210 - 35 = 175, or 11/12 of the height, where the expert scale has 80.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 210)]
    [InlineData(1, 2, 203)]
    [InlineData(2, 6, 196)]
    [InlineData(5, 13, 175)]
    [InlineData(10, 13, 140)]
    [InlineData(15, 2, 105)]
    [InlineData(20, 13, 70)]
    [InlineData(30, 13, 0)]
    [InlineData(44, 6, -98)]
    [InlineData(60, 13, -210)]
    public void Number_marks_every_7_units_long_at_the_numbered_values_sharing_their_left_edge(int index, float width, float y)
    {
        Assert.Equal(61, _numberMarks.Children.Count);
        var mark = _numberMarks.Children[index];

        Assert.Equal("NumberIndicator" + index, mark.Name);
        Assert.Equal(new Vector2(width, 2), mark.GetComponent<RectElement>()!.Size);
        // A narrower mark is shifted left by half the difference. At width 2 its centre is -5.5
        // and its left edge -6.5, the same as for a mark 13 wide.
        Assert.Equal(new Vector2((width - 13) / 2, y), At(mark));
        Assert.Equal(-6.5f, At(mark).X - width / 2);
    }

    [Fact]
    public void The_numbers_stand_at_their_expert_positions_with_their_sizes_and_spacing()
    {
        var numbers = _numbers.Children;

        Assert.Equal(["Number100", "Number80", "Number60", "Number40", "Number30", "Number20", "Number10", "Number0"], numbers.Select(n => n.Name));
        // Each number stands half a unit above its mark, hence 175.5 for 80.
        Assert.Equal([210.5f, 175.5f, 140.5f, 70.5f, 0.5f, -69.5f, -139.5f, -209.5f], numbers.Select(n => At(n).Y));
        var labels = numbers.Select(n => n.GetComponent<TextLabel>()!).ToArray();
        Assert.Equal("<cspace=0.27>80</cspace>", labels[1].Text);
        Assert.Equal("<cspace=0.52>100</cspace>", labels[0].Text);
        Assert.Equal([15f, 10, 15, 15, 15, 15, 15, 15], labels.Select(l => l.FontSize));
    }

    [Fact]
    public void The_numbers_sit_where_the_expert_tach_puts_their_values()
    {
        var tach = BurnRateTach.OfType(Trailcast.BurnRateTachType.Expert);
        foreach (var number in _numbers.Children)
        {
            // The value is read back from the child's name, so the names have to stay "Number"
            // followed by digits.
            var value = int.Parse(number.Name["Number".Length..]);
            // For 30 the bias is 0.5, which gives -210 + 210 = 0; the label stands at 0.5, and the
            // half unit is taken off before comparing.
            Assert.Equal(-210 + 420 * tach.GetDisplayBias(value), At(number).Y - 0.5f, 3);
        }
    }
}
