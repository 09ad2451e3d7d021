namespace Trailcast;

/// <summary>Which way the exerciser leans, as the console reports it.</summary>
public enum TiltDirection
{
    Left = 0,
    Center = 1,
    Right = 2,
}
