/*
 * Turns samples into a complete PNG file in memory. Encode lays the samples out in rows, for the
 * whole image or for each interlace pass, and WriteRows packs and filters them. The result is
 * compressed as one zlib stream, cut into data chunks, and framed by Chunk with lengths and CRCs.
 * Callers usually get samples from RandomSamples on a maker with the same size, colour type, depth
 * and palette, since the array's layout depends on them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Support;

/// <summary>
/// Writes PNG files of any colour type, bit depth and interlacing with the row filters the test picks, so a
/// decoder meets every path on purpose rather than whatever an encoder happens to choose.
/// </summary>
public sealed class PngMaker
{
    public int Width { get; init; }
    public int Height { get; init; }
    public int ColorType { get; init; } = 6;
    public int BitDepth { get; init; } = 8;
    public bool Interlaced { get; init; }

    /// <summary>The filter of each row in turn (cycled), over every pass of an interlaced image.</summary>
    public byte[] Filters { get; init; } = [0, 1, 2, 3, 4];

    public byte[]? Palette { get; init; }
    public byte[]? Transparency { get; init; }

    /// <summary>Bytes of compressed data per data chunk, so that the data spans several chunks.</summary>
    public int ChunkSize { get; init; } = 1000;

    /// <summary>How many bytes at the end of the data go in a last chunk of their own (the checksum is the last 4).</summary>
    public int LastChunk { get; init; }

    int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>Random samples within the bit depth (palette indices below the palette's size), seeded.</summary>
    public ushort[] RandomSamples(int seed, bool smooth = false)
    {
        var random = new Random(seed);
        // An exclusive limit: 256 at depth 8, and 65536 at depth 16, whose largest sample still
        // fits a ushort.
        var max = ColorType == 3 ? Palette!.Length / 3 : 1 << BitDepth;
        var samples = new ushort[Width * Height * Channels];
        // The smooth form is a slope of 7 per column and 3 per row plus noise of 0 to 2. With
        // width 40 and 4 channels, sample 170 is column 2 of row 1: 14 + 3 gives 17 to 19.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = smooth ? (ushort)((i / Channels % Width * 7 + i / (Width * Channels) * 3 + random.Next(3)) % max) : (ushort)random.Next(max);
        return samples;
    }

    public byte[] Encode(ushort[] samples)
    {
        var raw = new MemoryStream();
        // Shared by the passes, so the filter cycle runs on instead of restarting with each pass.
        var filterIndex = 0;
        if (Interlaced)
        {
            // The seven Adam7 passes, each as first column, first row, column step and row step.
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
            {
                var xs = Enumerable.Range(0, Width).Where(x => x >= x0 && (x - x0) % dx == 0).ToArray();
                var ys = Enumerable.Range(0, Height).Where(y => y >= y0 && (y - y0) % dy == 0).ToArray();
                // A pass without columns must write nothing, not even filter bytes. A pass without
                // rows needs no check, as its loop never runs.
                if (xs.Length == 0)
                    continue;
                WriteRows(raw, samples, xs, ys, ref filterIndex);
            }
        }
        else
            WriteRows(raw, samples, Enumerable.Range(0, Width).ToArray(), Enumerable.Range(0, Height).ToArray(), ref filterIndex);

        var compressed = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so the compressed bytes may
        // be read only after it.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        (ihdr[8], ihdr[9], ihdr[12]) = ((byte)BitDepth, (byte)ColorType, (byte)(Interlaced ? 1 : 0));
        Chunk(png, "IHDR", ihdr);
        // PNG wants the palette before the transparency, and both before the data.
        if (Palette is { } p)
            Chunk(png, "PLTE", p);
        if (Transparency is { } t)
            Chunk(png, "tRNS", t);
        var data = compressed.ToArray();
        // For 2500 bytes, a chunk size of 1000 and a last chunk of 4, the chunks hold 1000, 1000,
        // 496 and 4. LastChunk must not exceed the data's length.
        var body = data.Length - LastChunk;
        for (var at = 0; at < body; at += ChunkSize)
            Chunk(png, "IDAT", data.AsSpan(at, System.Math.Min(ChunkSize, body - at)));
        if (LastChunk > 0)
            Chunk(png, "IDAT", data.AsSpan(body));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    void WriteRows(MemoryStream raw, ushort[] samples, int[] xs, int[] ys, ref int filterIndex)
    {
        var bits = Channels * BitDepth;
        // Rounds up to whole bytes: 13 one-bit pixels take 2.
        var rowBytes = (xs.Length * bits + 7) / 8;
        // The filters' distance to the pixel on the left in bytes, at least 1 when pixels are
        // smaller than a byte.
        var bpp = System.Math.Max(1, bits / 8);
        // Starts as zeros in each call, because the first row of each pass has no row above it.
        var prev = new byte[rowBytes];
        foreach (var y in ys)
        {
            var row = new byte[rowBytes];
            var bit = 0;
            foreach (var x in xs)
            {
                for (var c = 0; c < Channels; c++)
                {
                    var v = samples[(y * Width + x) * Channels + c];
                    if (BitDepth == 16)
                        (row[bit / 8], row[bit / 8 + 1]) = ((byte)(v >> 8), (byte)v);
                    else
                        row[bit / 8] |= (byte)(v << (8 - BitDepth - bit % 8));
                    // Samples fill a byte from its high bits down: at depth 2, the sample at bit 2
                    // is shifted left by 8 - 2 - 2 = 4.
                    bit += BitDepth;
                }
            }

            var filter = Filters[filterIndex++ % Filters.Length];
            raw.WriteByte(filter);
            for (var i = 0; i < rowBytes; i++)
            {
                // Left, above and above-left are taken from unfiltered bytes, which is what a
                // decoder has restored by then.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: 3 - 250 is stored as 9, and adding 250 back
                // gives 3.
                raw.WriteByte((byte)(row[i] - predicted));
            }

            prev = row;
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, so 20 wins.
        int p = a + b - c, pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        var head = new byte[8];
        // The length counts the data alone, while the CRC below covers type and data but not the
        // length.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = Crc(head.AsSpan(4), data);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        png.Write(tail);
    }

    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        // One running value passes through both parts, as if they were a single sequence.
        foreach (var part in new[] { type.ToArray(), data.ToArray() })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
