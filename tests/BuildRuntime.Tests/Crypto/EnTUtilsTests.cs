using System.Collections;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;

namespace BuildRuntime.Tests.Crypto;

/// <summary>
/// The password cipher. Tests that count cache entries use a fresh copy of the library.
/// </summary>
public class EnTUtilsTests
{
    /// <summary>
    /// Lowest numeric code the cipher accepts, ten to the sixteenth; one less is among the refused
    /// codes below.
    /// </summary>
    const long SmallestCode = 10_000_000_000_000_000;

    public static TheoryData<int> Lengths => new() { 0, 1, 31, 32, 33, 64, 1000, 70_001 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Numeric_form_round_trips_in_the_same_array(int length)
    {
        byte[] data = TestBytes.Random(length, length);
        byte[] original = (byte[])data.Clone();

        Assert.Same(data, EnTUtils.EncryptBytes(data, 1_234_567_890_123_456_789L));
        // Short inputs skip this check because they can come out unchanged: an empty array has
        // nothing to alter, and a single byte may map to itself.
        if (length >= 64)
            Assert.NotEqual(original, data);
        Assert.Same(data, EnTUtils.DecryptBytes(data, 1_234_567_890_123_456_789L));

        Assert.Equal(original, data);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Text_form_round_trips_in_the_same_array(int length)
    {
        byte[] data = TestBytes.Random(length, length + 7);
        byte[] original = (byte[])data.Clone();

        Assert.Same(data, EnTUtils.EncryptBytes(data, "correct horse"));
        if (length >= 64)
            Assert.NotEqual(original, data);
        Assert.Same(data, EnTUtils.DecryptBytes(data, "correct horse"));

        Assert.Equal(original, data);
    }

    [Fact]
    public void The_logic_enciphered_by_the_content_side_deciphers_with_the_logic_password()
    {
        byte[] logic = TestBytes.Random(5000, 3);
        byte[] original = (byte[])logic.Clone();

        // The array is enciphered in place, so the return value can be ignored and the next line
        // compares the changed bytes.
        ContentCiphers.EncipherLogic(logic);
        Assert.NotEqual(original, logic);
        EnTUtils.DecryptBytes(logic, BuildSettings.Current.LogicPassword);

        Assert.Equal(original, logic);
    }

    [Fact]
    public void Deciphering_under_another_password_silently_gives_other_bytes()
    {
        byte[] data = TestBytes.Random(256, 4);
        byte[] original = (byte[])data.Clone();

        EnTUtils.EncryptBytes(data, "password one");
        // Nothing in the data tells a wrong password from the right one: the call returns
        // normally, so a caller notices only by looking at the bytes.
        EnTUtils.DecryptBytes(data, "password two");

        Assert.NotEqual(original, data);
    }

    [Fact]
    public void A_code_builds_its_tables_once_and_every_call_returns_them()
    {
        List<byte> encrypt = EnTUtils.CheckAndInitKeyArray(SmallestCode + 77, true);
        List<byte> decrypt = EnTUtils.CheckAndInitKeyArray(SmallestCode + 77, false);

        Assert.Same(encrypt, EnTUtils.CheckAndInitKeyArray(SmallestCode + 77, true));
        Assert.Same(decrypt, EnTUtils.CheckAndInitKeyArray(SmallestCode + 77, false));
        // Looking a value up in the first table and the result in the second must lead back to it,
        // so the two are inverse permutations. With encrypt[0] = 200, decrypt[200] has to be 0.
        Assert.All(Enumerable.Range(0, 256), i => Assert.Equal(i, decrypt[encrypt[i]]));
    }

    public static TheoryData<long> RefusedCodes => new() { SmallestCode - 1, long.MaxValue, 0, -1, long.MinValue };

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void Codes_below_ten_to_the_sixteen_and_the_largest_code_are_refused_untouched(long code)
    {
        // A fresh copy starts with empty caches, so the count of 0 below cannot be disturbed by
        // tables that other tests built.
        using var copy = new FreshCopy(typeof(EnTUtils).Assembly);
        byte[] data = [1, 2, 3];

        var e = Assert.Throws<ArgumentException>(() => copy.Call("EnTUtils", "EncryptBytes", data, code));

        Assert.Equal("Password is short", e.Message);
        Assert.Equal([1, 2, 3], data);
        Assert.Equal(0, Count(copy, "EncryptKeyDict"));
        // The flag is still false, so the refusal comes before any first-use setup as well as
        // before any table is stored.
        Assert.Equal(false, copy.Field("EnTUtils", "IsInited"));
    }

    [Fact]
    public void The_smallest_code_is_accepted()
    {
        byte[] data = [1, 2, 3];
        EnTUtils.EncryptBytes(data, SmallestCode);
        Assert.Equal([1, 2, 3], EnTUtils.DecryptBytes(data, SmallestCode));
    }

    [Fact]
    public void A_password_of_seven_units_is_refused_untouched_and_one_of_eight_accepted()
    {
        using var copy = new FreshCopy(typeof(EnTUtils).Assembly);
        byte[] data = [1, 2, 3];

        var e = Assert.Throws<ArgumentException>(() => copy.Call("EnTUtils", "DecryptBytes", data, "1234567"));

        Assert.Equal("Password is short", e.Message);
        Assert.Equal([1, 2, 3], data);
        Assert.Equal(0, Count(copy, "DecryptKeyDict_Hard"));

        // Uses the same copy after the refusal, which shows that a rejected password does not
        // spoil later calls.
        copy.Call("EnTUtils", "EncryptBytes", data, "12345678");
        Assert.Equal([1, 2, 3], (byte[])copy.Call("EnTUtils", "DecryptBytes", data, "12345678")!);
    }

    [Fact]
    public void Null_arguments_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => EnTUtils.EncryptBytes(null!, SmallestCode));
        Assert.Throws<ArgumentNullException>(() => EnTUtils.EncryptBytes(null!, "12345678"));
        Assert.Throws<ArgumentNullException>(() => EnTUtils.DecryptBytes([1], (string)null!));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(3)]
    [InlineData(0)]
    public void The_first_text_build_adds_its_decoys_and_later_calls_add_none(int decoys)
    {
        using var copy = new FreshCopy(typeof(EnTUtils).Assembly);
        // The decoy count must be set before the first cipher call, since that call builds the
        // decoys. The Eint is created from the copy's own type, because the same class loaded in
        // the test's context is a different type to the runtime and could not be assigned.
        copy.SetField("EnTUtils", "CreateOtherNum_Hard", Activator.CreateInstance(copy.Type("Eint"), decoys));

        copy.Call("EnTUtils", "EncryptBytes", new byte[8], "first password");
        // One entry for the password plus the decoys, in both caches although only encryption was
        // called; 9 decoys give 10 entries each.
        Assert.Equal(1 + decoys, Count(copy, "EncryptKeyDict_Hard"));
        Assert.Equal(1 + decoys, Count(copy, "DecryptKeyDict_Hard"));

        copy.Call("EnTUtils", "DecryptBytes", new byte[8], "first password");
        copy.Call("EnTUtils", "EncryptBytes", new byte[8], "first password");
        Assert.Equal(1 + decoys, Count(copy, "EncryptKeyDict_Hard"));

        copy.Call("EnTUtils", "EncryptBytes", new byte[8], "second password");
        // A new password adds just its own entry, so 9 decoys now give 11 entries rather than 20.
        Assert.Equal(2 + decoys, Count(copy, "EncryptKeyDict_Hard"));
        Assert.Equal(2 + decoys, Count(copy, "DecryptKeyDict_Hard"));
    }

