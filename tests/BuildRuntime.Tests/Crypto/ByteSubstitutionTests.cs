using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using BuildRuntime.Crypto;

namespace BuildRuntime.Tests.Crypto;

public class ByteSubstitutionTests
{
    // Around every vector width and unrolled round of the kernels (16 to 256 bytes; the AVX2 kernel
    // takes 64 bytes a round, then one vector, then an overlapping last vector), and odd sizes beyond.
    public static TheoryData<int> Lengths => new()
    {
        0, 1, 31, 32, 33, 63, 64, 65, 95, 96, 97, 127, 128, 129, 191, 192, 193, 255, 256, 257, 320, 1000, 4099, 65_573,
    };

    /// <summary>
    /// Shuffles the values 0 to 255 with a seeded generator, so a seed gives the same table again
    /// within a run, and no value repeats, which is what makes the table invertible.
    /// </summary>
    static byte[] RandomPermutation(int seed)
    {
        var table = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        new Random(seed).Shuffle(table);
        return table;
    }

    // The identity, its reverse (every row and nibble mirrored), random permutations, and random
    // bytes with repeats, so that no kernel leans on the table being a permutation.
    static byte[] Table(string kind) => kind switch
    {
        "identity" => Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(),
        "reversed" => Enumerable.Range(0, 256).Select(i => (byte)(255 - i)).ToArray(),
        "random bytes" => TestBytes.Random(256, 12),
        _ => RandomPermutation(int.Parse(kind[^1..])),
    };

    static readonly string[] TableKinds = ["identity", "reversed", "permutation 0", "permutation 1", "permutation 2", "random bytes"];

    static byte[] PlainLoop(byte[] data, byte[] table)
    {
        var result = (byte[])data.Clone();
        for (int i = 0; i < result.Length; i++)
            result[i] = table[result[i]];
        return result;
    }

    static List<string> Paths()
    {
        var paths = new List<string> { "scalar", "dispatch" };
        if (Vector128.IsHardwareAccelerated) paths.Add("vector128");
        if (Avx2.IsSupported) paths.Add("avx2");
        if (Avx512Vbmi.IsSupported) paths.Add("avx512vbmi");
        return paths;
    }

    public static IEnumerable<object[]> PathsAndLengths()
    {
        foreach (string path in Paths())
            foreach (int length in Lengths)
                yield return [path, length];
    }

    public static IEnumerable<object[]> PathsAndTables()
    {
        foreach (string path in Paths())
            foreach (string kind in TableKinds)
                yield return [path, kind];
    }

    static void Run(string path, Span<byte> data, byte[] table)
    {
        switch (path)
        {
            case "scalar": ByteSubstitution.ApplyScalar(data, table); break;
            case "vector128": ByteSubstitution.ApplyVector128(data, table); break;
            case "avx2": ByteSubstitution.ApplyAvx2(data, table); break;
            case "avx512vbmi": ByteSubstitution.ApplyAvx512Vbmi(data, table); break;
            default: ByteSubstitution.Apply(data, table); break;
        }
    }

    [Theory]
    [MemberData(nameof(PathsAndLengths))]
    public void Every_path_matches_the_plain_loop(string path, int length)
    {
        foreach (string kind in TableKinds)
        {
            byte[] table = Table(kind);
            byte[] data = TestBytes.Random(length, 100 + length);
            byte[] expected = PlainLoop(data, table);

            Run(path, data, table);

            Assert.True(expected.AsSpan().SequenceEqual(data), $"{path}, {length} bytes, table {kind}");
        }
    }

    [Theory]
    [MemberData(nameof(PathsAndTables))]
    public void Every_byte_value_reaches_its_own_table_entry(string path, string kind)
    {
        byte[] table = Table(kind);
        // Every value twice, in an order that puts neighbours in different rows and lanes.
        byte[] data = Enumerable.Range(0, 512).Select(i => (byte)(i * 131)).ToArray();
        byte[] expected = PlainLoop(data, table);

        Run(path, data, table);

        Assert.Equal(expected, data);
    }

    // The vector kernels load the data unaligned; a slice at any offset must leave its neighbours alone.
    [Theory]
    [MemberData(nameof(PathsAndLengths))]
    public void Every_path_works_on_a_slice_at_an_odd_offset(string path, int length)
    {
        foreach (int offset in new[] { 1, 7, 31 })
        {
            byte[] table = RandomPermutation(5);
            byte[] whole = TestBytes.Random(length + 80, 6);
            byte[] expected = (byte[])whole.Clone();
            for (int i = offset; i < offset + length; i++) expected[i] = table[expected[i]];

            Run(path, whole.AsSpan(offset, length), table);

            Assert.True(expected.AsSpan().SequenceEqual(whole), $"{path}, {length} bytes at offset {offset}");
        }
    }

    [Fact]
    public void Inverse_undoes_the_table()
    {
        byte[] table = RandomPermutation(7);
        byte[] inverse = ByteSubstitution.Invert(table);
        byte[] data = TestBytes.Random(1000, 8);
        byte[] original = (byte[])data.Clone();

        ByteSubstitution.Apply(data, table);
        ByteSubstitution.Apply(data, inverse);

        Assert.Equal(original, data);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0x5A)]
    [InlineData(0xFF)]
    public void Table_after_xor_is_undone_by_inverse_then_xor(byte key)
    {
        byte[] table = RandomPermutation(9);
        byte[] data = TestBytes.Random(300, 10);
        // The key is applied to the index, before the lookup. Both operands are bytes, so the
        // index stays within 0 to 255.
        byte[] expected = data.Select(b => table[b ^ key]).ToArray();
        byte[] original = (byte[])data.Clone();

        ByteSubstitution.ApplyAfterXor(data, table, key);
        Assert.Equal(expected, data);

        // Undoing runs backwards: the table was applied last, so its inverse comes first and the
        // xor second.
        ByteSubstitution.ApplyThenXor(data, ByteSubstitution.Invert(table), key);
        Assert.Equal(original, data);
    }

    [Fact]
    public void Invert_refuses_a_table_that_maps_two_bytes_to_one()
    {
        byte[] table = RandomPermutation(11);
        // Entries 100 and 200 now hold the same value, and the value that was at 200 appears
        // nowhere, so no inverse exists.
        table[200] = table[100];

        var e = Assert.Throws<ArgumentException>(() => ByteSubstitution.Invert(table));
        Assert.Contains("not a permutation", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    [InlineData(257)]
    public void Tables_other_than_256_entries_are_refused(int size)
    {
        Assert.Throws<ArgumentException>(() => ByteSubstitution.Apply(new byte[10], new byte[size]));
    }
}
