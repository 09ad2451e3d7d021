using System.Globalization;
using System.Text;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Simulator.Host;

/// <summary>
/// Logs the player's calls on the console as "[Simulator] name(arguments)". The reports the player
/// sends several times a second are logged at most once per <see cref="RateLimitSeconds"/>, with a
/// count of the calls left out. Used under the console's lock.
/// </summary>
internal sealed class NotificationLog
{
    public const double RateLimitSeconds = 5;

    private static readonly HashSet<string> s_frequent = new(StringComparer.Ordinal)
    {
        "setFrameTimeAndDistance",
        "onVolumeChange",
    };

    private readonly Dictionary<string, (double LoggedAt, int LeftOut)> _frequentState = new(StringComparer.Ordinal);

    /// <summary>Logs one call at a time on the console's clock.</summary>
    public void Write(string method, ReadOnlySpan<JavaValue> args, double now)
    {
        var suffix = "";
        if (s_frequent.Contains(method))
        {
            if (_frequentState.TryGetValue(method, out var state) && now - state.LoggedAt < RateLimitSeconds)
            {
                _frequentState[method] = state with { LeftOut = state.LeftOut + 1 };
                return;
            }
            if (state.LeftOut > 0)
                suffix = $" ({state.LeftOut} more since the last line)";
            _frequentState[method] = (now, 0);
        }
        Log.Info($"[Simulator] {Format(method, args)}{suffix}");
    }

    /// <summary>"name(a, b)" with numbers in invariant form and strings in quotes.</summary>
    public static string Format(string method, ReadOnlySpan<JavaValue> args)
    {
        var text = new StringBuilder(method).Append('(');
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(FormatValue(args[i]));
        }
        return text.Append(')').ToString();
    }

    private static string FormatValue(JavaValue value) => value.Kind switch
    {
        JavaValueKind.String => "\"" + value.AsString() + "\"",
        JavaValueKind.Float or JavaValueKind.Double => value.AsDouble().ToString("0.###", CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
