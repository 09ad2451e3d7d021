namespace Ostrel;

/// <summary>The header of a chunk in a run file: its identifier, header length and data length in bytes.</summary>
public readonly record struct ChunkHeader(byte ID, byte headerSize, ushort dataBytes);
