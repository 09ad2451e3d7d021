/*
 * Feeds damaged and random input to the program parser and to the two message handlers of
 * KinetConnection. The parser may only succeed or throw FormatException, while the handlers must
 * not throw at all. Rounds alternate between two kinds of input, and fixed seeds make a failing
 * case repeatable.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

/// <summary>Seeded random and mutated inputs: the parsers answer with their own error, never another failure.</summary>
public sealed class OutsideInputFuzzTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();

    public void Dispose() => _scene.Dispose();

    private static byte[] ValidProgram() => new ProgramBuilder()
        .TimeTarget(60, 9, 8, 10).Time(30).Calorie(12).Plain(7).TimeTarget(120, 12, 11, 13).Bytes();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_programs_parse_or_fail_with_a_format_error(int seed)
    {
        var random = new Random(seed);
        var valid = ValidProgram();
        for (var round = 0; round < 2000; round++)
        {
            // Even rounds damage a valid program, which gets deeper into the parser than the
            // purely random arrays of 0 to 119 bytes used in odd rounds.
            var bytes = round % 2 == 0 ? Mutate(valid, random) : RandomBytes(random, random.Next(0, 120));
            // Only FormatException is caught, so an index, overflow or memory error fails the
            // test.
            try
            {
                var program = WorkoutProgram.Deserialize(bytes, 0);
                Assert.All(program.GetSubIntervals(), Assert.NotNull);
            }
            catch (FormatException)
            {
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_stream_and_program_messages_are_rejected_or_applied_without_escaping(int seed)
    {
        FakeLaunchIntent.Install();
        _scene.Console(state: WorkoutState.Running);
        var kinet = _scene.StartKinet();
        var random = new Random(seed);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= -_!\u00e9";

        for (var round = 0; round < 1000; round++)
        {
            // Even rounds send well-formed Base64 around random bytes; odd rounds send text that
            // is often not Base64, including characters outside its alphabet.
            var payload = round % 2 == 0
                ? Convert.ToBase64String(RandomBytes(random, random.Next(0, 200)))
                : new string(Enumerable.Range(0, random.Next(0, 64)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            kinet.OnReceiveStreamData(payload);
            kinet.OnReceiveWorkoutProgram(payload);
        }

        // Errors logged under the component's own prefix are expected rejections; an error from
        // another source means that something got past it.
        Assert.DoesNotContain(_scene.Log.Messages(LogLevel.Error), m => !m.StartsWith("[KinetConnection] "));
    }

    private static byte[] Mutate(byte[] valid, Random random)
    {
        // The valid program is reused in each round, so the damage goes into a copy.
        var bytes = (byte[])valid.Clone();
        for (var flips = random.Next(1, 4); flips > 0; flips--)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        // About one input in four is also cut short, possibly to nothing.
        return random.Next(4) == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }
}
