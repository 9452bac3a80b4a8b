/*
 * Each row arrives without its filter byte, and Expand picks a loop by colour type and bit depth
 * that writes one packed 32-bit value per pixel. PngDecoder calls it with step 1 for ordinary rows
 * and with the pass spacing for interlaced ones. The loops depend on ReadImageHeader having
 * refused other type and depth pairs, and on ReadHeader having ensured a palette where one is
 * needed. ExpandOpaqueRgb is a head start for plain 8-bit RGB; the scalar loop finishes what it
 * leaves.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>Expands one unfiltered PNG row of any format to 8-bit RGBA pixels.</summary>
internal static class PngPixels
{
    /// <summary>
    /// Arguments must lie in 0 to 255, as nothing is masked. Rgba(255, 128, 0, 255) is 0xFF0080FF,
    /// stored on a little-endian machine as the bytes 255, 128, 0, 255.
    /// </summary>
    static uint Rgba(int r, int g, int b, int a) => (uint)r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>
    /// Writes <paramref name="count"/> pixels of <paramref name="row"/> to <paramref name="dest"/>, every
    /// <paramref name="step"/>-th pixel from its start (the spacing of an interlace pass).
    /// </summary>
    public static void Expand(PngHeader h, ReadOnlySpan<byte> row, int count, Span<byte> dest, int step)
    {
        // A view of the same memory, so indexes below count pixels, not bytes.
        var output = MemoryMarshal.Cast<byte, uint>(dest);
        var key = h.HasKey;
        switch (h.ColorType, h.BitDepth)
        {
            case (0, 16):
                for (var i = 0; i < count; i++)
                {
                    var g = row[i * 2];
                    // The key is matched on all 16 bits although only the high byte is kept: with
                    // key 0x1234, a sample of 0x1235 stays opaque even though both become gray
                    // 0x12.
                    var a = key && (g << 8 | row[i * 2 + 1]) == h.KeyR ? 0 : 255;
                    output[i * step] = Rgba(g, g, g, a);
                }

                break;
            case (0, _):
                {
                    var depth = h.BitDepth;
                    // Gives 255, 85, 17 and 1 for depths 1, 2, 4 and 8, so the highest level
                    // always becomes 255.
                    var scale = 255 / ((1 << depth) - 1);
                    var perByte = 8 / depth;
                    var mask = (1 << depth) - 1;
                    for (var i = 0; i < count; i++)
                    {
                        // The leftmost pixel sits in the highest bits. At depth 2, byte 0x1B and i
                        // = 2 shift by 2, giving v = 2 and gray 170.
                        var v = row[i / perByte] >> (8 - depth - i % perByte * depth) & mask;
                        var g = v * scale;
                        // The key is compared with the raw level, before scaling, since it is
                        // stored at the file's depth.
                        output[i * step] = Rgba(g, g, g, key && v == h.KeyR ? 0 : 255);
                    }

                    break;
                }

            case (2, 8):
                // The vector path writes adjacent opaque pixels, so it is used only without a key
                // and at step 1; the loop resumes at the count it returns.
                for (var i = key || step != 1 ? 0 : ExpandOpaqueRgb(row, output, count); i < count; i++)
                {
                    int r = row[i * 3], g = row[i * 3 + 1], b = row[i * 3 + 2];
                    var a = key && r == h.KeyR && g == h.KeyG && b == h.KeyB ? 0 : 255;
                    output[i * step] = Rgba(r, g, b, a);
                }

                break;
            case (2, _):
                for (var i = 0; i < count; i++)
                {
                    var s = row.Slice(i * 6, 6);
                    var a = key && (s[0] << 8 | s[1]) == h.KeyR && (s[2] << 8 | s[3]) == h.KeyG && (s[4] << 8 | s[5]) == h.KeyB ? 0 : 255;
                    output[i * step] = Rgba(s[0], s[2], s[4], a);
                }

                break;
            case (3, _):
                {
                    var palette = h.Palette!;
                    var depth = h.BitDepth;
                    if (depth == 8)
                    {
                        for (var i = 0; i < count; i++)
                            output[i * step] = palette[row[i]];
                        break;
                    }

                    // Same bit unpacking as for gray, but the value is an index and must not be
                    // scaled.
                    var perByte = 8 / depth;
                    var mask = (1 << depth) - 1;
                    for (var i = 0; i < count; i++)
                        output[i * step] = palette[row[i / perByte] >> (8 - depth - i % perByte * depth) & mask];
                    break;
                }

            case (4, 8):
                for (var i = 0; i < count; i++)
                {
                    var g = row[i * 2];
                    output[i * step] = Rgba(g, g, g, row[i * 2 + 1]);
                }

                break;
            case (4, _):
                for (var i = 0; i < count; i++)
                {
                    // Samples are two bytes each, so offsets 0 and 2 are the high bytes of gray
                    // and alpha.
                    var g = row[i * 4];
                    output[i * step] = Rgba(g, g, g, row[i * 4 + 2]);
                }

                break;
            case (6, 8):
                {
                    // The bytes are already in output order. Only interlaced images reach this
                    // case, as Decode unfilters other 8-bit RGBA in place.
                    var input = MemoryMarshal.Cast<byte, uint>(row);
                    for (var i = 0; i < count; i++)
                        output[i * step] = input[i];
                    break;
                }

            // Only 16-bit RGBA is left here: 8 bytes a pixel, with the high bytes at even offsets.
            default:
                for (var i = 0; i < count; i++)
                    output[i * step] = Rgba(row[i * 8], row[i * 8 + 2], row[i * 8 + 4], row[i * 8 + 6]);
                break;
        }
    }

    // Four RGB pixels a step: one shuffle spreads twelve bytes over sixteen and the alpha bytes are set. It stops
    // where a sixteen-byte load would pass the row's end; the caller's loop does the rest.
    static int ExpandOpaqueRgb(ReadOnlySpan<byte> row, Span<uint> output, int count)
    {
        if (!Vector128.IsHardwareAccelerated)
            return 0;
        // Index 255 is out of range, which Shuffle turns into 0, leaving the fourth byte free for
        // the alpha bits.
        var spread = Vector128.Create((byte)0, 1, 2, 255, 3, 4, 5, 255, 6, 7, 8, 255, 9, 10, 11, 255);
        var alpha = Vector128.Create(0xFF000000u).AsByte();
        ref var from = ref MemoryMarshal.GetReference(row);
        ref var to = ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetReference(output));
        var i = 0;
        // Each step uses 12 bytes but loads 16. For 8 pixels in 24 bytes, i = 0 passes, while i =
        // 4 would need 28 bytes, so 4 is returned and the caller does the rest.
        for (; i + 4 <= count && i * 3 + 16 <= row.Length; i += 4)
            (Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)(i * 3)), spread) | alpha).StoreUnsafe(ref to, (nuint)(i * 4));
        return i;
    }
}
