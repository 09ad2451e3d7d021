namespace Trailcast.Host;

/// <summary>Which instructions the bring-your-own treadmill mode shows.</summary>
public enum ByodTreadmillInstructionType
{
    Default = 0,
    Tarn7 = 1,
}
