/*
 * Builds PNG files in memory with PngMaker and checks that PngDecoder gives the same size and RGBA
 * bytes as StbImageSharp, once with vector and once with scalar unfiltering. The damage tests take
 * a good file from Sample, spoil it with one row of Damages, and expect an AssetFormatException
 * that carries the file name. The last test goes through ImageDecoder.Load with a half-written
 * file on disk. Random data is seeded, so a failure repeats.
 */
using Engine.Tests.Support;
using StbImageSharp;

namespace Engine.Tests.Rendering;

/// <summary>The PNG decoder against a reference decoder, on files made with every format and filter.</summary>
public sealed class PngDecoderTests
{
    static readonly PngDecoder.Unfiltering[] allWays = [PngDecoder.Unfiltering.Vector, PngDecoder.Unfiltering.Scalar];

    /// <summary>
    /// Asks for RGBA whatever the file holds, so grey, palette and 16-bit files also come back as
    /// four bytes per pixel, the layout compared with the texture's pixels.
    /// </summary>
    static byte[] Reference(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;

    static void DecodesAsReference(byte[] png, int width, int height)
    {
        var expected = Reference(png);
        foreach (var way in allWays)
        {
            var texture = PngDecoder.Decode("t", png, "t.png", way);
            Assert.Equal((width, height), (texture.Width, texture.Height));
            Assert.True(expected.AsSpan().SequenceEqual(texture.Pixels), $"{way}: pixels differ from the reference decode");
        }
    }

    static byte[] RandomPalette(int entries)
    {
        var palette = new byte[entries * 3];
        new Random(entries).NextBytes(palette);
        return palette;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(0, 8)]
    [InlineData(0, 16)]
    [InlineData(2, 8)]
    [InlineData(2, 16)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(4, 16)]
    [InlineData(6, 8)]
    [InlineData(6, 16)]
    public void Every_colour_type_and_bit_depth_decodes_as_the_reference_plain_interlaced_and_with_transparency(int colorType, int depth)
    {
        foreach (var interlaced in new[] { false, true })
        {
            foreach (var transparent in new[] { false, true })
            {
                // Odd sizes: partial bytes at row ends, and interlace passes of uneven width (one is empty at width 1).
                foreach (var (w, h) in new[] { (13, 11), (1, 9), (37, 2) })
                {
                    // Depth 1 gives 2 entries, while depth 8 stops at 200 of 256, so a palette
                    // shorter than the depth allows is met too.
                    byte[]? palette = colorType == 3 ? RandomPalette(System.Math.Min(1 << depth, 200)) : null;
                    // The probe only makes samples: the transparency key below is taken from them,
                    // and it must be known before the real maker is built, as its properties are
                    // init-only.
                    var probe = new PngMaker { Width = w, Height = h, ColorType = colorType, BitDepth = depth, Palette = palette };
                    var samples = probe.RandomSamples(w * 31 + h + colorType * depth);
                    byte[]? trns = null;
                    // Only the first half of the palette gets alpha bytes: 200 entries give 100,
                    // running 0, 37, 74 and so on, wrapping past 255. The remaining entries have
                    // none and count as opaque in PNG.
                    if (transparent && colorType == 3)
                        trns = Enumerable.Range(0, palette!.Length / 3 / 2).Select(i => (byte)(i * 37)).ToArray();
                    else if (transparent && colorType is 0 or 2)
                        // The key is the first pixel's value, so some pixels surely turn transparent.
                        trns = samples.Take(colorType == 0 ? 1 : 3).SelectMany(v => new[] { (byte)(v >> 8), (byte)v }).ToArray();
                    // Types 4 and 6 carry their own alpha and get no transparency chunk, so this
                    // round would repeat the opaque one.
                    if (transparent && trns is null)
                        continue;
                    var maker = new PngMaker { Width = w, Height = h, ColorType = colorType, BitDepth = depth, Interlaced = interlaced, Palette = palette, Transparency = trns };
                    DecodesAsReference(maker.Encode(samples), w, h);
                }
            }
        }
    }

    [Theory]
    [InlineData(6, 8, 0)]
    [InlineData(6, 8, 1)]
    [InlineData(6, 8, 2)]
    [InlineData(6, 8, 3)]
    [InlineData(6, 8, 4)]
    [InlineData(4, 16, 1)]
    [InlineData(4, 16, 3)]
    [InlineData(4, 16, 4)]
    [InlineData(2, 8, 3)]
    [InlineData(2, 8, 4)]
    [InlineData(6, 16, 4)]
    [InlineData(0, 8, 4)]
    public void Each_filter_alone_decodes_as_the_reference(int colorType, int depth, byte filter)
    {
        // Widths around the vector width (4 pixels of 4 bytes): whole vectors, and tails of each length.
        foreach (var w in new[] { 1, 4, 5, 67 })
        {
            foreach (var smooth in new[] { false, true })
            {
                // A single filter covers the first row too, where the row above counts as zeros.
                var maker = new PngMaker { Width = w, Height = 23, ColorType = colorType, BitDepth = depth, Filters = [filter] };
                DecodesAsReference(maker.Encode(maker.RandomSamples(w + filter, smooth)), w, 23);
            }
        }
    }

    [Fact]
    public void A_large_sheet_with_mixed_filters_decodes_as_the_reference_in_every_way()
    {
        var maker = new PngMaker { Width = 301, Height = 257, Filters = [4, 4, 1, 2, 3, 0, 4, 3], ChunkSize = 8192 };
        DecodesAsReference(maker.Encode(maker.RandomSamples(5, smooth: true)), 301, 257);
    }

    /// <summary>
    /// The damages rely on this shape: with chunks of 300 bytes, offsets 150 and 200 fall inside
    /// the first one, and dropping the last chunk still leaves data before it.
    /// </summary>
    static byte[] Sample()
    {
        var maker = new PngMaker { Width = 40, Height = 30, ChunkSize = 300 };
        return maker.Encode(maker.RandomSamples(9, smooth: true));
    }

    /// <summary>
    /// Skips the four letters of the chunk type to reach its first data byte; 8 bytes before that,
    /// the chunk begins with its length.
    /// </summary>
    static int FirstData(byte[] png) => png.AsSpan().IndexOf("IDAT"u8) + 4;

    /// <summary>
    /// Fixed offsets follow the PNG layout: 8 bytes of signature, then 4 of length and 4 of type
    /// put the width at 16, the height at 20 and the bit depth at 24. Width 40 fits in its lowest
    /// byte, so clearing byte 19 makes it zero.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "not a PNG", png => [.. png.Skip(1)] },
        { "header cut", png => png[..20] },
        { "ends before the data", png => png[..(FirstData(png) - 8)] },
        { "data cut short", png => png[..(FirstData(png) + 200)] },
        { "last data chunk missing", png => png[..(png.AsSpan().LastIndexOf("IDAT"u8) - 4)] },
        { "a data byte changed", png => Changed(png, FirstData(png) + 150) },
        // The pixels are whole; only the data's checksum is off.
        { "the data's checksum changed", png => Changed(png, -1) },
        { "the checksum changed, alone in the last chunk", png => Changed(LastChunkOnlyChecksum(), -1) },
        { "an unknown filter type", png => UnknownFilter() },
        { "zero width", png => Changed(png, 16 + 3, 0) },
        { "bit depth 3", png => Changed(png, 24, 3) },
        // Fits the pixel array's bounds, but its 16-bit rows would not fit a buffer.
        { "rows too long to hold", png => Sized(png, 0x1FFFFFF0, 1, 16) },
    };

