using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace BuildRuntime.Crypto;

/// <summary>
/// In-place substitution of every byte through a 256-entry table: the kernel of all table ciphers.
/// Uses 16-entry shuffles where the processor has them, and a scalar loop otherwise.
/// </summary>
public static class ByteSubstitution
{
    public const int TableSize = 256;

    /// <summary>data[i] = table[data[i]] for every i.</summary>
    /// <exception cref="ArgumentException">The table does not have 256 entries.</exception>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> table)
    {
        CheckTable(table);
        if (Avx2.IsSupported && data.Length >= Vector256<byte>.Count * 2)
            ApplyAvx2(data, table);
        else if (Vector128.IsHardwareAccelerated && data.Length >= Vector128<byte>.Count * 2)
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

    // The table is 16 rows of 16 bytes. Each vector is looked up in all 16 rows by its low
    // nibble, then the right row is picked by a tree of blends on bits 4, 5, 6 and 7.
    internal static void ApplyAvx2(Span<byte> data, ReadOnlySpan<byte> table)
    {
        ref byte t = ref MemoryMarshal.GetReference(table);
        Vector256<byte> r0 = Row256(ref t, 0), r1 = Row256(ref t, 1), r2 = Row256(ref t, 2), r3 = Row256(ref t, 3);
        Vector256<byte> r4 = Row256(ref t, 4), r5 = Row256(ref t, 5), r6 = Row256(ref t, 6), r7 = Row256(ref t, 7);
        Vector256<byte> r8 = Row256(ref t, 8), r9 = Row256(ref t, 9), r10 = Row256(ref t, 10), r11 = Row256(ref t, 11);
        Vector256<byte> r12 = Row256(ref t, 12), r13 = Row256(ref t, 13), r14 = Row256(ref t, 14), r15 = Row256(ref t, 15);
        Vector256<byte> lowNibble = Vector256.Create((byte)0x0F);

        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint n = (nuint)data.Length, i = 0;
        for (; i + (nuint)Vector256<byte>.Count <= n; i += (nuint)Vector256<byte>.Count)
        {
            Vector256<byte> x = Vector256.LoadUnsafe(ref d, i);
            Vector256<byte> lo = Avx2.And(x, lowNibble);
            // Shifting 16-bit lanes moves bit k of every byte to bit 7 of the same byte, which is all a blend reads.
            Vector256<byte> bit4 = Avx2.ShiftLeftLogical(x.AsUInt16(), 3).AsByte();
            Vector256<byte> bit5 = Avx2.ShiftLeftLogical(x.AsUInt16(), 2).AsByte();
            Vector256<byte> bit6 = Avx2.ShiftLeftLogical(x.AsUInt16(), 1).AsByte();

            Vector256<byte> a0 = Avx2.BlendVariable(Avx2.Shuffle(r0, lo), Avx2.Shuffle(r1, lo), bit4);
            Vector256<byte> a1 = Avx2.BlendVariable(Avx2.Shuffle(r2, lo), Avx2.Shuffle(r3, lo), bit4);
            Vector256<byte> a2 = Avx2.BlendVariable(Avx2.Shuffle(r4, lo), Avx2.Shuffle(r5, lo), bit4);
            Vector256<byte> a3 = Avx2.BlendVariable(Avx2.Shuffle(r6, lo), Avx2.Shuffle(r7, lo), bit4);
            Vector256<byte> a4 = Avx2.BlendVariable(Avx2.Shuffle(r8, lo), Avx2.Shuffle(r9, lo), bit4);
            Vector256<byte> a5 = Avx2.BlendVariable(Avx2.Shuffle(r10, lo), Avx2.Shuffle(r11, lo), bit4);
            Vector256<byte> a6 = Avx2.BlendVariable(Avx2.Shuffle(r12, lo), Avx2.Shuffle(r13, lo), bit4);
            Vector256<byte> a7 = Avx2.BlendVariable(Avx2.Shuffle(r14, lo), Avx2.Shuffle(r15, lo), bit4);

            Vector256<byte> b0 = Avx2.BlendVariable(a0, a1, bit5);
            Vector256<byte> b1 = Avx2.BlendVariable(a2, a3, bit5);
            Vector256<byte> b2 = Avx2.BlendVariable(a4, a5, bit5);
            Vector256<byte> b3 = Avx2.BlendVariable(a6, a7, bit5);

            Vector256<byte> c0 = Avx2.BlendVariable(b0, b1, bit6);
            Vector256<byte> c1 = Avx2.BlendVariable(b2, b3, bit6);

            Avx2.BlendVariable(c0, c1, x).StoreUnsafe(ref d, i);
        }
        ApplyScalar(data[(int)i..], table);
    }

    // The same tree with portable 128-bit operations, for processors without AVX2 (ARM included).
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