    [Fact]
    public void The_first_numeric_build_adds_its_decoys_once()
    {
        using var copy = new FreshCopy(typeof(EnTUtils).Assembly);
        copy.SetField("EnTUtils", "CreateOtherNum", Activator.CreateInstance(copy.Type("Eint"), 15));

        copy.Call("EnTUtils", "EncryptBytes", new byte[8], SmallestCode + 5);
        Assert.Equal(16, Count(copy, "EncryptKeyDict"));
        Assert.Equal(16, Count(copy, "DecryptKeyDict"));

        // A decrypt call with an unseen code also builds a table, and the encrypt cache grows from
        // 16 to 17 without another 15 decoys.
        copy.Call("EnTUtils", "DecryptBytes", new byte[8], SmallestCode + 6);
        Assert.Equal(17, Count(copy, "EncryptKeyDict"));
    }

    /// <summary>
    /// Goes through the non-generic ICollection, so the helper works for the number and text caches
    /// alike without naming their key types.
    /// </summary>
    static int Count(FreshCopy copy, string cache) => ((ICollection)copy.Field("EnTUtils", cache)!).Count;

    // The table derivation as documented for the content tool, written independently; the
    // cipher must match it exactly, or content enciphered before a change stops deciphering.
    public static TheoryData<string> Passwords => new() { "correct horse", "\0\0\0\0\0\0\0\0", "汉字密码汉字密码", "Zz" + new string('9', 300) };

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Text_tables_follow_the_documented_derivation(string password)
    {
        PasswordCipherSettings s = BuildSettings.Current.PasswordCipher;
        byte[] expected = Descending();
        for (int k = 0; k < password.Length; k++)
        {
            // The position is widened to long before multiplying, so a long password cannot
            // overflow an int. The pass covers entries 0 to v, capped at 255: for "correct horse"
            // the first character is 'c', so v is 99 and only entries 0 to 99 take part.
            long v = (long)k * s.CharMultiplier + password[k];
            Pass(expected, Math.Min(v, 255), v);
        }
        // The character sum reduces each hard modulus. A sum of 0 would divide by zero, so the
        // modulus is then used whole.
        ulong sum = (ulong)password.Sum(c => (long)c);
        foreach (long m in s.HardModList)
            Pass(expected, 255, sum == 0 ? m : (long)((ulong)m % sum));

        Assert.Equal(expected, EnTUtils.CheckAndInitKeyArray(password, true));
    }

