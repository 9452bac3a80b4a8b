/*
 * Pins down how TBigInteger behaves at the limits of its 2240-bit, 70-word two's complement
 * storage: signs, overflow, text and byte conversion, and the exceptions raised. Expected results
 * are literals or come from System.Numerics, with Oracle's FromBig and AssertValue carrying values
 * between the two types. Several tests also check dataLength, because a right number held in
 * surplus words would still break the normal form. The tests share just the MostNegative instance,
 * so none may change it in place.
 */
using System.Numerics;
using static MyGameUtils.Tests.BigInt.Oracle;

namespace MyGameUtils.Tests.BigInt;

public class EdgeCaseTests
{
    static readonly TBigInteger MostNegative = FromBig(MinValue);

    [Fact]
    public void MinusOneIsSeventyWordsOfOnes()
    {
        // Reaches -1 by sign extension of a long and by a borrow from zero; both must fill the 70
        // words, and 70 words of 8 hex digits give the 560 F's.
        TBigInteger fromSubtraction = new TBigInteger() - 1;
        foreach (TBigInteger value in new[] { new TBigInteger(-1L), fromSubtraction })
        {
            Assert.Equal(70, value.dataLength);
            Assert.Equal(new string('F', 560), value.ToHexString());
        }
        Assert.Equal(new TBigInteger(-1L), fromSubtraction);
    }

    /// <summary>
    /// The remainder takes the sign of the dividend, so quotient * b + remainder == a holds: -7 / 2
    /// gives -3 and -1, where flooring would give -4 and 1.
    /// </summary>
    [Theory]
    [InlineData(-7, 2, -3, -1)]
    [InlineData(7, -2, -3, 1)]
    [InlineData(3, 5, 0, 3)]
    [InlineData(-3, 5, 0, -3)]
    [InlineData(0, -9, 0, 0)]
    public void DivisionTruncatesTowardZero(long a, long b, long quotient, long remainder)
    {
        Assert.Equal(quotient, ((TBigInteger)a / b).LongValue());
        Assert.Equal(remainder, ((TBigInteger)a % b).LongValue());
    }

    [Fact]
    public void ZeroDivisorRaises()
    {
        Assert.Throws<DivideByZeroException>(() => (TBigInteger)5 / 0);
        Assert.Throws<DivideByZeroException>(() => (TBigInteger)(-5) % 0);
        Assert.Throws<DivideByZeroException>(() => ((TBigInteger)3).modPow(2, 0));
    }

