namespace Trailcast.Tools.RouteGen;

/// <summary>The rider's eye moving along the road at a steady pace, looking where the road goes.</summary>
sealed class CameraPath(float speedMetresPerSecond, int pictureWidth, int pictureHeight, float displayAspect)
{
    const float EyeHeight = 1.7f;
    const float LaneOffset = -1.6f;
    const float LookAhead = 14f;
    const float HorizontalFieldOfViewDegrees = 68f;
    const float StartZ = 40f;

    /// <summary>Camera at time <paramref name="seconds"/> from the start of the route.</summary>
    public Camera At(double seconds)
    {
        float z = StartZ + (float)(seconds * speedMetresPerSecond);
        var eye = new Vec3(Landscape.RoadX(z) + LaneOffset, Landscape.RoadHeight(z) + EyeHeight, z);
        float aheadZ = z + LookAhead;
        float yaw = MathF.Atan2(Landscape.RoadX(aheadZ) + LaneOffset - eye.X, LookAhead);
        float fx = pictureWidth / 2f / MathF.Tan(HorizontalFieldOfViewDegrees * MathF.PI / 360f);
        // Square pixels on the display: the stored picture is squeezed to pictureHeight rows.
        float fy = fx * pictureHeight * displayAspect / pictureWidth;
        return new Camera(eye, yaw, pictureWidth, pictureHeight, fx, fy, pictureWidth / 2f, pictureHeight * 0.42f);
    }
}
