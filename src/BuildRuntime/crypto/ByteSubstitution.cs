using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace BuildRuntime.Crypto;

/// <summary>
/// In-place substitution of every byte through a 256-entry table: the kernel of all table ciphers.
/// Uses 128-entry byte permutes where the processor has AVX-512 VBMI, 16-entry shuffles where it has
/// AVX2 (x86) or AdvSimd (ARM), and a scalar loop otherwise.
/// </summary>
public static class ByteSubstitution
{
    public const int TableSize = 256;

    /// <summary>data[i] = table[data[i]] for every i.</summary>
    /// <exception cref="ArgumentException">The table does not have 256 entries.</exception>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> table)
    {
        CheckTable(table);
        if (Avx512Vbmi.IsSupported && data.Length >= Vector512<byte>.Count)
            ApplyAvx512Vbmi(data, table);
        // The AVX2 kernel takes 32 bytes, but below 64 building its rows costs what it saves on the scalar loop.
        else if (Avx2.IsSupported && data.Length >= Vector256<byte>.Count * 2)
            ApplyAvx2(data, table);
        // On x86 without AVX2 the portable shuffle needs fix-ups that make it slower than the scalar loop.
        else if (AdvSimd.IsSupported && data.Length >= Vector128<byte>.Count * 2)
            ApplyVector128(data, table);
        else
            ApplyScalar(data, table);
    }

    /// <summary>data[i] = table[data[i] XOR key] for every i.</summary>
    public static void ApplyAfterXor(Span<byte> data, ReadOnlySpan<byte> table, byte key)
    {
        CheckTable(table);
        Span<byte> composed = stackalloc byte[TableSize];
        for (int b = 0; b < TableSize; b++)
            composed[b] = table[b ^ key];
        Apply(data, composed);
    }

    /// <summary>data[i] = table[data[i]] XOR key for every i: the inverse of <see cref="ApplyAfterXor"/> under the inverse table.</summary>
    public static void ApplyThenXor(Span<byte> data, ReadOnlySpan<byte> table, byte key)
    {
        CheckTable(table);
        Span<byte> composed = stackalloc byte[TableSize];
        for (int b = 0; b < TableSize; b++)
            composed[b] = (byte)(table[b] ^ key);
        Apply(data, composed);
    }

    /// <summary>Writes the inverse permutation of <paramref name="table"/>: inverse[table[i]] = i.</summary>
    /// <exception cref="ArgumentException">A span does not have 256 entries, or the table is not a permutation.</exception>
    public static void Invert(ReadOnlySpan<byte> table, Span<byte> inverse)
    {
        CheckTable(table);
        if (inverse.Length != TableSize)
            throw new ArgumentException("The inverse table must have 256 entries.", nameof(inverse));
        Span<bool> seen = stackalloc bool[TableSize];
        for (int i = 0; i < TableSize; i++)
        {
            byte v = table[i];
            if (seen[v])
                throw new ArgumentException($"The table maps two bytes to {v}; it is not a permutation.", nameof(table));
            seen[v] = true;
            inverse[v] = (byte)i;
        }
    }

    public static byte[] Invert(ReadOnlySpan<byte> table)
    {
        var inverse = new byte[TableSize];
        Invert(table, inverse);
        return inverse;
    }

    static void CheckTable(ReadOnlySpan<byte> table)
    {
        if (table.Length != TableSize)
            throw new ArgumentException($"A substitution table has 256 entries, not {table.Length}.", nameof(table));
    }

    internal static void ApplyScalar(Span<byte> data, ReadOnlySpan<byte> table)
    {
        ref byte t = ref MemoryMarshal.GetReference(table);
        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint n = (nuint)data.Length, i = 0;
        for (; i + 4 <= n; i += 4)
        {
            Unsafe.Add(ref d, i) = Unsafe.Add(ref t, Unsafe.Add(ref d, i));
            Unsafe.Add(ref d, i + 1) = Unsafe.Add(ref t, Unsafe.Add(ref d, i + 1));
            Unsafe.Add(ref d, i + 2) = Unsafe.Add(ref t, Unsafe.Add(ref d, i + 2));
            Unsafe.Add(ref d, i + 3) = Unsafe.Add(ref t, Unsafe.Add(ref d, i + 3));
        }
        for (; i < n; i++)
            Unsafe.Add(ref d, i) = Unsafe.Add(ref t, Unsafe.Add(ref d, i));
    }

