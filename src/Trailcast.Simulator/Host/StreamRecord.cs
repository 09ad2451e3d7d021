using System.Buffers.Binary;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Workout;

namespace Trailcast.Simulator.Host;

/// <summary>
/// One live-data record of the console link: 20 values, sent ten times a second as
/// "OnReceiveStreamData". On the wire it is 124 bytes, little-endian, no header and no padding:
/// eleven doubles, then nine 32-bit integers, in the order of the fields below.
/// </summary>
internal struct StreamRecord
{
    public const int Size = 124;

    public double ElapsedTimeSeconds;
    public double RemainingTimeSeconds;
    /// <summary>km or miles.</summary>
    public double Distance;
    public double TotalCalories;
    public double CaloriesPerMinute;
    /// <summary>km/h or mph.</summary>
    public double Speed;
    public double Incline;
    public double Rpm;
    public double PowerInWatts;
    public double IntervalCalorieSum;
    public double IntervalMaxCaloriesPerMinute;
    public int UserIndex;
    public int HeartRate;
    public int ResistanceLevel;
    public int NumberOfCompletedIntervals;
    public int IntervalRemainingTimeSeconds;
    public IntervalState CurrentIntervalState;
    public TiltDirection TiltDirection;
    public int LeftTiltProgressPercentage;
    public int RightTiltProgressPercentage;

    /// <summary>Writes the wire form into a buffer of at least <see cref="Size"/> bytes.</summary>
    public readonly void WriteTo(Span<byte> buffer)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[0..], ElapsedTimeSeconds);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[8..], RemainingTimeSeconds);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[16..], Distance);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[24..], TotalCalories);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[32..], CaloriesPerMinute);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[40..], Speed);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[48..], Incline);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[56..], Rpm);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[64..], PowerInWatts);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[72..], IntervalCalorieSum);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer[80..], IntervalMaxCaloriesPerMinute);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[88..], UserIndex);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[92..], HeartRate);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[96..], ResistanceLevel);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[100..], NumberOfCompletedIntervals);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[104..], IntervalRemainingTimeSeconds);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[108..], (int)CurrentIntervalState);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[112..], (int)TiltDirection);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[116..], LeftTiltProgressPercentage);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[120..], RightTiltProgressPercentage);
    }

    /// <summary>The message payload: the wire form in Base64.</summary>
    public readonly string ToBase64()
    {
        Span<byte> buffer = stackalloc byte[Size];
        WriteTo(buffer);
        return Convert.ToBase64String(buffer);
    }
}
