namespace Trailcast.Overlay;

/// <summary>The right drawer's tabs; the numbers are the tab indices the host is told.</summary>
public enum RightDrawerTabType
{
    Volume = 0,
    Connect = 1,
}
