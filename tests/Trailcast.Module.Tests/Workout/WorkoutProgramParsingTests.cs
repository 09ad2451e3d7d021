/*
 * Pins down the binary layout of a workout program and how its parser fails. A program is a 4-byte
 * count followed by records whose tag selects the type and whose size tells where the next record
 * starts: 12 bytes for a plain step, 20 for a time step, 24 for a calorie step and 44 for a timed
 * target. ProgramBuilder writes the bytes, and WorkoutProgram.Deserialize reads them from a given
 * offset. Data that is too short, or a count or offset that does not fit, must end in
 * FormatException.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public class WorkoutProgramParsingTests
{
    [Fact]
    public void A_count_of_zero_gives_an_empty_program()
    {
        var program = WorkoutProgram.Deserialize(new ProgramBuilder().Bytes(), 0);

        Assert.Empty(program.GetSubIntervals());
    }

    [Fact]
    public void Each_kind_is_read_with_its_fields_in_order()
    {
        // The three states 0, 1 and 2 must come back as Sprint, Recover and WarmUp. The numbers
        // within a record differ, apart from those of the time step, so most swapped fields would
        // show up.
        var bytes = new ProgramBuilder()
            .TimeTarget(durationSeconds: 60, target: 9.5, min: 8.25, max: 10.75, state: 0, programInterval: 1, resistance: 4)
            .Time(durationSeconds: 30, state: 1, programInterval: 2, resistance: 2)
            .Calorie(calorieTarget: 12.5, state: 2, programInterval: 3, resistance: 6)
            .Bytes();

        var intervals = WorkoutProgram.Deserialize(bytes, 0).GetSubIntervals();

        var timeTarget = Assert.IsType<WorkoutSubIntervalTimeTarget>(intervals[0]);
        Assert.Equal((IntervalType.TimeTarget, IntervalState.Sprint, 1, 4, 60, 9.5, 8.25, 10.75),
            (timeTarget.Type, timeTarget.State, timeTarget.ProgramInterval, timeTarget.Resistance, timeTarget.DurationSeconds,
                timeTarget.DispTarget, timeTarget.DispTargetRangeMin, timeTarget.DispTargetRangeMax));
        var time = Assert.IsType<WorkoutSubIntervalTime>(intervals[1]);
        Assert.Equal((IntervalType.Time, IntervalState.Recover, 2, 2, 30),
            (time.Type, time.State, time.ProgramInterval, time.Resistance, time.DurationSeconds));
        var calorie = Assert.IsType<WorkoutSubIntervalCalorie>(intervals[2]);
        Assert.Equal((IntervalType.Calorie, IntervalState.WarmUp, 3, 6, 12.5),
            (calorie.Type, calorie.State, calorie.ProgramInterval, calorie.Resistance, calorie.CalorieTarget));
    }

    [Fact]
    public void A_calorie_record_holds_its_double_at_record_offset_16()
    {
        var bytes = new ProgramBuilder().Calorie(calorieTarget: 33.25).Bytes();
        // 4 bytes of count plus one calorie record of 24 bytes.
        Assert.Equal(4 + 24, bytes.Length);
        // The double sits at record offset 16, i.e. program offset 20, straight after the three integers.
        Assert.Equal(33.25, BitConverter.ToDouble(bytes, 4 + 16));

        // The record is parsed directly, so the offset passed is that of the record, just past the
        // count.
        var calorie = (WorkoutSubIntervalCalorie)WorkoutSubInterval.DeserializeSubInterval(bytes, 4);

        Assert.Equal(33.25, calorie.CalorieTarget);
        Assert.Equal(24, calorie.SerializationSize);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void An_unknown_tag_gives_a_plain_step_of_12_bytes(int tag)
    {
        // The time step after the unknown one proves the size: it is read correctly only if the
        // parser moves on by exactly 12 bytes, from offset 4 to 16.
        var bytes = new ProgramBuilder().Plain(tag, state: 5, programInterval: 9).Time(durationSeconds: 45).Bytes();

        var intervals = WorkoutProgram.Deserialize(bytes, 0).GetSubIntervals();

        var plain = intervals[0];
        // IsType would do as well, but the point is the same: the exact base class is expected,
        // not one of its subclasses.
        Assert.Equal(typeof(WorkoutSubInterval), plain.GetType());
        Assert.Equal((IntervalType.Base, IntervalState.SprintMed, 9, 0, 12),
            (plain.Type, plain.State, plain.ProgramInterval, plain.Resistance, plain.SerializationSize));
        Assert.Equal(45, Assert.IsType<WorkoutSubIntervalTime>(intervals[1]).DurationSeconds);
    }

    [Fact]
    public void Values_are_taken_as_they_come_and_trailing_bytes_are_ignored()
    {
        // The parser checks structure, not meaning: a negative duration and a state number of 42
        // pass through unchanged, so code using them cannot rely on their range.
        var bytes = new ProgramBuilder().Time(durationSeconds: -5, state: 42).Trailing(0xFF, 0xFF, 0xFF).Bytes();

        var time = (WorkoutSubIntervalTime)WorkoutProgram.Deserialize(bytes, 0).GetSubIntervals()[0];

        Assert.Equal((IntervalState)42, time.State);
        Assert.Equal(-5, time.DurationSeconds);
    }

    [Fact]
    public void Parsing_starts_at_the_given_offset()
    {
        var program = new ProgramBuilder().Time(durationSeconds: 30).Bytes();
        // Three leading zero bytes would be read as part of the count if the offset were ignored.
        var padded = new byte[3 + program.Length];
        program.CopyTo(padded, 3);

        var time = (WorkoutSubIntervalTime)WorkoutProgram.Deserialize(padded, 3).GetSubIntervals()[0];

        Assert.Equal(30, time.DurationSeconds);
    }

    public static TheoryData<int> CutLengths()
    {
        var full = FullProgram().Length;
        var lengths = new TheoryData<int>();
        // The records end at 48, 68 and 92. The cuts 0 and 3 break the count, 4 leaves no record,
        // 15 and 16 fall around the first record's 12-byte head, 47 and 67 stop one byte before a
        // record's end, 48 and 68 stop exactly on it, and 75 and 91 fall inside the last record.
        foreach (var length in new[] { 0, 3, 4, 15, 16, 47, 48, 67, 68, 75, full - 1 })
            lengths.Add(length);
        return lengths;
    }

    [Theory]
    [MemberData(nameof(CutLengths))]
    public void Data_shorter_than_declared_fails_with_a_format_error(int length)
    {
        var bytes = FullProgram()[..length];

        var error = Assert.Throws<FormatException>(() => WorkoutProgram.Deserialize(bytes, 0));
        Assert.Contains("workout program", error.Message);
    }

    /// <summary>
    /// Serves as the control for the cut cases: the uncut data parses, so their failures come from
    /// the missing bytes alone.
    /// </summary>
    [Fact]
    public void The_full_program_of_the_cut_cases_parses()
    {
        Assert.Equal(3, WorkoutProgram.Deserialize(FullProgram(), 0).GetSubIntervals().Length);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void A_count_the_data_cannot_hold_fails_without_allocating_for_it(int declared)
    {
        // The data holds one 12-byte record whatever the count claims, so even 2 is too many.
        // Throws accepts only the exact exception type; an array created straight from the count
        // would fail with a different one for negative or huge values.
        var bytes = new ProgramBuilder().DeclareCount(declared).Plain(0).Bytes();

        Assert.Throws<FormatException>(() => WorkoutProgram.Deserialize(bytes, 0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_offset_outside_the_data_fails_with_a_format_error(int offset)
    {
        // With four bytes of data, -1 lies before the start and 5 beyond the end.
        Assert.Throws<FormatException>(() => WorkoutProgram.Deserialize(new byte[4], offset));
    }

    [Fact]
    public void The_text_form_is_the_type_name()
    {
        Assert.Equal("WorkoutProgram", new WorkoutProgram([]).ToString());
    }

    // 4 + 44 + 20 + 24 = 92 bytes: the cut lengths above fall inside each record and field.
    private static byte[] FullProgram() => new ProgramBuilder()
        .TimeTarget(60, 9, 8, 10)
        .Time(30)
        .Calorie(12)
        .Bytes();
}