    /// <summary>
    /// Rewrites the header of a copy and leaves the rest as it was. With width 0x1FFFFFF0 the RGBA
    /// pixels take 2,147,483,584 bytes, just under the int limit, but a row of four 16-bit channels
    /// needs 4,294,967,168.
    /// </summary>
    static byte[] Sized(byte[] png, int width, int height, byte depth)
    {
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        copy[24] = depth;
        return copy;
    }

    static byte[] LastChunkOnlyChecksum()
    {
        var maker = new PngMaker { Width = 40, Height = 30, LastChunk = 4 };
        return maker.Encode(maker.RandomSamples(9, smooth: true));
    }

    /// <param name="at">The byte to change; -1: the data's checksum (its last byte, before the chunk's CRC).</param>
    static byte[] Changed(byte[] png, int at, byte? to = null)
    {
        var copy = (byte[])png.Clone();
        // Steps back from the IEND letters over that chunk's length (4) and the previous chunk's
        // CRC (4) to the last data byte (1). This needs IEND to follow the data directly, as
        // PngMaker writes it.
        if (at < 0)
            at = png.AsSpan().LastIndexOf("IEND"u8) - 4 - 4 - 1;
        copy[at] = to ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }

    static byte[] UnknownFilter()
    {
        // PNG defines filters 0 to 4. The cycle of four puts type 5 on rows 3 and 7, so three good
        // rows come first.
        var maker = new PngMaker { Width = 8, Height = 8, Filters = [1, 1, 1, 5] };
        return maker.Encode(maker.RandomSamples(3));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_naming_the_file_in_every_way(string damage, Func<byte[], byte[]> spoil)
    {
        var bad = spoil(Sample());
        foreach (var way in allWays)
        {
            // Throws accepts this exact type only, so an index or overflow error escaping from the
            // decoder fails the test.
            var e = Assert.Throws<AssetFormatException>(() => PngDecoder.Decode("t", bad, "Art/Sheet.png", way));
            Assert.Equal("Art/Sheet.png", e.File);
            Assert.True(e.Message.StartsWith("Art/Sheet.png: ", StringComparison.Ordinal), $"{damage}, {way}: {e.Message}");
        }
    }

    [Fact]
    public void Loading_a_damaged_file_reports_its_path()
    {
        using var temp = new TempDir();
        var file = Path.Combine(temp.Path, "Cut.png");
        var png = Sample();
        // Half the length lies well past the header, inside the image data, which is why the
        // message below can be compared whole.
        File.WriteAllBytes(file, png[..(png.Length / 2)]);

        var e = Assert.Throws<AssetFormatException>(() => ImageDecoder.Load(file));

        Assert.Equal(file + ": the image data is truncated.", e.Message);
    }
}
