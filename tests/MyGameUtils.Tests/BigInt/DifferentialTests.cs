/*
 * Draws operands as BigInteger, turns them into TBigInteger with FromBig, runs the same operation
 * on both types and compares the results through AssertValue. Binary operators go through Check,
 * which picks the expected value or exception for each operator. ExpectArithmetic serves the
 * operations that can leave the range: InRange on the exact BigInteger result decides whether a
 * value or an ArithmeticException is due. Roots and modular inverses are checked by their defining
 * property instead of a computed answer. Each test creates its own Random, so the tests share no
 * state and can run in any order.
 */
using System.Numerics;
using TestSupport;
using static MyGameUtils.Tests.BigInt.Oracle;

namespace MyGameUtils.Tests.BigInt;

/// <summary>Random operands checked against System.Numerics.BigInteger; fixed seeds so failures reproduce.</summary>
public class DifferentialTests
{
    const int Pairs = 3000;

    public static TheoryData<string> BinaryOperators => new() { "+", "-", "*", "/", "%", "&", "|", "^" };

    [ParallelTheory]
    [MemberData(nameof(BinaryOperators))]
    public void BinaryOperatorMatchesOracle(string op)
    {
        // The operator's character makes the seed, so each operator has its own repeatable
        // sequence: '+' is 43, giving 43 * 7919 = 340517.
        var rand = new Random(op[0] * 7919);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            // For products keep most pairs within capacity so both outcomes are exercised.
            int maxWords = op == "*" && rand.Next(5) != 0 ? Math.Max(1, 71 - WordsOf(a)) : 70;
            // An a of 30 words leaves b at most 41, so the product has at most 71 words and lands
            // on either side of the 70-word limit.
            BigInteger b = RandomValue(rand, maxWords);
            Check(op, a, b);
        }
    }

    [Theory]
    [MemberData(nameof(BinaryOperators))]
    public void BinaryOperatorAtBoundaries(string op)
    {
        // The values sit at the one-word carry, at the ends of the range and at half its width.
        // 2^1119 times -2^1120 is -2^2239, the least value 2240 bits can hold, while -2^1120
        // squared overflows.
        BigInteger[] edges = { 0, 1, -1, uint.MaxValue, (BigInteger)uint.MaxValue + 1, MaxValue, MinValue, MinValue + 1, BigInteger.One << 1119, -(BigInteger.One << 1120) };
        foreach (BigInteger a in edges)
            foreach (BigInteger b in edges)
                Check(op, a, b);
    }

    /// <summary>
    /// Rounds the bit length up to whole 32-bit words: 32 bits give 1, 33 give 2. The magnitude is
    /// measured because GetBitLength counts -2^32 as 32 bits, although its magnitude needs 33.
    /// </summary>
    static int WordsOf(BigInteger v) => (int)((BigInteger.Abs(v).GetBitLength() + 31) / 32);

    static void Check(string op, BigInteger a, BigInteger b)
    {
        TBigInteger x = FromBig(a), y = FromBig(b);
        string context = $"{a} {op} {b}";
        switch (op)
        {
            case "+": ExpectArithmetic(a + b, () => x + y, null, context); break;
            case "-": ExpectArithmetic(a - b, () => x - y, null, context); break;
            case "*": ExpectArithmetic(a * b, () => x * y, "Multiplication overflow.", context); break;
            case "/":
            case "%":
                // The zero divisor is handled first, so that MinValue over zero is not held to the
                // negation message of the next branch.
                if (b.IsZero)
                {
                    if (a != MinValue) Assert.Throws<DivideByZeroException>(() => op == "/" ? x / y : x % y);
                }
                else if (a == MinValue || b == MinValue)
                {
                    // MinValue has no positive counterpart, so the negation error is expected for
                    // either operand, even for MinValue / 1, whose quotient would fit.
                    var e = Assert.Throws<ArithmeticException>(() => op == "/" ? x / y : x % y);
                    Assert.Equal("Overflow in negation.\n", e.Message);
                }
                else
                {
                    // Both library calls truncate toward zero and give the remainder the
                    // dividend's sign: -7 / 2 is -3 with remainder -1.
                    AssertValue(op == "/" ? BigInteger.Divide(a, b) : BigInteger.Remainder(a, b), op == "/" ? x / y : x % y);
                }
                break;
            case "&": AssertValue(a & b, x & y); break;
            case "|": AssertValue(a | b, x | y); break;
            case "^": AssertValue(a ^ b, x ^ y); break;
        }
        // Operators never change their operands.
        AssertValue(a, x);
        AssertValue(b, y);
    }

    /// <summary>
    /// The operation comes as a delegate so that it runs inside the assertion when it must throw. A
    /// null message means that only the exception's type is checked, as for + and -.
    /// </summary>
    static void ExpectArithmetic(BigInteger expected, Func<TBigInteger> act, string? message, string context)
    {
        if (InRange(expected))
        {
            AssertValue(expected, act());
            return;
        }
        // Assert.Throws wants exactly ArithmeticException; a derived type such as
        // OverflowException or DivideByZeroException fails the test.
        var e = Assert.Throws<ArithmeticException>(() => act());
        if (message != null) Assert.Equal(message, e.Message);
        _ = context;
    }

    [Fact]
    public void ComparisonsMatchOracle()
    {
        var rand = new Random(11);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            // Two random values are hardly ever equal, so one pair in ten is made equal on
            // purpose; otherwise the equality and hash checks would hardly run.
            BigInteger b = rand.Next(10) == 0 ? a : RandomValue(rand);
            TBigInteger x = FromBig(a), y = FromBig(b);
            Assert.Equal(a < b, x < y);
            Assert.Equal(a > b, x > y);
            Assert.Equal(a <= b, x <= y);
            Assert.Equal(a >= b, x >= y);
            Assert.Equal(a == b, x == y);
            Assert.Equal(a != b, x != y);
            // Equal values must share a hash code, while unequal ones may collide, so only this
            // direction is checked.
            if (a == b) Assert.Equal(x.GetHashCode(), y.GetHashCode());
            AssertValue(BigInteger.Max(a, b), x.max(y));
            AssertValue(BigInteger.Min(a, b), x.min(y));
        }
    }

    [ParallelFact]
    public void UnaryOperatorsMatchOracle()
    {
        var rand = new Random(12);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            TBigInteger x = FromBig(a);
            // The complement of a is -a - 1, so ~5 is -6. It maps MinValue to MaxValue and cannot
            // leave the range, hence no exception case.
            AssertValue(-a - 1, ~x);
            // The increment works on a copy, because ++ assigns to its variable and x is needed
            // unchanged by the checks below.
            ExpectArithmetic(a + 1, () => { var t = x; t++; return t; }, "Overflow in ++.", "++");
            ExpectArithmetic(a - 1, () => { var t = x; t--; return t; }, "Underflow in --.", "--");
            ExpectArithmetic(-a, () => -x, "Overflow in negation.\n", "neg");
            ExpectArithmetic(BigInteger.Abs(a), () => x.abs(), "Overflow in negation.\n", "abs");
            AssertValue(a, x);
        }
    }

    [ParallelFact]
    public void ShiftsMatchOracle()
    {
        var rand = new Random(13);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            // One draw in six is zero or negative, one lies between 2200 and 2399 around the
            // 2240-bit width, and the rest stay below 300.
            int shift = rand.Next(6) switch { 0 => -rand.Next(100), 1 => rand.Next(2200, 2400), _ => rand.Next(0, 300) };
            TBigInteger x = FromBig(a);

            // A left shift drops the bits above the width, and a result over MaxValue is then read
            // as negative: MaxValue << 1 becomes 2^2240 - 2, which wraps to -2. A zero or negative
            // count is expected to leave the value as it is.
            BigInteger left = shift <= 0 ? a : (a << shift) & (Modulus - 1);
            if (left > MaxValue) left -= Modulus;
            AssertValue(left, x << shift);
            // Right shifts keep the sign and round down: -5 >> 1 is -3, and a count beyond the
            // width ends at 0 or -1.
            AssertValue(shift <= 0 ? a : a >> shift, x >> shift);
        }
    }

    [ParallelFact]
    public void RadixTextMatchesOracle()
    {
        var rand = new Random(14);
        for (int i = 0; i < 1000; i++)
        {
            BigInteger a = RandomValue(rand);
            // Cycles through the radixes 2 to 36, each at least 28 times in the 1000 rounds.
            int radix = 2 + i % 35;
            TBigInteger x = FromBig(a);
            string text = ToRadix(a, radix);
            Assert.Equal(text, x.ToString(radix));
            // The text constructor takes lower case and surrounding blanks too.
            AssertValue(a, new TBigInteger(" " + text.ToLowerInvariant() + "\t", radix));
        }
    }

    [Fact]
    public void DecimalTextMatchesOracle()
    {
        var rand = new Random(15);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            Assert.Equal(a.ToString(), FromBig(a).ToString());
        }
    }

    [Fact]
    public void BytesRoundTripMatchesOracle()
    {
        var rand = new Random(16);
        for (int i = 0; i < Pairs; i++)
        {
            BigInteger a = RandomValue(rand);
            TBigInteger x = FromBig(a);
            byte[] bytes = x.getBytes();
            if (a.Sign >= 0)
            {
                // Zero is expected as an empty array, whereas BigInteger itself would give a
                // single zero byte.
                byte[] expected = a.IsZero ? Array.Empty<byte>() : a.ToByteArray(isUnsigned: true, isBigEndian: true);
                Assert.Equal(expected, bytes);
            }
            else
            {
                // Negative values take the full width in two's complement, so -1 is 280 bytes of
                // 0xFF. The set top bit is what lets the byte constructor below restore the sign.
                Assert.Equal(280, bytes.Length);
                Assert.Equal((a + Modulus).ToByteArray(isUnsigned: true, isBigEndian: true), bytes);
            }
            AssertValue(a, new TBigInteger(bytes));
        }
    }

    [ParallelFact]
    public void ModPowMatchesOracle()
    {
        var rand = new Random(17);
        for (int i = 0; i < 300; i++)
        {
            BigInteger n = RandomValue(rand, 34);
            if (n.IsZero) n = 7;
            BigInteger b = RandomValue(rand);
            BigInteger e = BigInteger.Abs(RandomValue(rand, i % 10 == 0 ? 70 : 34));
            if (b == MinValue) b += 1;
            // Any base to the power zero is expected to be 1, even for a modulus of 1, where the
            // library gives 0. A negative base can leave a negative remainder: -2 cubed modulo 5
            // is -3, not 2.
            BigInteger expected = e.IsZero ? 1 : BigInteger.ModPow(b, e, BigInteger.Abs(n));
            AssertValue(expected, FromBig(b).modPow(FromBig(e), FromBig(n)));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(95)]
    [InlineData(1056)]
    [InlineData(1087)]
    public void ModPowAtModulusBoundaries(int bits)
    {
        // Powers of two are the smallest moduli of their length, 2^bits ± 1 the largest and next.
        var rand = new Random(bits);
        BigInteger power = BigInteger.One << bits;
        foreach (BigInteger n in new[] { power, power - 1, power + 1 })
        {
            if (n.GetBitLength() > 34 * 32) continue;
            for (int i = 0; i < 5; i++)
            {
                // Adding 1 keeps the exponent above zero, so the library's answer needs no special
                // case when the modulus is 1, as 2^1 - 1 is.
                BigInteger b = RandomValue(rand, 40), e = BigInteger.Abs(RandomValue(rand, 10)) + 1;
                if (b == MinValue) b += 1;
                AssertValue(BigInteger.ModPow(b, e, n), FromBig(b).modPow(FromBig(e), FromBig(n)));
            }
        }
    }

    // Exponent lengths on both sides of each window-width step, odd moduli from one limb to the largest.
    [Theory]
    [InlineData(64, new[] { 1, 2, 6, 7, 23, 24 })]
    [InlineData(1024, new[] { 79, 80, 239, 240, 671, 672, 1024 })]
    [InlineData(1088, new[] { 1087, 2239 })]
    [InlineData(993, new[] { 5, 300, 1500 })]
    public void OddModulusPowerMatchesOracle(int modulusBits, int[] exponentBits)
    {
        var rand = new Random(modulusBits);
        foreach (int bits in exponentBits)
        {
            for (int i = 0; i < 8; i++)
            {
                // RandomBits sets the top bit, so the modulus has exactly the given length and any
                // base one bit shorter is below it.
                BigInteger n = RandomBits(rand, modulusBits) | 1;
                BigInteger e = RandomBits(rand, bits);
                // Bases below, at and above the modulus, negative, and the all-ones pattern.
                BigInteger b = (i % 4) switch
                {
                    0 => RandomBits(rand, modulusBits - 1),
                    1 => n - 1,
                    2 => -RandomBits(rand, Math.Min(modulusBits + 40, 2200)),
                    _ => RandomBits(rand, Math.Min(modulusBits + 40, 2200)),
                };
                AssertValue(BigInteger.ModPow(b, e, n), FromBig(b).modPow(FromBig(e), FromBig(n)));
            }
        }
    }

    /// <summary>
    /// Returns a positive number of exactly the given length, which must be at least 1. For 10 bits
    /// it fills two bytes, keeps 2 bits of the first and sets the higher one, giving 512 to 1023.
    /// </summary>
    static BigInteger RandomBits(Random rand, int bits)
    {
        var bytes = new byte[(bits + 7) / 8];
        rand.NextBytes(bytes);
        int topBits = bits - 8 * (bytes.Length - 1);
        bytes[0] = (byte)((bytes[0] & ((1 << topBits) - 1)) | (1 << (topBits - 1)));
        return new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
    }

    [Fact]
    public void GcdMatchesOracle()
    {
        var rand = new Random(18);
        for (int i = 0; i < 1000; i++)
        {
            // A shared factor makes divisors larger than 1 common; products of 30 and 8 words stay
            // well within 70.
            BigInteger common = RandomValue(rand, 8);
            BigInteger a = RandomValue(rand, 30) * common, b = RandomValue(rand, 30) * common;
            AssertValue(BigInteger.GreatestCommonDivisor(a, b), FromBig(a).gcd(FromBig(b)));
        }
    }

    [Fact]
    public void SqrtMatchesOracle()
    {
        var rand = new Random(19);
        for (int i = 0; i < 300; i++)
        {
            BigInteger a = BigInteger.Abs(RandomValue(rand, 34));
            // Every third value becomes a perfect square or one less, where the rounded-down root
            // steps: 25 gives 5, 24 gives 4. A zero operand would give -1, which the next line
            // lifts to 0.
            if (i % 3 == 0) a = a * a + (i % 2 == 0 ? 0 : -1);
            if (a.Sign < 0) a = 0;
            BigInteger root = ToBig(FromBig(a).sqrt());
            Assert.True(root * root <= a && (root + 1) * (root + 1) > a, $"sqrt({a}) gave {root}");
        }
    }

    [Fact]
    public void ModInverseMatchesOracle()
    {
        var rand = new Random(20);
        for (int i = 0; i < 1000; i++)
        {
            BigInteger m = BigInteger.Abs(RandomValue(rand, 20));
            if (m < 2) m = 2;
            // Reaches up to 2m - 1, so values above the modulus are inverted too.
            BigInteger a = BigInteger.Abs(RandomValue(rand, 20)) % (m * 2);
            TBigInteger x = FromBig(a);
            if (BigInteger.GreatestCommonDivisor(a, m).IsOne)
            {
                BigInteger inverse = ToBig(x.modInverse(FromBig(m)));
                Assert.True(inverse >= 0 && inverse < m);
                // Together with the range check this admits one answer only: for 3 modulo 7 it is
                // 5, as 15 % 7 is 1.
                Assert.Equal(BigInteger.One, a * inverse % m);
            }
            else
            {
                var e = Assert.Throws<ArithmeticException>(() => x.modInverse(FromBig(m)));
                Assert.Equal("No inverse!", e.Message);
            }
        }
    }
}
