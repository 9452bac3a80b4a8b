/*
 * Checks the byte ciphers of TUtilityBase, which work in place and return the array they were
 * given, against NetUtils.DecryptBytes and ContentCiphers.EncipherNet. The table-based forms are
 * compared on equal copies of seeded random data, the keyed form is undone through EncipherNet,
 * and EncryptDll is undone by running it a second time. The last test loads the assembly anew in
 * each round, so that its statics start unset, and lets eight threads race for the first call.
 */
using System.Reflection;
using System.Runtime.Loader;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;

namespace MyGameUtils.Tests.Files;

public class TUtilityBaseCipherTests
{
    static byte[] RandomBytes(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    public static TheoryData<int> Lengths => new() { 0, 1, 33, 64, 1000, 70_001 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Keyless_form_equals_the_network_decipher_and_key_zero_equals_keyless(int length)
    {
        byte[] data = RandomBytes(length, length);
        // Each call gets its own copy, since EncryptBytes overwrites its argument and a shared
        // array would reach the next call already changed.
        byte[] viaNet = NetUtils.DecryptBytes((byte[])data.Clone());
        byte[] viaKeyZero = TUtilityBase.EncryptBytes((byte[])data.Clone(), 0);

        Assert.Same(data, TUtilityBase.EncryptBytes(data));

        Assert.Equal(viaNet, data);
        Assert.Equal(viaNet, viaKeyZero);
    }

    [Theory]
    [InlineData(1, 0x01)]
    [InlineData(1000, 0x5C)]
    [InlineData(70_001, 0xFF)]
    public void Keyed_form_looks_up_the_byte_xor_key_and_round_trips(int length, byte key)
    {
        byte[] data = RandomBytes(length, key);
        byte[] original = (byte[])data.Clone();
        // A keyed lookup uses index b ^ key, so the keyless decipher of input XORed beforehand
        // must agree: byte 0x10 with key 0x5C looks up 0x4C.
        byte[] expected = NetUtils.DecryptBytes(original.Select(b => (byte)(b ^ key)).ToArray());

        Assert.Same(data, TUtilityBase.EncryptBytes(data, key));
        Assert.Equal(expected, data);

        ContentCiphers.EncipherNet(data, key);
        Assert.Equal(original, data);
    }

    public static TheoryData<int> DllLengths()
    {
        // The lengths sit around both bounds and are read from the settings, so the cases move
        // along when a bound is changed.
        EncryptDllSettings s = BuildSettings.Current.EncryptDll;
        return new()
        {
            0, 1, s.FirstSectionLimit - 1, s.FirstSectionLimit, s.FirstSectionLimit + 1,
            s.LengthThreshold - 1, s.LengthThreshold, s.LengthThreshold + 12_345,
        };
    }

    [Theory]
    [MemberData(nameof(DllLengths))]
    public void Encrypt_dll_twice_gives_the_input_back(int length)
    {
        byte[] data = RandomBytes(length, length);
        byte[] original = (byte[])data.Clone();

        Assert.Same(data, TUtilityBase.EncryptDll(data));
        if (length > 1)
            Assert.NotEqual(original, data);
        int limit = BuildSettings.Current.EncryptDll.FirstSectionLimit;
        // From the threshold on, the bytes past the first section must change as well.
        if (length >= BuildSettings.Current.EncryptDll.LengthThreshold)
            Assert.NotEqual(original.Skip(limit), data.Skip(limit));
        TUtilityBase.EncryptDll(data);

        Assert.Equal(original, data);
    }

    [Fact]
    public void Null_arrays_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => TUtilityBase.EncryptBytes(null!));
        Assert.Throws<ArgumentNullException>(() => TUtilityBase.EncryptBytes(null!, 1));
        Assert.Throws<ArgumentNullException>(() => TUtilityBase.EncryptDll(null!));
    }

    [Fact]
    public void Concurrent_first_calls_fill_the_table_once_and_all_see_it_complete()
    {
        byte[] input = RandomBytes(4096, 5);
        byte[] expected = NetUtils.DecryptBytes((byte[])input.Clone());
        const BindingFlags statics = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static;

        for (int round = 0; round < 10; round++)
        {
            // A new load context gives the assembly its own statics, so the table is unbuilt again
            // however often other tests used the default copy.
            var context = new AssemblyLoadContext("fresh-utils", isCollectible: true);
            try
            {
                Type utility = context.LoadFromAssemblyPath(typeof(TUtilityBase).Assembly.Location).GetType("TUtilityBase", true)!;
                MethodInfo encrypt = utility.GetMethod("EncryptBytes", [typeof(byte[])])!;

                var results = new byte[8][];
                using var start = new Barrier(results.Length);
                var threads = Enumerable.Range(0, results.Length).Select(t => new Thread(() =>
                {
                    byte[] data = (byte[])input.Clone();
                    // The barrier releases the eight threads together, after their cloning is
                    // done, so that the first calls overlap.
                    start.SignalAndWait();
                    results[t] = (byte[])encrypt.Invoke(null, [data])!;
                })).ToList();
                threads.ForEach(th => th.Start());
                threads.ForEach(th => th.Join());

                Assert.All(results, r => Assert.Equal(expected, r));
                Assert.Equal(1, utility.GetField("tableBuilds", statics)!.GetValue(null));
            }
            finally
            {
                context.Unload();
            }
        }
    }
}
