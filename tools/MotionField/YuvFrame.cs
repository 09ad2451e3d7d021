namespace Trailcast.MotionField;

/// <summary>One 8-bit 4:2:0 frame (planar Y, U, V), the encoder's input format.</summary>
public sealed class YuvFrame
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }
    public int ChromaWidth => Width / 2;
    public int ChromaHeight => Height / 2;
    public int LumaSize => Width * Height;
    public int ChromaSize => ChromaWidth * ChromaHeight;

    public YuvFrame(int width, int height)
    {
        if (width % 2 != 0 || height % 2 != 0) throw new ArgumentException("4:2:0 frames need even sizes");
        Width = width;
        Height = height;
        Data = new byte[width * height * 3 / 2];
    }

    public Span<byte> Luma => Data.AsSpan(0, LumaSize);
    public Span<byte> Cb => Data.AsSpan(LumaSize, ChromaSize);
    public Span<byte> Cr => Data.AsSpan(LumaSize + ChromaSize, ChromaSize);

    /// <summary>Copies a picture of the same width and at most this height into the top rows.</summary>
    public void CopyPictureFrom(YuvFrame picture)
    {
        if (picture.Width != Width || picture.Height > Height) throw new ArgumentException("picture does not fit");
        picture.Luma.CopyTo(Luma);
        picture.Cb.CopyTo(Cb);
        picture.Cr.CopyTo(Cr);
    }
}
