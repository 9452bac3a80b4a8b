using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Undoes PNG row filters in place. Up runs on whole vectors; Sub on four-byte pixels (8-bit RGBA, the common
/// case for sprites), Average and Paeth on three- and four-byte pixels (8-bit RGB too) run on vector registers a
/// pixel at a time; every other pixel size, and machines without vector units, take the byte loop.
/// </summary>
internal static class PngFilters
{
    /// <summary>Reverses <paramref name="filter"/> on <paramref name="row"/>, given the already restored row above.</summary>
    /// <returns>False for a filter type PNG does not define.</returns>
    public static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> prior, int bpp, bool vector = true)
    {
        if (row.IsEmpty)
            return filter <= 4;
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var p = ref MemoryMarshal.GetReference(prior);
        var n = row.Length;
        var v = vector && bpp is 3 or 4 && Vector128.IsHardwareAccelerated;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                if (v && bpp == 4)
                    Sub4(ref r, n);
                else
                    SubScalar(ref r, n, bpp);
                return true;
            case 2:
                Up(ref r, ref p, n, vector);
                return true;
            case 3:
                if (v)
                    AveragePixels(ref r, ref p, n, bpp);
                else
                    AverageScalar(ref r, ref p, 0, n, bpp);
                return true;
            case 4:
                if (v)
                    PaethPixels(ref r, ref p, n, bpp);
                else
                    PaethScalar(ref r, ref p, 0, n, bpp);
                return true;
            default:
                return false;
        }
    }

    static void SubScalar(ref byte r, int n, int bpp)
    {
        for (var i = bpp; i < n; i++)
            Unsafe.Add(ref r, i) += Unsafe.Add(ref r, i - bpp);
    }

    static void Up(ref byte r, ref byte p, int n, bool vector)
    {
        var i = 0;
        if (vector && Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= n; i += 32)
                Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref r, (nuint)i) + Vector256.LoadUnsafe(ref p, (nuint)i), ref r, (nuint)i);
        }

        if (vector && Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= n; i += 16)
                Vector128.StoreUnsafe(Vector128.LoadUnsafe(ref r, (nuint)i) + Vector128.LoadUnsafe(ref p, (nuint)i), ref r, (nuint)i);
        }

        for (; i < n; i++)
            Unsafe.Add(ref r, i) += Unsafe.Add(ref p, i);
    }

    static void AverageScalar(ref byte r, ref byte p, int from, int n, int bpp)
    {
        var i = from;
        for (; i < bpp && i < n; i++)
            Unsafe.Add(ref r, i) += (byte)(Unsafe.Add(ref p, i) >> 1);
        for (; i < n; i++)
            Unsafe.Add(ref r, i) += (byte)((Unsafe.Add(ref r, i - bpp) + Unsafe.Add(ref p, i)) >> 1);
    }

    static void PaethScalar(ref byte r, ref byte p, int from, int n, int bpp)
    {
        var i = from;
        for (; i < bpp && i < n; i++)
            Unsafe.Add(ref r, i) += Unsafe.Add(ref p, i);
        for (; i < n; i++)
        {
            int a = Unsafe.Add(ref r, i - bpp), b = Unsafe.Add(ref p, i), c = Unsafe.Add(ref p, i - bpp);
            int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
            var pred = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            Unsafe.Add(ref r, i) += (byte)pred;
        }
    }

    // Sub on four-byte pixels: a prefix sum of pixels, four at a time, carrying the last one along.
    static void Sub4(ref byte r, int n)
    {
        var carry = Vector128<byte>.Zero;
        var i = 0;
        for (; i + 16 <= n; i += 16)
        {
            var x = Vector128.LoadUnsafe(ref r, (nuint)i);
            x += ShiftUp(x, 4);
            x += ShiftUp(x, 8);
            x += carry;
            x.StoreUnsafe(ref r, (nuint)i);
            carry = Vector128.Shuffle(x.AsUInt32(), Vector128.Create(3u)).AsByte();
        }

        for (; i < n; i++)
            Unsafe.Add(ref r, i) += i >= 4 ? Unsafe.Add(ref r, i - 4) : (byte)0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<byte> ShiftUp(Vector128<byte> x, [ConstantExpected] byte bytes)
    {
        if (Sse2.IsSupported)
            return Sse2.ShiftLeftLogical128BitLane(x, bytes);
        return bytes == 4
            ? Vector128.Shuffle(x, Vector128.Create((byte)255, 255, 255, 255, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11))
            : Vector128.Shuffle(x, Vector128.Create((byte)255, 255, 255, 255, 255, 255, 255, 255, 0, 1, 2, 3, 4, 5, 6, 7));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<short> Load4(ref byte at, int i) =>
        Vector128.WidenLower(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref at, i))).AsByte()).AsInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store4(ref byte at, int i, Vector128<short> x) =>
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, i), Vector128.Narrow(x.AsUInt16(), x.AsUInt16()).AsUInt32().ToScalar());

    // Average and Paeth depend on the pixel just restored, so they go one pixel (16-bit lanes) at a time; the
    // parts that only need the row above are worked out off that chain. Each step moves four bytes: for
    // three-byte pixels the fourth lane predicts nothing, so it writes back the next pixel's byte as it was,
    // and the last pixel, whose fourth byte lies past the row, is left to the byte loop.
    static void AveragePixels(ref byte r, ref byte p, int n, int bpp)
    {
        var mask = Vector128.Create((short)0xFF);
        var keep = bpp == 4 ? Vector128<short>.AllBitsSet : Vector128.Create(-1, -1, -1, 0, 0, 0, 0, 0);
        var a = Vector128<short>.Zero;
        var i = 0;
        for (; i + 4 <= n; i += bpp)
        {
            var b = Load4(ref p, i);
            var x = Load4(ref r, i);
            a = (x + (((a + b) >>> 1) & keep)) & mask;
            Store4(ref r, i, a);
        }

        AverageScalar(ref r, ref p, i, n, bpp);
    }

    static void PaethPixels(ref byte r, ref byte p, int n, int bpp)
    {
        var mask = Vector128.Create((short)0xFF);
        var keep = bpp == 4 ? Vector128<short>.AllBitsSet : Vector128.Create(-1, -1, -1, 0, 0, 0, 0, 0);
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        var i = 0;
        for (; i + 4 <= n; i += bpp)
        {
            var b = Load4(ref p, i);
            var x = Load4(ref r, i);
            var bc = b - c;
            var pa = Vector128.Abs(bc);
            var ac = a - c;
            var pb = Vector128.Abs(ac);
            var pc = Vector128.Abs(ac + bc);
            var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var takeB = Vector128.LessThanOrEqual(pb, pc);
            var pred = Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
            a = (x + (pred & keep)) & mask;
            Store4(ref r, i, a);
            c = b;
        }

        PaethScalar(ref r, ref p, i, n, bpp);
    }
}
