using System.Numerics;

namespace Trailcast.Platform.Charts;

/// <summary>What a reader of an <see cref="EnvelopeHistory"/> sees: its points and when they move.</summary>
public interface IReadOnlyEnvelopeHistory : IReadOnlyList<Vector2>
{
    /// <summary>How many added points each stretch stands for.</summary>
    int StretchLength { get; }

    /// <summary>
    /// How many leading points stay as they are until the next <see cref="Layout"/> change: the
    /// complete stretches. The points after them, the newest stretch, are replaced by its extremes
    /// when it is complete.
    /// </summary>
    int SettledCount { get; }

    /// <summary>Changes whenever points before <see cref="SettledCount"/> move: at a merge and at a clear.</summary>
    int Layout { get; }

    /// <summary>The point added last, or null when there is none.</summary>
    Vector2? Last { get; }
}
