using System.Buffers;
using System.Numerics;

namespace Trailcast.Platform.Charts;

/// <summary>
/// Ramer-Douglas-Peucker simplification of a polyline: keeps the first and last point and,
/// recursively, the point farthest from the chord between kept points while it lies farther than
/// the tolerance. Runs without recursion on a work stack rented from the shared pool, so repeated
/// use allocates nothing once the result list has grown.
/// </summary>
public static class LineSimplification
{
    /// <summary>Fills <paramref name="kept"/> with the indices of the points to keep, ascending.</summary>
    public static void Simplify(ReadOnlySpan<Vector2> points, float tolerance, List<int> kept)
    {
        kept.Clear();
        if (points.Length == 0)
            return;
        if (points.Length <= 2)
        {
            for (var i = 0; i < points.Length; i++)
                kept.Add(i);
            return;
        }
        var marks = ArrayPool<bool>.Shared.Rent(points.Length);
        var stack = ArrayPool<int>.Shared.Rent(2 * points.Length);
        try
        {
            Array.Clear(marks, 0, points.Length);
            marks[0] = marks[points.Length - 1] = true;
            var top = 0;
            stack[top++] = 0;
            stack[top++] = points.Length - 1;
            var toleranceSquared = tolerance * tolerance;
            while (top > 0)
            {
                var last = stack[--top];
                var first = stack[--top];
                var farthest = -1;
                var farthestSquared = toleranceSquared;
                for (var i = first + 1; i < last; i++)
                {
                    var distanceSquared = SegmentDistanceSquared(points[i], points[first], points[last]);
                    if (distanceSquared > farthestSquared)
                    {
                        farthestSquared = distanceSquared;
                        farthest = i;
                    }
                }
                if (farthest < 0)
                    continue;
                marks[farthest] = true;
                stack[top++] = first;
                stack[top++] = farthest;
                stack[top++] = farthest;
                stack[top++] = last;
            }
            for (var i = 0; i < points.Length; i++)
                if (marks[i])
                    kept.Add(i);
        }
        finally
        {
            ArrayPool<bool>.Shared.Return(marks);
            ArrayPool<int>.Shared.Return(stack);
        }
    }

    private static float SegmentDistanceSquared(Vector2 point, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var lengthSquared = along.LengthSquared();
        if (lengthSquared == 0)
            return Vector2.DistanceSquared(point, a);
        var t = Math.Clamp(Vector2.Dot(point - a, along) / lengthSquared, 0, 1);
        return Vector2.DistanceSquared(point, a + along * t);
    }
}
