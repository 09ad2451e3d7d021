namespace Trailcast.Tools.RouteGen;

/// <summary>The rider's eye moving along the road at a steady pace, looking where the road goes.</summary>
sealed class CameraPath(float speedMetresPerSecond, int pictureWidth, int pictureHeight, float displayAspect)
{
    const float EyeHeight = 1.7f;
    const float LaneOffset = -1.6f;
    const float LookAhead = 14f;
    const float HorizontalFieldOfViewDegrees = 68f;
    const float StartZ = 40f;

    /// <summary>
    /// Metres the eye has travelled along the road after <paramref name="seconds"/>: the length of its
    /// path over the curves and the hills, summed in centimetre steps of the road's axis.
    /// </summary>
    public double DistanceAt(double seconds)
    {
        const float Step = 0.01f;
        double metres = 0;
        float endZ = StartZ + (float)(seconds * speedMetresPerSecond);
        var previous = EyeAt(StartZ);
        for (float z = StartZ + Step; z <= endZ + Step / 2; z += Step)
        {
            var next = EyeAt(MathF.Min(z, endZ));
            float dx = next.X - previous.X, dy = next.Y - previous.Y, dz = next.Z - previous.Z;
            metres += MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            previous = next;
        }
        return metres;
    }

    /// <summary>Distance marks every second of a route of <paramref name="seconds"/>: exact for the rendered path.</summary>
    public List<(double Seconds, double Metres)> DistanceMarks(double seconds)
    {
        var marks = new List<(double, double)>();
        for (int t = 0; t < seconds; t++)
            marks.Add((t, DistanceAt(t)));
        marks.Add((seconds, DistanceAt(seconds)));
        return marks;
    }

    /// <summary>The height of the road under the eye at each distance mark: the route's exact terrain, in metres.</summary>
    public List<double> Elevations(double seconds)
    {
        var heights = new List<double>();
        for (int t = 0; t < seconds; t++)
            heights.Add(Landscape.RoadHeight(ZAt(t)));
        heights.Add(Landscape.RoadHeight(ZAt(seconds)));
        return heights;
    }

    float ZAt(double seconds) => StartZ + (float)(seconds * speedMetresPerSecond);

    static Vec3 EyeAt(float z) => new(Landscape.RoadX(z) + LaneOffset, Landscape.RoadHeight(z) + EyeHeight, z);

    /// <summary>Camera at time <paramref name="seconds"/> from the start of the route.</summary>
    public Camera At(double seconds)
    {
        float z = StartZ + (float)(seconds * speedMetresPerSecond);
        var eye = EyeAt(z);
        float aheadZ = z + LookAhead;
        float yaw = MathF.Atan2(Landscape.RoadX(aheadZ) + LaneOffset - eye.X, LookAhead);
        float fx = pictureWidth / 2f / MathF.Tan(HorizontalFieldOfViewDegrees * MathF.PI / 360f);
        // Square pixels on the display: the stored picture is squeezed to pictureHeight rows.
        float fy = fx * pictureHeight * displayAspect / pictureWidth;
        return new Camera(eye, yaw, pictureWidth, pictureHeight, fx, fy, pictureWidth / 2f, pictureHeight * 0.42f);
    }
}
