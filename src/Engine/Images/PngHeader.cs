namespace Engine;

/// <summary>What a PNG's header chunk and its palette and transparency chunks say about the pixels.</summary>
internal sealed class PngHeader
{
    public int Width;
    public int Height;
    public int BitDepth;
    public int ColorType;
    public bool Interlaced;

    /// <summary>Palette entries as RGBA in memory order (256, unused ones opaque black).</summary>
    public uint[]? Palette;

    public bool HasKey;

    /// <summary>The transparent gray level or colour of a gray or truecolour image, at the file's bit depth.</summary>
    public ushort KeyR, KeyG, KeyB;

    public int Channels => ColorType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        _ => 4,
    };

    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>The distance in bytes to the byte a filter predicts from (at least 1).</summary>
    public int FilterStride => Math.Max(1, BitsPerPixel / 8);

    public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);
}