    // The table is 4 vectors of 64 bytes. One permute looks up 128 entries by the low 7 bits of
    // each byte, so two of them cover the halves of the table and a blend on bit 7 picks one.
    // The last, partial vector is taken from the input before the loop and written after it: the
    // bytes it shares with the loop's last vector get the same result twice.
    internal static void ApplyAvx512Vbmi(Span<byte> data, ReadOnlySpan<byte> table)
    {
        nuint n = (nuint)data.Length;
        if (n < (nuint)Vector512<byte>.Count)
        {
            ApplyScalar(data, table);
            return;
        }
        ref byte t = ref MemoryMarshal.GetReference(table);
        Vector512<byte> t0 = Vector512.LoadUnsafe(ref t, 0), t1 = Vector512.LoadUnsafe(ref t, 64);
        Vector512<byte> t2 = Vector512.LoadUnsafe(ref t, 128), t3 = Vector512.LoadUnsafe(ref t, 192);

        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint last = n - (nuint)Vector512<byte>.Count;
        Vector512<byte> tail = Vector512.LoadUnsafe(ref d, last);
        nuint i = 0;
        for (; i + 4 * (nuint)Vector512<byte>.Count <= n; i += 4 * (nuint)Vector512<byte>.Count)
        {
            Vector512<byte> a = Vector512.LoadUnsafe(ref d, i);
            Vector512<byte> b = Vector512.LoadUnsafe(ref d, i + 64);
            Vector512<byte> c = Vector512.LoadUnsafe(ref d, i + 128);
            Vector512<byte> e = Vector512.LoadUnsafe(ref d, i + 192);
            Lookup512(a, t0, t1, t2, t3).StoreUnsafe(ref d, i);
            Lookup512(b, t0, t1, t2, t3).StoreUnsafe(ref d, i + 64);
            Lookup512(c, t0, t1, t2, t3).StoreUnsafe(ref d, i + 128);
            Lookup512(e, t0, t1, t2, t3).StoreUnsafe(ref d, i + 192);
        }
        for (; i <= last; i += (nuint)Vector512<byte>.Count)
            Lookup512(Vector512.LoadUnsafe(ref d, i), t0, t1, t2, t3).StoreUnsafe(ref d, i);
        if (i < n)
            Lookup512(tail, t0, t1, t2, t3).StoreUnsafe(ref d, last);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<byte> Lookup512(Vector512<byte> x, Vector512<byte> t0, Vector512<byte> t1, Vector512<byte> t2, Vector512<byte> t3) =>
        Avx512BW.BlendVariable(Avx512Vbmi.PermuteVar64x8x2(t0, x, t1), Avx512Vbmi.PermuteVar64x8x2(t2, x, t3), x);

    // The table is 16 rows of 16 bytes; a shuffle looks up one row by the low nibble and gives 0
    // where the index byte has bit 7 set. Bits 4 and 5 of a byte pick one of 4 groups; within a
    // group, bits 6 and 7 pick the row (q = byte >> 6). Four shuffles per group, all at indices with
    // the byte's low nibble, are on for these quarters: x itself for q < 2, x + 64 for q = 0 or 3,
    // max(x, x + 64) for q = 0, x XOR 0x80 for q > 1; the group's rows are combined so that the
    // XOR of the terms that are on is the row of every quarter. Two levels of blends on bits 4 and
    // 5 then pick the group. That is 36 operations a vector, the fewest of the shapes measured
    // (blends share a port with the shuffles, so no shape with more of them), and the two masks
    // come from 16-bit multiplies, which leave the shuffle ports alone.
    // Sixteen rows do not fit the registers beside the indices, and a spill the JIT places lands in
    // a stack slot whose 32-byte alignment depends on the caller, which swings the speed. So the
    // rows, the constants and the one vector that does not fit sit in a buffer aligned here. A
    // round takes two vectors, so each row is loaded once for 64 bytes.
    [SkipLocalsInit]
    internal static unsafe void ApplyAvx2(Span<byte> data, ReadOnlySpan<byte> table)
    {
        nuint n = (nuint)data.Length;
        if (n < (nuint)Vector256<byte>.Count)
        {
            ApplyScalar(data, table);
            return;
        }
        // 16 rows, 4 constants, 2 spilled vectors.
        byte* raw = stackalloc byte[(16 + 4 + 2) * 32 + 31];
        Vector256<byte>* b = (Vector256<byte>*)(((nuint)raw + 31) & ~(nuint)31);
        ref byte t = ref MemoryMarshal.GetReference(table);
        for (int g = 0; g < 4; g++)
        {
            Vector256<byte> q0 = Row256(ref t, g), q1 = Row256(ref t, 4 + g), q2 = Row256(ref t, 8 + g), q3 = Row256(ref t, 12 + g);
            b[4 * g] = q0 ^ q1 ^ q2 ^ q3;
            b[4 * g + 1] = q1;
            b[4 * g + 2] = q3 ^ q2;
            b[4 * g + 3] = q2;
        }
        b[C64] = Vector256.Create((byte)64);
        b[C80] = Vector256.Create((byte)0x80);
        b[Times8] = Vector256.Create((short)8).AsByte();
        b[Times4] = Vector256.Create((short)4).AsByte();

        fixed (byte* d = data)
        {
            // The last, partial vector is taken before the loop and written after it: the bytes it
            // shares with the loop's last vector get the same result twice.
            nuint last = n - (nuint)Vector256<byte>.Count;
            Vector256<byte> tail = Avx.LoadVector256(d + last);
            byte* p = d, end = d + (n & ~(nuint)63);
            for (; p < end; p += 64)
                Lookup256x2(p, b);
            if ((nuint)(p - d) <= last)
            {
                Avx.Store(p, Lookup256(Avx.LoadVector256(p), b));
                p += Vector256<byte>.Count;
            }
            if (p < d + n)
                Avx.Store(d + last, Lookup256(tail, b));
        }
    }

    // Slots of the aligned buffer after the 16 rows.
    const int C64 = 16, C80 = 17, Times8 = 18, Times4 = 19, Spill = 20;

    // Two vectors at once. Groups 2 and 3 go first and their blend waits in the buffer: the indices
    // of both vectors, the masks and the inputs fill the registers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void Lookup256x2(byte* p, Vector256<byte>* b)
    {
        Vector256<byte> xa = Avx.LoadVector256(p), xb = Avx.LoadVector256(p + 32);
        Vector256<byte> va = Avx2.Add(xa, Load(b + C64)), vb = Avx2.Add(xb, Load(b + C64));
        Vector256<byte> ma = Avx2.Max(xa, va), mb = Avx2.Max(xb, vb);
        Vector256<byte> ja = Avx2.Xor(xa, Load(b + C80)), jb = Avx2.Xor(xb, Load(b + C80));

        Vector256<byte> r = Load(b + 8);
        Vector256<byte> g2a = Avx2.Shuffle(r, ma), g2b = Avx2.Shuffle(r, mb);
        r = Load(b + 9); g2a ^= Avx2.Shuffle(r, xa); g2b ^= Avx2.Shuffle(r, xb);
        r = Load(b + 10); g2a ^= Avx2.Shuffle(r, va); g2b ^= Avx2.Shuffle(r, vb);
        r = Load(b + 11); g2a ^= Avx2.Shuffle(r, ja); g2b ^= Avx2.Shuffle(r, jb);
        r = Load(b + 12);
        Vector256<byte> g3a = Avx2.Shuffle(r, ma), g3b = Avx2.Shuffle(r, mb);
        r = Load(b + 13); g3a ^= Avx2.Shuffle(r, xa); g3b ^= Avx2.Shuffle(r, xb);
        r = Load(b + 14); g3a ^= Avx2.Shuffle(r, va); g3b ^= Avx2.Shuffle(r, vb);
        r = Load(b + 15); g3a ^= Avx2.Shuffle(r, ja); g3b ^= Avx2.Shuffle(r, jb);
        // Times 8 in 16-bit lanes moves bit 4 of every byte to its bit 7, all a blend reads.
        Vector256<byte> m4a = Mask(xa, b + Times8), m4b = Mask(xb, b + Times8);
        Avx.StoreAligned((byte*)(b + Spill), Avx2.BlendVariable(g2a, g3a, m4a));
        Avx.StoreAligned((byte*)(b + Spill + 1), Avx2.BlendVariable(g2b, g3b, m4b));

        r = Load(b);
        Vector256<byte> g0a = Avx2.Shuffle(r, ma), g0b = Avx2.Shuffle(r, mb);
        r = Load(b + 1); g0a ^= Avx2.Shuffle(r, xa); g0b ^= Avx2.Shuffle(r, xb);
        r = Load(b + 2); g0a ^= Avx2.Shuffle(r, va); g0b ^= Avx2.Shuffle(r, vb);
        r = Load(b + 3); g0a ^= Avx2.Shuffle(r, ja); g0b ^= Avx2.Shuffle(r, jb);
        r = Load(b + 4);
        Vector256<byte> g1a = Avx2.Shuffle(r, ma), g1b = Avx2.Shuffle(r, mb);
        r = Load(b + 5); g1a ^= Avx2.Shuffle(r, xa); g1b ^= Avx2.Shuffle(r, xb);
        r = Load(b + 6); g1a ^= Avx2.Shuffle(r, va); g1b ^= Avx2.Shuffle(r, vb);
        r = Load(b + 7); g1a ^= Avx2.Shuffle(r, ja); g1b ^= Avx2.Shuffle(r, jb);
        Vector256<byte> m5a = Mask(xa, b + Times4), m5b = Mask(xb, b + Times4);
        Avx.Store(p, Avx2.BlendVariable(Avx2.BlendVariable(g0a, g1a, m4a), Load(b + Spill), m5a));
        Avx.Store(p + 32, Avx2.BlendVariable(Avx2.BlendVariable(g0b, g1b, m4b), Load(b + Spill + 1), m5b));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe Vector256<byte> Lookup256(Vector256<byte> x, Vector256<byte>* b)
    {
        Vector256<byte> v = Avx2.Add(x, Load(b + C64));
        Vector256<byte> m = Avx2.Max(x, v), j = Avx2.Xor(x, Load(b + C80));
        Vector256<byte> m4 = Mask(x, b + Times8);
        Vector256<byte> lo = Avx2.BlendVariable(Group256(b, m, x, v, j), Group256(b + 4, m, x, v, j), m4);
        Vector256<byte> hi = Avx2.BlendVariable(Group256(b + 8, m, x, v, j), Group256(b + 12, m, x, v, j), m4);
        return Avx2.BlendVariable(lo, hi, Mask(x, b + Times4));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe Vector256<byte> Group256(Vector256<byte>* rows, Vector256<byte> m, Vector256<byte> x, Vector256<byte> v, Vector256<byte> j) =>
        Avx2.Shuffle(Load(rows), m) ^ Avx2.Shuffle(Load(rows + 1), x)
        ^ (Avx2.Shuffle(Load(rows + 2), v) ^ Avx2.Shuffle(Load(rows + 3), j));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe Vector256<byte> Mask(Vector256<byte> x, Vector256<byte>* factor) =>
        Avx2.MultiplyLow(x.AsInt16(), Load(factor).AsInt16()).AsByte();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe Vector256<byte> Load(Vector256<byte>* v) => Avx.LoadAlignedVector256((byte*)v);

    // A tree of blends over the 16 rows with portable 128-bit operations, for ARM.
    internal static void ApplyVector128(Span<byte> data, ReadOnlySpan<byte> table)
    {
        ref byte t = ref MemoryMarshal.GetReference(table);
        Vector128<byte> r0 = Row128(ref t, 0), r1 = Row128(ref t, 1), r2 = Row128(ref t, 2), r3 = Row128(ref t, 3);
        Vector128<byte> r4 = Row128(ref t, 4), r5 = Row128(ref t, 5), r6 = Row128(ref t, 6), r7 = Row128(ref t, 7);
        Vector128<byte> r8 = Row128(ref t, 8), r9 = Row128(ref t, 9), r10 = Row128(ref t, 10), r11 = Row128(ref t, 11);
        Vector128<byte> r12 = Row128(ref t, 12), r13 = Row128(ref t, 13), r14 = Row128(ref t, 14), r15 = Row128(ref t, 15);
        Vector128<byte> lowNibble = Vector128.Create((byte)0x0F);
        Vector128<byte> m4 = Vector128.Create((byte)0x10), m5 = Vector128.Create((byte)0x20);
        Vector128<byte> m6 = Vector128.Create((byte)0x40), m7 = Vector128.Create((byte)0x80);

        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint n = (nuint)data.Length, i = 0;
        for (; i + (nuint)Vector128<byte>.Count <= n; i += (nuint)Vector128<byte>.Count)
        {
            Vector128<byte> x = Vector128.LoadUnsafe(ref d, i);
            Vector128<byte> lo = x & lowNibble;
            Vector128<byte> bit4 = Vector128.Equals(x & m4, m4);
            Vector128<byte> bit5 = Vector128.Equals(x & m5, m5);
            Vector128<byte> bit6 = Vector128.Equals(x & m6, m6);
            Vector128<byte> bit7 = Vector128.Equals(x & m7, m7);

            Vector128<byte> a0 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r1, lo), Vector128.Shuffle(r0, lo));
            Vector128<byte> a1 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r3, lo), Vector128.Shuffle(r2, lo));
            Vector128<byte> a2 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r5, lo), Vector128.Shuffle(r4, lo));
            Vector128<byte> a3 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r7, lo), Vector128.Shuffle(r6, lo));
            Vector128<byte> a4 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r9, lo), Vector128.Shuffle(r8, lo));
            Vector128<byte> a5 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r11, lo), Vector128.Shuffle(r10, lo));
            Vector128<byte> a6 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r13, lo), Vector128.Shuffle(r12, lo));
            Vector128<byte> a7 = Vector128.ConditionalSelect(bit4, Vector128.Shuffle(r15, lo), Vector128.Shuffle(r14, lo));

            Vector128<byte> b0 = Vector128.ConditionalSelect(bit5, a1, a0);
            Vector128<byte> b1 = Vector128.ConditionalSelect(bit5, a3, a2);
            Vector128<byte> b2 = Vector128.ConditionalSelect(bit5, a5, a4);
            Vector128<byte> b3 = Vector128.ConditionalSelect(bit5, a7, a6);

            Vector128<byte> c0 = Vector128.ConditionalSelect(bit6, b1, b0);
            Vector128<byte> c1 = Vector128.ConditionalSelect(bit6, b3, b2);

            Vector128.ConditionalSelect(bit7, c1, c0).StoreUnsafe(ref d, i);
        }
        ApplyScalar(data[(int)i..], table);
    }

    static Vector256<byte> Row256(ref byte table, int row)
    {
        Vector128<byte> r = Vector128.LoadUnsafe(ref table, (nuint)(row * 16));
        return Vector256.Create(r, r);
    }

    static Vector128<byte> Row128(ref byte table, int row) => Vector128.LoadUnsafe(ref table, (nuint)(row * 16));
}
