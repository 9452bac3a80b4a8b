/*
 * Decoding runs in two stages: ReadHeader walks the chunks up to the first data chunk and fills a
 * PngHeader, then one of three row loops pulls scanlines from a ZLibStream laid over the rest of
 * the file. Decode picks the loop: interlaced images first, then 8-bit RGBA, then everything else.
 * Each loop restores a row with PngFilters before the next row needs it as its prior, and the two
 * buffered loops hand it to PngPixels for expansion. The header must be complete before any row is
 * read, because row sizes, filter distance, palette and transparent key come from it.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Decodes PNG files of every colour type, bit depth and interlacing to 8-bit RGBA, top row first. The
/// compressed data is inflated by the base library's native zlib straight from the file's bytes; 8-bit RGBA
/// rows land in the pixel array itself and are unfiltered there, so the pixels are the only large allocation.
/// 16-bit samples keep their high byte; gray levels below 8 bits are scaled to the full range.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// Chunk types as the big-endian value of their four ASCII letters, so they compare directly
    /// with what ReadUInt32BigEndian returns.
    /// </summary>
    const uint IHDR = 0x49484452, PLTE = 0x504C5445, TRNS = 0x74524E53, IDAT = 0x49444154, IEND = 0x49454E44;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>How rows are unfiltered: kept selectable so the tests and benchmarks can weigh both.</summary>
    internal enum Unfiltering
    {
        Vector,
        Scalar,
    }

    /// <summary>
    /// A file shorter than the signature gives false rather than an exception, so callers need no
    /// length check first.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>Decodes <paramref name="file"/>; errors are <see cref="AssetFormatException"/>s naming <paramref name="source"/>.</summary>
    public static UI.UiTexture Decode(string name, byte[] file, string source, Unfiltering unfiltering = Unfiltering.Vector)
    {
        var header = ReadHeader(file, source, out var firstData);
        // The array starts with arbitrary contents, which is fine only while the row loops write
        // every pixel; a new path that leaves gaps would show leftover memory.
        var pixels = GC.AllocateUninitializedArray<byte>(checked(header.Width * header.Height * 4));
        try
        {
            using var z = new ZLibStream(new PngDataStream(file, firstData), CompressionMode.Decompress);
            if (header.Interlaced)
                DecodeInterlaced(header, z, pixels, source, unfiltering != Unfiltering.Scalar);
            else if (header is { ColorType: 6, BitDepth: 8 })
                DecodeRgbaInPlace(header, z, pixels, source, unfiltering != Unfiltering.Scalar);
            else
                DecodeRows(header, z, pixels, source, unfiltering != Unfiltering.Scalar);
            // Must follow the last row: it runs inside the try so that a checksum failure is
            // reported as corrupt data like any other.
            CheckTrailer(z);
        }
        catch (EndOfStreamException e)
        {
            throw new AssetFormatException(source, "the image data is truncated.", e);
        }
        catch (InvalidDataException e)
        {
            // The inflater's own text names archive compression methods; say what it means here.
            throw new AssetFormatException(source, "the image data is corrupt (it does not inflate, or its checksum is wrong).", e);
        }

        return new UI.UiTexture(name, header.Width, header.Height, pixels, source);
    }

    // Reading past the last row makes zlib check the data's checksum, so damage inside the data is reported.
    static void CheckTrailer(ZLibStream z)
    {
        Span<byte> one = stackalloc byte[1];
        // The count read is ignored, so surplus data after the last row is not an error.
        _ = z.Read(one);
    }

    /// <summary>
    /// Leaves the position on the first data chunk's length field, which is where PngDataStream
    /// expects to start. Chunk types without a case are stepped over by their length.
    /// </summary>
    static PngHeader ReadHeader(byte[] file, string source, out int firstData)
    {
        if (!IsPng(file))
            throw new AssetFormatException(source, "not a PNG file.");
        var header = new PngHeader();
        var pos = Signature.Length;
        var first = true;
        while (true)
        {
            if (pos + 8 > file.Length)
                throw new AssetFormatException(source, "the file ends before the image data (truncated).");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 4));
            // Tested before the length check below, so a data chunk cut short still gets through
            // and the truncation surfaces while rows are read.
            if (type == IDAT)
                break;
            // The 12 bytes are the length, type and CRC fields around the payload. The long
            // arithmetic keeps a huge length from wrapping, and passing this check makes the int
            // casts below fit.
            if (length > int.MaxValue || pos + 12L + length > file.Length)
                throw new AssetFormatException(source, "a chunk runs past the end of the file (truncated).");
            var data = file.AsSpan(pos + 8, (int)length);
            // One comparison refuses two cases: a first chunk that is not the header, and a second
            // header later on.
            if (first != (type == IHDR))
                throw new AssetFormatException(source, "the header chunk is missing or not first.");
            first = false;
            switch (type)
            {
                case IHDR:
                    ReadImageHeader(header, data, source);
                    break;
                case PLTE:
                    if (length % 3 != 0 || length / 3 > 256)
                        throw new AssetFormatException(source, "the palette's size is not a whole number of entries up to 256.");
                    header.Palette ??= NewPalette();
                    // Red goes in the lowest byte and alpha in the highest, the same layout
                    // PngPixels.Rgba produces, so Expand can copy entries unchanged.
                    for (var i = 0; i < length / 3; i++)
                        header.Palette[i] = data[i * 3] | (uint)data[i * 3 + 1] << 8 | (uint)data[i * 3 + 2] << 16 | 0xFF000000u;
                    break;
                case TRNS:
                    ReadTransparency(header, data);
                    break;
                case IEND:
                    throw new AssetFormatException(source, "the file has no image data.");
            }

            pos += 12 + (int)length;
        }

        // Reached with first still set when the very first chunk is image data, since the loop
        // breaks before its own order check.
        if (first)
            throw new AssetFormatException(source, "the header chunk is missing or not first.");
        // Expand uses the palette without a null check for colour type 3, so its absence has to be
        // caught here.
        if (header.ColorType == 3 && header.Palette is null)
            throw new AssetFormatException(source, "a palette image without a palette.");
        firstData = pos;
        return header;
    }

    /// <summary>
    /// Always 256 entries, so any 8-bit index in the pixel data stays in range even when the file
    /// defines fewer colours.
    /// </summary>
    static uint[] NewPalette()
    {
        var palette = new uint[256];
        Array.Fill(palette, 0xFF000000u);
        return palette;
    }

    static void ReadImageHeader(PngHeader h, ReadOnlySpan<byte> data, string source)
    {
        if (data.Length != 13)
            throw new AssetFormatException(source, "the header chunk is not 13 bytes.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(data);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        if (width == 0 || height == 0)
            throw new AssetFormatException(source, "the image has no pixels.");
        if ((ulong)width * height * 4 > (ulong)Array.MaxLength)
            throw new AssetFormatException(source, $"{width}x{height} is too large to decode.");
        (h.Width, h.Height, h.BitDepth, h.ColorType) = ((int)width, (int)height, data[8], data[9]);
        // Expand relies on this table: its catch-all cases for colour types 2, 4 and 6 take the
        // depth to be 16 because nothing but 8 and 16 gets past here.
        var depthOk = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => false,
        };
        if (!depthOk)
            throw new AssetFormatException(source, $"colour type {h.ColorType} with bit depth {h.BitDepth} is not a PNG format.");
        if (data[10] != 0 || data[11] != 0 || data[12] > 1)
            throw new AssetFormatException(source, "unknown compression, filter or interlace method.");
        h.Interlaced = data[12] == 1;
        // Comes after depth and colour type are set, as the row size depends on them. A 16-bit
        // RGBA row takes 8 bytes a pixel, twice its output: 300,000,000x1 needs 1.2 billion output
        // bytes but a 2.4 billion byte row, which only this check refuses. The extra 1 is the
        // filter byte.
        if (h.RowBytes(h.Width) <= 0 || (long)width * h.BitsPerPixel / 8 + 1 >= Array.MaxLength)
            throw new AssetFormatException(source, $"{width}x{height} is too large to decode.");
    }

    /// <summary>
    /// Palette images get one alpha byte per entry; entries beyond a short chunk keep the alpha
    /// they had. Gray and truecolour images get a key colour instead, and a chunk too short to hold
    /// it is ignored. Colour types 4 and 6 match no case, as they carry their own alpha.
    /// </summary>
    static void ReadTransparency(PngHeader h, ReadOnlySpan<byte> data)
    {
        switch (h.ColorType)
        {
            case 3:
                h.Palette ??= NewPalette();
                for (var i = 0; i < Math.Min(data.Length, 256); i++)
                    h.Palette[i] = (h.Palette[i] & 0xFFFFFFu) | (uint)data[i] << 24;
                break;
            case 0 when data.Length >= 2:
                h.HasKey = true;
                h.KeyR = BinaryPrimitives.ReadUInt16BigEndian(data);
                break;
            case 2 when data.Length >= 6:
                h.HasKey = true;
                h.KeyR = BinaryPrimitives.ReadUInt16BigEndian(data);
                h.KeyG = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
                h.KeyB = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
                break;
        }
    }

    static AssetFormatException BadFilter(string source, int filter, int row) =>
        new(source, $"row {row} has filter type {filter}, which PNG does not define (corrupt data).");

    // 8-bit RGBA: each row is read into its place in the pixels together with the next row's filter byte
    // (which the next read then covers), and unfiltered there against the row above.
    static void DecodeRgbaInPlace(PngHeader h, ZLibStream z, byte[] pixels, string source, bool vector)
    {
        var stride = h.Width * 4;
        // Stands in for the row above the first one. Rented arrays can hold old data, hence the
        // clearing.
        var zero = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            Array.Clear(zero, 0, stride);
            Span<byte> one = stackalloc byte[1];
            // The first filter byte has no earlier row to be read along with, so it is fetched
            // alone.
            z.ReadExactly(one);
            int filter = one[0];
            for (var y = 0; y < h.Height; y++)
            {
                var at = y * stride;
                var last = y == h.Height - 1;
                // For a 2x2 image the stride is 8: the first read fills bytes 0 to 8, byte 8 being
                // row 1's filter type, and the second read overwrites 8 to 15. The last row reads
                // no extra byte, which would fall outside the array.
                z.ReadExactly(pixels.AsSpan(at, last ? stride : stride + 1));
                var row = pixels.AsSpan(at, stride);
                var prior = y == 0 ? zero.AsSpan(0, stride) : pixels.AsSpan(at - stride, stride);
                if (!PngFilters.Unfilter(filter, row, prior, 4, vector))
                    throw BadFilter(source, filter, y);
                // Saved now because the next read covers this byte with pixel data.
                if (!last)
                    filter = pixels[at + stride];
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(zero);
        }
    }

    // Any other format: rows are inflated into a small buffer, unfiltered against the previous one and
    // expanded to RGBA in place.
    static void DecodeRows(PngHeader h, ZLibStream z, byte[] pixels, string source, bool vector)
    {
        var rowBytes = h.RowBytes(h.Width);
        // Rent may return a longer array, so every later span is cut by rowBytes and not by the
        // array's length.
        var cur = ArrayPool<byte>.Shared.Rent(rowBytes + 1);
        var prev = ArrayPool<byte>.Shared.Rent(rowBytes + 1);
        try
        {
            Array.Clear(prev, 0, rowBytes + 1);
            for (var y = 0; y < h.Height; y++)
            {
                ReadRow(h, z, cur, prev, rowBytes, y, source, vector);
                // Expand only reads the row, so after the swap it serves as the prior for the next
                // one.
                PngPixels.Expand(h, cur.AsSpan(1, rowBytes), h.Width, pixels.AsSpan(y * h.Width * 4, h.Width * 4), 1);
                (cur, prev) = (prev, cur);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cur);
            ArrayPool<byte>.Shared.Return(prev);
        }
    }

    /// <summary>
    /// Byte 0 of each buffer is the filter type and the samples start at 1. Too little data makes
    /// ReadExactly throw, which Decode reports as truncation.
    /// </summary>
    static void ReadRow(PngHeader h, ZLibStream z, byte[] cur, byte[] prev, int rowBytes, int y, string source, bool vector)
    {
        z.ReadExactly(cur.AsSpan(0, rowBytes + 1));
        if (!PngFilters.Unfilter(cur[0], cur.AsSpan(1, rowBytes), prev.AsSpan(1, rowBytes), h.FilterStride, vector))
            throw BadFilter(source, cur[0], y);
    }

    /// <summary>
    /// Start and spacing of each pass. In an 8x8 image they hold 1, 1, 2, 4, 8, 16 and 32 pixels,
    /// 64 together, so every pixel is written exactly once.
    /// </summary>
    static readonly (int X, int Y, int Dx, int Dy)[] passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    // Seven passes of reduced images, each unfiltered on its own and scattered to its pixels' places.
    static void DecodeInterlaced(PngHeader h, ZLibStream z, byte[] pixels, string source, bool vector)
    {
        // No pass is wider than the image, so buffers for a full row fit all seven.
        var most = h.RowBytes(h.Width);
        var cur = ArrayPool<byte>.Shared.Rent(most + 1);
        var prev = ArrayPool<byte>.Shared.Rent(most + 1);
        try
        {
            // Counts rows across all passes, and serves only the error message.
            var row = 0;
            foreach (var (x0, y0, dx, dy) in passes)
            {
                // Rounds up: with x0 = 4 and dx = 8, a width of 5 gives 1 pixel and a width of 4
                // gives 0.
                var w = (h.Width - x0 + dx - 1) / dx;
                var rows = (h.Height - y0 + dy - 1) / dy;
                // An empty pass has no bytes in the stream, not even filter types; reading one
                // would shift everything after it.
                if (w <= 0 || rows <= 0)
                    continue;
                var rowBytes = h.RowBytes(w);
                // The buffer still holds the previous pass's last row, while each pass predicts
                // its first row from zeros.
                Array.Clear(prev, 0, rowBytes + 1);
                for (var i = 0; i < rows; i++, row++)
                {
                    ReadRow(h, z, cur, prev, rowBytes, row, source, vector);
                    var y = y0 + i * dy;
                    PngPixels.Expand(h, cur.AsSpan(1, rowBytes), w, pixels.AsSpan((y * h.Width + x0) * 4), dx);
                    (cur, prev) = (prev, cur);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cur);
            ArrayPool<byte>.Shared.Return(prev);
        }
    }
}
