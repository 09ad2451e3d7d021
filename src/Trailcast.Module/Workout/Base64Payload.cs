namespace Trailcast.Workout;

/// <summary>
/// Reads the host's Base64 payloads (stream records, workout programs) with or without the '='
/// padding: the console's records travel unpadded, while common encoders pad, and both mean the
/// same bytes. Text whose length leaves one character over is never Base64.
/// </summary>
internal static class Base64Payload
{
    // Padded copies of short payloads (a stream record is 166 characters) stay on the stack.
    private const int StackCharLimit = 512;

    /// <summary>Room the decoded bytes of a text of that length need.</summary>
    public static int MaxDecodedLength(int textLength) => textLength / 4 * 3 + 3;

    /// <summary>Decodes into <paramref name="destination"/> (at least <see cref="MaxDecodedLength"/> bytes); false for text that is not Base64.</summary>
    public static bool TryDecode(ReadOnlySpan<char> text, Span<byte> destination, out int written)
    {
        if (Convert.TryFromBase64Chars(text, destination, out written))
            return true;
        var missing = (4 - text.Length % 4) % 4;
        if (missing is 0 or 3 || text.Contains('='))
            return false;
        var length = text.Length + missing;
        Span<char> padded = length <= StackCharLimit ? stackalloc char[StackCharLimit] : new char[length];
        text.CopyTo(padded);
        padded.Slice(text.Length, missing).Fill('=');
        return Convert.TryFromBase64Chars(padded[..length], destination, out written);
    }

    /// <summary>The decoded bytes; <see cref="FormatException"/> for text that is not Base64.</summary>
    public static byte[] Decode(string text)
    {
        var buffer = new byte[MaxDecodedLength(text.Length)];
        if (!TryDecode(text, buffer, out var written))
            throw new FormatException("The text is not valid Base64.");
        Array.Resize(ref buffer, written);
        return buffer;
    }
}
