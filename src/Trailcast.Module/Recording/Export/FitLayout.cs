namespace Ostrel.Export;

/// <summary>A FIT base type: its number on the wire, its width in bytes, its "invalid" value and the range of real values.</summary>
public readonly record struct FitBaseType(byte Code, byte Size, ulong Invalid, long Min, long Max);

/// <summary>One field of a FIT message: its number in the message and its base type.</summary>
public readonly record struct FitField(byte Number, FitBaseType Type);

/// <summary>A FIT message as this player writes it: the global message number, the local type its
/// definition is bound to, and its fields in the order their values are written.</summary>
public sealed record FitMessage(ushort Global, byte LocalType, FitField[] Fields)
{
    /// <summary>The bytes of one data message of this kind, record header included.</summary>
    public int DataLength => 1 + Fields.Sum(f => f.Type.Size);
}

/// <summary>
/// The whole layout of the FIT activity files this player writes, in one place: the file header,
/// the record headers, the base types and every message with its fields, after the public FIT
/// protocol (profile 21.x). The values of a data message follow its field list here, in order.
/// </summary>
public static class FitLayout
{
    /// <summary>The header this writer uses: 14 bytes, with its own CRC.</summary>
    public const byte HeaderSize = 14;

    /// <summary>Protocol 2.0.</summary>
    public const byte ProtocolVersion = 0x20;

    /// <summary>Profile 21.17 (major × 100 + minor).</summary>
    public const ushort ProfileVersion = 2117;

    /// <summary>".FIT" in the header.</summary>
    public static ReadOnlySpan<byte> DataType => ".FIT"u8;

    /// <summary>Record header bit: a definition message (else a data message); the low 4 bits are the local type.</summary>
    public const byte DefinitionFlag = 0x40;

    /// <summary>Architecture byte of a definition: little-endian.</summary>
    public const byte LittleEndian = 0;

    /// <summary>Seconds from the Unix epoch to the FIT epoch, 1989-12-31T00:00:00Z.</summary>
    public const long EpochOffsetSeconds = 631065600;

    public static readonly FitBaseType Enum = new(0x00, 1, 0xFF, 0, 0xFE);
    public static readonly FitBaseType UInt8 = new(0x02, 1, 0xFF, 0, 0xFE);
    public static readonly FitBaseType SInt16 = new(0x83, 2, 0x7FFF, short.MinValue, short.MaxValue - 1);
    public static readonly FitBaseType UInt16 = new(0x84, 2, 0xFFFF, 0, 0xFFFE);
    public static readonly FitBaseType SInt32 = new(0x85, 4, 0x7FFFFFFF, int.MinValue, int.MaxValue - 1);
    public static readonly FitBaseType UInt32 = new(0x86, 4, 0xFFFFFFFF, 0, 0xFFFFFFFE);
    public static readonly FitBaseType UInt32Z = new(0x8C, 4, 0, 1, 0xFFFFFFFF);

    /// <summary>Field number of every message's timestamp.</summary>
    private const byte Timestamp = 253;

    /// <summary>Field number of a lap's or a session's index among its kind.</summary>
    private const byte MessageIndex = 254;

    // Values of the profile's enums used below.
    public const byte FileActivity = 4;
    public const ushort ManufacturerDevelopment = 255;
    public const byte EventTimer = 0;
    public const byte EventLap = 9;
    public const byte EventSession = 8;
    public const byte EventActivity = 26;
    public const byte EventTypeStart = 0;
    public const byte EventTypeStop = 1;
    public const byte EventTypeStopAll = 4;
    public const byte SportRunning = 1;
    public const byte SportCycling = 2;
    public const byte SubSportTreadmill = 1;
    public const byte SubSportIndoorCycling = 6;
    public const byte LapTriggerManual = 0;
    public const byte LapTriggerSessionEnd = 7;
    public const byte SessionTriggerActivityEnd = 0;
    public const byte ActivityManual = 0;

    /// <summary>file_id: type, manufacturer, product, serial number, time created.</summary>
    public static readonly FitMessage FileId = new(0, 0,
    [
        new(0, Enum), new(1, UInt16), new(2, UInt16), new(3, UInt32Z), new(4, UInt32),
    ]);

    /// <summary>device_info: timestamp, device index, manufacturer, product, software version (× 100).</summary>
    public static readonly FitMessage DeviceInfo = new(23, 1,
    [
        new(Timestamp, UInt32), new(0, UInt8), new(2, UInt16), new(4, UInt16), new(5, UInt16),
    ]);

    /// <summary>event: timestamp, event, event type.</summary>
    public static readonly FitMessage Event = new(21, 2,
    [
        new(Timestamp, UInt32), new(0, Enum), new(1, Enum),
    ]);

    /// <summary>
    /// record: timestamp, distance (m × 100), speed (m/s × 1000), heart rate (bpm), cadence (rpm),
    /// power (W), grade (% × 100), calories (kcal), latitude and longitude (semicircles, on a route
    /// with a GPS track). A record's elapsed time is its timestamp less the start's.
    /// </summary>
    public static readonly FitMessage Record = new(20, 3,
    [
        new(Timestamp, UInt32), new(5, UInt32), new(6, UInt16), new(3, UInt8), new(4, UInt8),
        new(7, UInt16), new(9, SInt16), new(33, UInt16), new(0, SInt32), new(1, SInt32),
    ]);

    /// <summary>Semicircles in a degree: 2^31 of them in 180 degrees.</summary>
    public const double SemicirclesPerDegree = 2147483648.0 / 180;

    /// <summary>
    /// lap: timestamp, message index, event, event type, start time, total elapsed and timer time
    /// (s × 1000), total distance (m × 100), total calories, average and top speed (m/s × 1000),
    /// average and top heart rate, average cadence, average power, total ascent (m), lap trigger,
    /// sport, sub-sport.
    /// </summary>
    public static readonly FitMessage Lap = new(19, 4,
    [
        new(Timestamp, UInt32), new(MessageIndex, UInt16), new(0, Enum), new(1, Enum), new(2, UInt32),
        new(7, UInt32), new(8, UInt32), new(9, UInt32), new(11, UInt16), new(13, UInt16), new(14, UInt16),
        new(15, UInt8), new(16, UInt8), new(17, UInt8), new(19, UInt16), new(21, UInt16), new(24, Enum),
        new(25, Enum), new(39, Enum),
    ]);

    /// <summary>
    /// session: timestamp, message index, event, event type, start time, sport, sub-sport, total
    /// elapsed and timer time (s × 1000), total distance (m × 100), total calories, average and top
    /// speed (m/s × 1000), average and top heart rate, average cadence, average power, total ascent
    /// (m), first lap index, number of laps, trigger.
    /// </summary>
    public static readonly FitMessage Session = new(18, 5,
    [
        new(Timestamp, UInt32), new(MessageIndex, UInt16), new(0, Enum), new(1, Enum), new(2, UInt32),
        new(5, Enum), new(6, Enum), new(7, UInt32), new(8, UInt32), new(9, UInt32), new(11, UInt16),
        new(14, UInt16), new(15, UInt16), new(16, UInt8), new(17, UInt8), new(18, UInt8), new(20, UInt16),
        new(22, UInt16), new(25, UInt16), new(26, UInt16), new(28, Enum),
    ]);

    /// <summary>activity: timestamp, total timer time (s × 1000), number of sessions, type, event, event type, local timestamp.</summary>
    public static readonly FitMessage Activity = new(34, 6,
    [
        new(Timestamp, UInt32), new(0, UInt32), new(1, UInt16), new(2, Enum), new(3, Enum), new(4, Enum),
        new(5, UInt32),
    ]);
}