    /// <summary>
    /// -2^2239 has no positive counterpart, since the largest value is 2^2239 - 1. Multiplying by
    /// -1 or negating must therefore raise, and gcd and modPow report the same negation error for
    /// this receiver. The left shift instead reaches the sign bit without raising.
    /// </summary>
    [Fact]
    public void MostNegativeValueAtTheEdges()
    {
        Assert.Equal(MostNegative, MostNegative * 1);
        Assert.Equal(MostNegative, (TBigInteger)1 << 2239);
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => MostNegative * -1).Message);
        Assert.Equal("Overflow in negation.\n", Assert.Throws<ArithmeticException>(() => -MostNegative).Message);
        Assert.Equal("Overflow in negation.\n", Assert.Throws<ArithmeticException>(() => MostNegative.gcd(3)).Message);
        Assert.Equal("Overflow in negation.\n", Assert.Throws<ArithmeticException>(() => MostNegative.modPow(3, 7)).Message);
        Assert.Equal("-" + (BigInteger.One << 2239), MostNegative.ToString());
        Assert.Equal(2240, MostNegative.bitCount());
    }

    [Fact]
    public void BitsShiftedPastTheTopAreLost()
    {
        // The single set bit leaves the top, so the result must shrink back to the one-word zero.
        // With 1 added first, the low bit survives the shift as 2.
        TBigInteger shifted = MostNegative << 1;
        Assert.Equal(new TBigInteger(), shifted);
        Assert.Equal(1, shifted.dataLength);
        AssertValue(2, (MostNegative + 1) << 1);
    }

    /// <summary>
    /// Outer blanks are ignored and letter digits work in either case: "-Zz" in radix 36 is -(35 *
    /// 36 + 35) = -1295.
    /// </summary>
    [Theory]
    [InlineData("ff", 16, "255")]
    [InlineData("  -Zz ", 36, "-1295")]
    [InlineData("101", 2, "5")]
    [InlineData("-0000000001", 10, "-1")]
    public void TextConstructorReadsRadix(string text, int radix, string expected)
    {
        Assert.Equal(expected, new TBigInteger(text, radix).ToString());
    }

    /// <summary>
    /// A minus sign needs a nonzero magnitude after it, so "-0" fails just as a lone "-" does.
    /// Blanks are accepted around the number but not inside it, and a digit must be below the
    /// radix.
    /// </summary>
    [Theory]
    [InlineData("-0", 10, "Negative underflow in constructor.")]
    [InlineData("-", 10, "Negative underflow in constructor.")]
    [InlineData("12A", 10, "Invalid string in constructor.")]
    [InlineData("+5", 10, "Invalid string in constructor.")]
    [InlineData("1 2", 10, "Invalid string in constructor.")]
    [InlineData("2", 2, "Invalid string in constructor.")]
    public void TextConstructorRejects(string text, int radix, string message)
    {
        Assert.Equal(message, Assert.Throws<ArithmeticException>(() => new TBigInteger(text, radix)).Message);
    }

    [Fact]
    public void TextBeyondCapacityFailsWithTheOperatorErrors()
    {
        // 8 followed by 559 zeros in hex is 2^2239, one more than the maximum. The same digits
        // with a minus sign are exactly the minimum and must parse.
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => new TBigInteger("8" + new string('0', 559), 16)).Message);
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => new TBigInteger("1" + new string('0', 700), 10)).Message);
        Assert.Equal(MostNegative, new TBigInteger("-8" + new string('0', 559), 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TBigInteger("  ", 10));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    public void ToStringRejectsRadix(int radix)
    {
        Assert.Equal("Radix must be >= 2 and <= 36", Assert.Throws<ArgumentException>(() => new TBigInteger(5L).ToString(radix)).Message);
    }

    /// <summary>
    /// Words below the top one keep their leading zeros: 2^32 is the words 1 and 0, printed as "1"
    /// and then "00000000".
    /// </summary>
    [Theory]
    [InlineData(255L, "FF")]
    [InlineData(4294967296L, "100000000")]
    [InlineData(0L, "0")]
    public void HexStringPadsLowerWords(long value, string expected)
    {
        Assert.Equal(expected, new TBigInteger(value).ToHexString());
    }

    /// <summary>
    /// The bytes are an unsigned magnitude without a sign byte, so 0x80000000 takes four bytes, not
    /// five, and zero takes none. The second assertion reads the same bytes back.
    /// </summary>
    [Theory]
    [InlineData(0x010001L, new byte[] { 1, 0, 1 })]
    [InlineData(0L, new byte[0])]
    [InlineData(0x80000000L, new byte[] { 0x80, 0, 0, 0 })]
    [InlineData(0x0100000000L, new byte[] { 1, 0, 0, 0, 0 })]
    public void BytesAreMinimalBigEndian(long value, byte[] expected)
    {
        Assert.Equal(expected, new TBigInteger(value).getBytes());
        Assert.Equal(new TBigInteger(value), new TBigInteger(expected));
    }

    [Fact]
    public void ArrayConstructorsAtTheirLimits()
    {
        // Empty input still yields a zero that occupies one word, and leading zero bytes are
        // dropped. The optional length takes bytes from the front, so {1, 2, 3} with length 2
        // reads as 0x0102.
        Assert.Equal(1, new TBigInteger(Array.Empty<byte>()).dataLength);
        Assert.Equal(new TBigInteger(), new TBigInteger(Array.Empty<uint>()));
        Assert.Equal(new TBigInteger(), new TBigInteger(new byte[] { 0, 0, 0, 0, 0 }));
        Assert.Equal(0x0102L, new TBigInteger(new byte[] { 1, 2, 3 }, 2).LongValue());
        Assert.Equal(0x0000000100000002L, new TBigInteger(new uint[] { 1, 2 }).LongValue());

        // 280 bytes are exactly 2240 bits, so the top bit of the first byte lands on the sign bit.
        var full = new byte[280];
        full[0] = 0x80;
        Assert.Equal(MostNegative, new TBigInteger(full));

        // One byte too many, a length beyond the array and one word too many share one error. The
        // arrays hold zeros, which shows that the length is judged, not the value.
        foreach (Action build in new Action[]
        {
            () => _ = new TBigInteger(new byte[281]),
            () => _ = new TBigInteger(new byte[10], 11),
            () => _ = new TBigInteger(new uint[71]),
        })
        {
            Assert.Equal("Byte overflow in constructor.", Assert.Throws<ArithmeticException>(build).Message);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => new TBigInteger(new byte[4], -1));
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(-1L)]
    [InlineData(0L)]
    [InlineData(int.MinValue)]
    public void MachineIntegersConvert(long value)
    {
        AssertValue(value, new TBigInteger(value));
        Assert.Equal(value, new TBigInteger(value).LongValue());
        // IntValue keeps the low 32 bits, as the cast does: long.MaxValue gives -1 and
        // long.MinValue gives 0.
        Assert.Equal((int)value, new TBigInteger(value).IntValue());
    }

    [Fact]
    public void UnsignedConversionsDoNotSignExtend()
    {
        // The second argument converts implicitly to TBigInteger. Had the top bit been taken as a
        // sign, ulong.MaxValue would arrive as -1 in 70 words instead of two.
        AssertValue(ulong.MaxValue, ulong.MaxValue);
        AssertValue(uint.MaxValue, uint.MaxValue);
        AssertValue(-5, -5);
    }

    /// <summary>
    /// Counts up to the highest set bit of the stored pattern, so zero has 0 bits and a negative
    /// value has the full 2240.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(1L, 1)]
    [InlineData(4294967296L, 33)]
    [InlineData(-1L, 2240)]
    [InlineData(-4294967296L, 2240)]
    public void BitCount(long value, int bits)
    {
        Assert.Equal(bits, new TBigInteger(value).bitCount());
    }

    /// <summary>
    /// The root is rounded down: 65535² is 4294836225, and 65536² would already exceed 4294967295.
    /// </summary>
    [Theory]
    [InlineData(15L, 3L)]
    [InlineData(16L, 4L)]
    [InlineData(0L, 0L)]
    [InlineData(1L, 1L)]
    [InlineData(4294967295L, 65535L)]
    public void SquareRoot(long value, long root)
    {
        Assert.Equal(root, new TBigInteger(value).sqrt().LongValue());
    }

    /// <summary>
    /// A zero exponent gives 1 even for modulus 1. The result keeps the sign of the power, as
    /// (-2)^3 = -8 leaves -3 modulo 5, and the sign of the modulus does not matter.
    /// </summary>
    [Theory]
    [InlineData(7L, 0L, 13L, 1L)]
    [InlineData(7L, 0L, 1L, 1L)]
    [InlineData(-2L, 3L, 5L, -3L)]
    [InlineData(-2L, 2L, 5L, 4L)]
    [InlineData(4L, 13L, 497L, 445L)]
    [InlineData(4L, 13L, -497L, 445L)]
    public void ModPow(long value, long exponent, long modulus, long expected)
    {
        Assert.Equal(expected, new TBigInteger(value).modPow(exponent, modulus).LongValue());
    }

    [Fact]
    public void ModPowRejectsNegativeExponentAndOversizedModulus()
    {
        Assert.Equal("Positive exponents only.", Assert.Throws<ArithmeticException>(() => new TBigInteger(2L).modPow(-1, 7)).Message);
        // 2^1088 needs 35 words, one more than modPow accepts, while 2^1088 - 1 fills exactly 34
        // and must work.
        TBigInteger wide = (TBigInteger)1 << (34 * 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TBigInteger(2L).modPow(3, wide));
        Assert.Equal(8L, new TBigInteger(2L).modPow(3, wide - 1).LongValue());
    }

    /// <summary>
    /// Right shifts round toward negative infinity, so -1 stays -1 at any distance shown, even past
    /// the width. A negative count leaves the value unchanged.
    /// </summary>
    [Theory]
    [InlineData(-4L, 1, -2L)]
    [InlineData(-1L, 100, -1L)]
    [InlineData(-1L, 5000, -1L)]
    [InlineData(-5L, -3, -5L)]
    [InlineData(5L, 0, 5L)]
    [InlineData(5L, 3000, 0L)]
    public void ArithmeticShiftRight(long value, int shift, long expected)
    {
        AssertValue(expected, new TBigInteger(value) >> shift);
    }

    [Fact]
    public void MaxAndMinOfEqualValuesCopyTheArgument()
    {
        var a = new TBigInteger(42L);
        var b = new TBigInteger(42L);
        // The values can be changed in place by setBit, so returning b itself would let an edit of
        // the result alter b.
        TBigInteger larger = a.max(b), smaller = a.min(b);
        Assert.NotSame(b, larger);
        Assert.NotSame(b, smaller);
        Assert.Equal(b, larger);
        Assert.Equal(b, smaller);
    }

    [Fact]
    public void SetAndUnsetBitKeepTheNormalForm()
    {
        var value = new TBigInteger();
        // Bit 70 lies in the third word (70 / 32 = 2). Clearing it must also give up the two
        // leading words, or the value would no longer equal a fresh zero.
        value.setBit(70);
        Assert.Equal(3, value.dataLength);
        value.unsetBit(70);
        Assert.Equal(1, value.dataLength);
        Assert.Equal(new TBigInteger(), value);

        value.unsetBit(2000); // outside the used words: nothing happens
        Assert.Equal(new TBigInteger(), value);
        Assert.Throws<ArgumentOutOfRangeException>(() => value.setBit(2240));
    }

    [Fact]
    public void EqualsAndHashFollowTheValue()
    {
        var a = new TBigInteger("123456789012345678901234567890", 10);
        var b = new TBigInteger(a);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals("123456789012345678901234567890"));
        Assert.False(a.Equals(null));
        Assert.True(a != null);
    }

    [Fact]
    public void IncrementAndDecrementAtTheWordEdges()
    {
        // Stepping below zero grows the value from one word to 70, and stepping back must shrink
        // it again.
        TBigInteger zero = new();
        zero--;
        AssertValue(-1, zero);
        zero++;
        AssertValue(0, zero);
        TBigInteger word = uint.MaxValue;
        word++;
        AssertValue((BigInteger)uint.MaxValue + 1, word);
        Assert.Equal("Overflow in ++.", Assert.Throws<ArithmeticException>(() => { var max = FromBig(MaxValue); max++; }).Message);
        // The decrement works on a local variable, so the shared field is not reassigned.
        Assert.Equal("Underflow in --.", Assert.Throws<ArithmeticException>(() => { var min = MostNegative; min--; }).Message);
    }
}