    [Theory]
    [InlineData(SmallestCode)]
    [InlineData(long.MaxValue - 1)]
    public void Numeric_tables_follow_the_documented_derivation(long code)
    {
        PasswordCipherSettings s = BuildSettings.Current.PasswordCipher;
        byte[] expected = Descending();
        // The second pass works on the list the first one left, so swapping the two moduli would
        // generally give another table.
        Pass(expected, 255, code % s.Modulus1);
        Pass(expected, 255, code % s.Modulus2);

        Assert.Equal(expected, EnTUtils.CheckAndInitKeyArray(code, true));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("numeric")]
    public void Threads_building_and_reading_tables_side_by_side_each_round_trip(string form)
    {
        using var copy = new FreshCopy(typeof(EnTUtils).Assembly);
        int next = 0;
        bool[] sound = FreshCopy.OnThreadsAtOnce(8, () =>
        {
            int thread = Interlocked.Increment(ref next);
            for (int round = 0; round < 40; round++)
            {
                object key = form == "text" ? $"password {thread} {round}" : SmallestCode + thread * 1000 + round;
                byte[] data = TestBytes.Random(256, thread * 100 + round);
                byte[] original = (byte[])data.Clone();
                copy.Call("EnTUtils", "EncryptBytes", data, key);
                copy.Call("EnTUtils", "DecryptBytes", data, key);
                if (!data.AsSpan().SequenceEqual(original))
                    return false;
            }
            return true;
        });

        Assert.All(sound, Assert.True);
    }

    static byte[] Descending() => Enumerable.Range(0, 256).Select(i => (byte)(255 - i)).ToArray();

    /// <summary>
    /// Swaps each entry i, from 0 to last, with entry c % (i + 1), which lies at or before i when c
    /// is not negative. Swaps only reorder, so the list stays a permutation. With c = 5 and last =
    /// 3 the partners are 0, 1, 2 and 1, so 255, 254, 253, 252 becomes 255, 252, 253, 254.
    /// </summary>
    static void Pass(byte[] list, long last, long c)
    {
        for (long i = 0; i <= last; i++)
        {
            long j = c % (i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
