/*
 * Gives the tests a second, independent arithmetic to compare TBigInteger with. FromBig and ToBig
 * translate through the unsigned 2240-bit pattern: a negative number is stored as itself plus
 * Modulus and read back by subtracting it. AssertValue uses ToBig and then checks the word count,
 * while RandomValue supplies operands that FromBig accepts. The caller passes the Random, so a
 * fixed seed repeats the same run.
 */
using System.Globalization;
using System.Numerics;

namespace MyGameUtils.Tests.BigInt;

/// <summary>Conversions between TBigInteger and System.Numerics.BigInteger, and seeded random operands.</summary>
static class Oracle
{
    /// <summary>
    /// 70 words of 32 bits.
    /// </summary>
    public const int Bits = 2240;
    public static readonly BigInteger Modulus = BigInteger.One << Bits;
    public static readonly BigInteger MaxValue = (BigInteger.One << (Bits - 1)) - 1;
    public static readonly BigInteger MinValue = -(BigInteger.One << (Bits - 1));

    public static bool InRange(BigInteger v) => v >= MinValue && v <= MaxValue;

    /// <summary>Reads the two's complement words through the hexadecimal form.</summary>
    public static BigInteger ToBig(TBigInteger value)
    {
        // The leading "0" keeps the parser from taking a high first digit as a sign: "FF" alone
        // would parse as -1, "0FF" as 255.
        var pattern = BigInteger.Parse("0" + value.ToHexString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return pattern > MaxValue ? pattern - Modulus : pattern;
    }

    public static TBigInteger FromBig(BigInteger value)
    {
        Assert.True(InRange(value));
        BigInteger pattern = value < 0 ? value + Modulus : value;
        var words = new uint[70];
        // Fills from the end, because the array constructor expects the most significant word
        // first.
        for (int i = 69; i >= 0; i--)
        {
            words[i] = (uint)(pattern & uint.MaxValue);
            pattern >>= 32;
        }
        return new TBigInteger(words);
    }

    /// <summary>The value and the normal form: non-negative values use exactly their words, negative ones all 70.</summary>
    public static void AssertValue(BigInteger expected, TBigInteger actual)
    {
        Assert.Equal(expected, ToBig(actual));
        // Rounds the bit length up to whole words: 2^32 has 33 bits, so (33 + 31) / 32 = 2. Zero
        // has no bits but still occupies one word.
        int words = expected < 0 ? 70 : Math.Max(1, (int)((expected.GetBitLength() + 31) / 32));
        Assert.Equal(words, actual.dataLength);
    }

    static readonly BigInteger[] Specials =
    {
        0, 1, -1, 2, -2, int.MaxValue, int.MinValue, uint.MaxValue, (BigInteger)uint.MaxValue + 1,
        -(BigInteger)uint.MaxValue, long.MaxValue, long.MinValue, ulong.MaxValue,
        MaxValue, MinValue, MinValue + 1, MaxValue - 1, BigInteger.One << 2208, (BigInteger.One << 1120) - 1,
        -(BigInteger.One << 1119), (BigInteger.One << 64) - 1,
    };

    /// <summary>Values of 1 to 70 words (small sizes more often), both signs, word and sign boundaries.</summary>
    public static BigInteger RandomValue(Random rand, int maxWords = 70)
    {
        if (rand.Next(8) == 0)
        {
            BigInteger special = Specials[rand.Next(Specials.Length)];
            // A special value too wide for the caller is dropped, and a random one is drawn below
            // instead.
            if (special.GetBitLength() <= maxWords * 32) return special;
        }
        // Squaring the draw favours short values: 0.5 with 70 words gives 1 + 17 = 18.
        int words = 1 + (int)(maxWords * Math.Pow(rand.NextDouble(), 2));
        if (words > maxWords) words = maxWords;
        BigInteger value = 0;
        for (int i = 0; i < words; i++)
        {
            uint w = rand.Next(10) switch
            {
                0 => 0,
                1 => uint.MaxValue,
                2 => 0x80000000,
                _ => (uint)rand.NextInt64(0, 1L << 32),
            };
            value = (value << 32) | w;
        }
        // Clears the sign bit of a full-width value, so that it and its negation both stay in
        // range.
        if (words == 70) value &= MaxValue;
        return rand.Next(2) == 0 ? value : -value;
    }

    /// <summary>Text of a value in a radix, digits 0-9 then A-Z.</summary>
    public static string ToRadix(BigInteger value, int radix)
    {
        if (value.IsZero) return "0";
        var digits = new System.Text.StringBuilder();
        BigInteger m = BigInteger.Abs(value);
        // Division yields the lowest digit first, hence the insertion at the front.
        while (!m.IsZero)
        {
            m = BigInteger.DivRem(m, radix, out BigInteger r);
            int d = (int)r;
            digits.Insert(0, (char)(d < 10 ? '0' + d : 'A' + d - 10));
        }
        if (value.Sign < 0) digits.Insert(0, '-');
        return digits.ToString();
    }
}
