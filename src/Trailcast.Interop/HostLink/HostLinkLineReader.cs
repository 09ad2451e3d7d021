namespace Trailcast.Platform.Interop.HostLink;

/// <summary>What one <see cref="HostLinkLineReader.Next"/> found.</summary>
internal enum LineOutcome
{
    /// <summary>A whole line, without its newline.</summary>
    Line,

    /// <summary>A line longer than the limit ended; its bytes were skipped.</summary>
    TooLong,

    /// <summary>The stream ended; an unfinished last line is discarded.</summary>
    End,
}

/// <summary>
/// Splits a byte stream into lines ended by a newline, each at most a given number of bytes (the
/// bytes before the newline). A longer line is never buffered: its bytes are skipped up to the next
/// newline, where reading picks up again. One reader thread only.
/// </summary>
internal sealed class HostLinkLineReader
{
    private readonly Stream _stream;
    private readonly int _maxLineBytes;
    private readonly byte[] _chunk = new byte[64 * 1024];
    private int _chunkStart;
    private int _chunkEnd;
    private byte[] _line = new byte[4 * 1024];
    private int _lineLength;
    private bool _skipping;

    public HostLinkLineReader(Stream stream, int maxLineBytes)
    {
        _stream = stream;
        _maxLineBytes = maxLineBytes;
    }

    /// <summary>Blocks for the next line. The line's bytes stay valid until the next call.</summary>
    public LineOutcome Next(out ReadOnlyMemory<byte> line)
    {
        line = default;
        _lineLength = 0;
        while (true)
        {
            if (_chunkStart == _chunkEnd)
            {
                var read = _stream.Read(_chunk, 0, _chunk.Length);
                if (read == 0)
                    return LineOutcome.End;
                _chunkStart = 0;
                _chunkEnd = read;
            }
            var available = _chunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart);
            var newline = available.IndexOf((byte)'\n');
            var piece = newline < 0 ? available : available[..newline];
            if (!_skipping)
            {
                if (_lineLength + piece.Length > _maxLineBytes)
                    _skipping = true;
                else
                    Append(piece);
            }
            if (newline < 0)
            {
                _chunkStart = _chunkEnd;
                continue;
            }
            _chunkStart += newline + 1;
            if (_skipping)
            {
                _skipping = false;
                return LineOutcome.TooLong;
            }
            line = _line.AsMemory(0, _lineLength);
            return LineOutcome.Line;
        }
    }

    private void Append(ReadOnlySpan<byte> piece)
    {
        var needed = _lineLength + piece.Length;
        if (needed > _line.Length)
            Array.Resize(ref _line, Math.Min(Math.Max(needed, _line.Length * 2), _maxLineBytes));
        piece.CopyTo(_line.AsSpan(_lineLength));
        _lineLength = needed;
    }
}
