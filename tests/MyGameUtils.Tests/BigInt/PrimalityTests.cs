/*
 * Checks the number theory of TBigInteger: primality tests, Jacobi symbols, Lucas sequences,
 * modular inverses and random generation. Small cases are compared with a sieve or literals,
 * larger ones with known primes, built composites and System.Numerics results. The Lucas code is
 * checked twice, against the plain recurrence by residue and against OperatorLadder for identical
 * signed values. Random operands come from fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using static MyGameUtils.Tests.BigInt.Oracle;

namespace MyGameUtils.Tests.BigInt;

public class PrimalityTests
{
    /// <summary>
    /// Sieve of Eratosthenes; below must be at least 2, since entries 0 and 1 are written. Striking
    /// starts at i * i because smaller multiples of i have a smaller prime factor and are already
    /// gone.
    /// </summary>
    static bool[] Sieve(int below)
    {
        var prime = Enumerable.Repeat(true, below).ToArray();
        prime[0] = prime[1] = false;
        for (int i = 2; i * i < below; i++)
            if (prime[i])
                for (int m = i * i; m < below; m += i) prime[m] = false;
        return prime;
    }

    [Fact]
    public void PrimesBelow2000Table()
    {
        bool[] prime = Sieve(2000);
        // Compares order as well as content, so the table must be ascending, without gaps or
        // repeats.
        Assert.Equal(Enumerable.Range(0, 2000).Where(i => prime[i]).ToArray(), TBigInteger.primesBelow2000);
        Assert.Equal(303, TBigInteger.primesBelow2000.Length);
    }

    [Fact]
    public void EveryNumberBelowTenThousand()
    {
        bool[] prime = Sieve(10000);
        // Starts at 0 to cover 0 and 1, which are not prime. Negative numbers must get the same
        // answer as their magnitude.
        for (int n = 0; n < 10000; n++)
        {
            var value = new TBigInteger((long)n);
            Assert.True(prime[n] == value.isProbablePrime(), $"isProbablePrime() of {n}");
            Assert.True(prime[n] == value.isProbablePrime(5), $"isProbablePrime(5) of {n}");
            Assert.True(prime[n] == new TBigInteger((long)-n).isProbablePrime(), $"isProbablePrime() of -{n}");
        }
    }

    /// <summary>
    /// For a Carmichael number such as 561 = 3 * 11 * 17, a^(n-1) ≡ 1 (mod n) for each base a
    /// coprime to n. A plain Fermat check is thus easily fooled, so FermatLittleTest is not
    /// asserted here.
    /// </summary>
    [Theory]
    [InlineData(561L)]
    [InlineData(1105L)]
    [InlineData(1729L)]
    [InlineData(41041L)]
    [InlineData(825265L)]
    [InlineData(321197185L)]
    public void CarmichaelNumbersAreRejected(long n)
    {
        var value = new TBigInteger(n);
        Assert.False(value.isProbablePrime());
        Assert.False(value.isProbablePrime(10));
        Assert.False(value.RabinMillerTest(30));
        Assert.False(value.SolovayStrassenTest(30));
    }

    // 2047 … 8321 have a factor below 2000; the others pass trial division and the base-2 test,
    // so only the strong Lucas step (or, for 3511², its square check) rejects them.
    [Theory]
    [InlineData(2047L)]
    [InlineData(3277L)]
    [InlineData(4033L)]
    [InlineData(4681L)]
    [InlineData(8321L)]
    [InlineData(16853077L)]
    [InlineData(69128641L)]
    [InlineData(132332201L)]
    [InlineData(12327121L)]
    public void StrongPseudoprimesToBaseTwoAreRejected(long n)
    {
        // Proves the test data before using it. With n - 1 = t * 2^s, n passes the base-2 test if
        // 2^t ≡ 1, or if 2^(t * 2^j) ≡ -1 for some j < s. For 2047, t is 1023 and s is 1; 2^11 ≡ 1
        // and 1023 = 11 * 93, so the first condition holds.
        BigInteger t = n - 1;
        int s = 0;
        while (t.IsEven) { t >>= 1; s++; }
        BigInteger x = BigInteger.ModPow(2, t, n);
        bool strong = x.IsOne || Enumerable.Range(0, s).Any(j => BigInteger.ModPow(2, t << j, n) == n - 1);
        Assert.True(strong, "test data must be a strong pseudoprime to base 2");

        var value = new TBigInteger(n);
        Assert.False(value.isProbablePrime());
        Assert.False(value.LucasStrongTest());
    }

    /// <summary>
    /// Mersenne primes as decimal text, so each case also goes through the text constructor.
    /// </summary>
    public static TheoryData<string> LargePrimes => new()
    {
        ((BigInteger.One << 127) - 1).ToString(),
        ((BigInteger.One << 521) - 1).ToString(),
        ((BigInteger.One << 89) - 1).ToString(),
        "162259276829213363391578010288127", // 2^107 - 1 written out
    };

    [Theory]
    [MemberData(nameof(LargePrimes))]
    public void KnownLargePrimesAreAccepted(string text)
    {
        var value = new TBigInteger(text, 10);
        Assert.True(value.isProbablePrime());
        Assert.True(value.isProbablePrime(10));
        Assert.True(value.FermatLittleTest(10));
        Assert.True(value.SolovayStrassenTest(10));
        Assert.True(value.LucasStrongTest());
        Assert.True((-value).isProbablePrime());
    }

    [Fact]
    public void ProductsOfLargePrimesAreRejected()
    {
        // The factors are themselves primes of at least 61 bits, so division by small primes
        // cannot expose the products. The two squares matter for the Lucas test: no Jacobi symbol
        // over a perfect square is -1.
        TBigInteger m127 = ((TBigInteger)1 << 127) - 1, m89 = ((TBigInteger)1 << 89) - 1, m61 = ((TBigInteger)1 << 61) - 1;
        foreach (TBigInteger composite in new[] { m127 * m89, m89 * m61, m61 * m61, m127 * m127 })
        {
            Assert.False(composite.isProbablePrime());
            Assert.False(composite.isProbablePrime(10));
            Assert.False(composite.FermatLittleTest(10));
            Assert.False(composite.SolovayStrassenTest(10));
            Assert.False(composite.LucasStrongTest());
        }
    }

    /// <summary>
    /// Very small and even inputs need a definite answer from each test, whatever bases are drawn:
    /// 2 is prime, while 0, 1 and other even numbers are not.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, false)]
    [InlineData(2L, true)]
    [InlineData(3L, true)]
    [InlineData(4L, false)]
    [InlineData(1000000L, false)]
    public void RandomisedTestsAnswerSmallAndEvenNumbers(long n, bool expected)
    {
        var value = new TBigInteger(n);
        Assert.Equal(expected, value.FermatLittleTest(3));
        Assert.Equal(expected, value.RabinMillerTest(3));
        Assert.Equal(expected, value.SolovayStrassenTest(3));
        Assert.Equal(expected, value.LucasStrongTest());
    }

    [Fact]
    public void OversizedCandidateFailsWithTheModulusBound()
    {
        // This number fills 40 words, over the 34 that modular reduction allows. It is prime, so
        // no small factor can settle the answer before that limit is met.
        TBigInteger m1279 = ((TBigInteger)1 << 1279) - 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => m1279.isProbablePrime());
    }

    /// <summary>
    /// The numerator counts modulo the denominator: 30 ≡ 2 (mod 7), and 2 ≡ 3², which gives 1. A
    /// common factor gives 0, and -1 is a square modulo 5 but not modulo 7.
    /// </summary>
    [Theory]
    [InlineData(1001L, 9907L, -1)]
    [InlineData(19L, 45L, 1)]
    [InlineData(8L, 21L, -1)]
    [InlineData(5L, 21L, 1)]
    [InlineData(-1L, 7L, -1)]
    [InlineData(-1L, 5L, 1)]
    [InlineData(0L, 7L, 0)]
    [InlineData(21L, 7L, 0)]
    [InlineData(30L, 7L, 1)]
    public void JacobiSymbol(long a, long b, int expected)
    {
        Assert.Equal(expected, TBigInteger.Jacobi(a, b));
    }

    [Fact]
    public void JacobiRejectsEvenDenominator()
    {
        Assert.Equal("Jacobi defined only for odd integers.", Assert.Throws<ArgumentException>(() => TBigInteger.Jacobi(3, 10)).Message);
    }

    [Fact]
    public void JacobiMatchesEulersCriterionOnProducts()
    {
        // For primes p, q: (a / pq) = (a / p)(a / q), and (a / p) ≡ a^((p-1)/2) (mod p).
        var rand = new Random(31);
        // Leaves out 2, because Jacobi accepts odd denominators only.
        int[] primes = TBigInteger.primesBelow2000.Skip(1).ToArray();
        static int Euler(BigInteger a, int p)
        {
            // % keeps the sign of a negative a, so p is added to bring the base into 0..p-1. The
            // power is then 0, 1 or p - 1, and the last of these stands for -1.
            BigInteger e = BigInteger.ModPow(((a % p) + p) % p, (p - 1) / 2, p);
            return e.IsZero ? 0 : e.IsOne ? 1 : -1;
        }
        for (int i = 0; i < 500; i++)
        {
            // p and q may be equal; the product rule still holds, and the symbol is then 0 or 1.
            int p = primes[rand.Next(primes.Length)], q = primes[rand.Next(primes.Length)];
            BigInteger a = RandomValue(rand, 4);
            Assert.Equal(Euler(a, p) * Euler(a, q), TBigInteger.Jacobi(FromBig(a), (long)p * q));
        }
    }

    /// <summary>
    /// With P = 1 and Q = -1, U runs through the Fibonacci numbers and V through the Lucas numbers.
    /// The modulus is far larger than the terms, so they appear unreduced. The third result is Q^k
    /// with its sign: (-1)^7 stays -1.
    /// </summary>
    [Theory]
    [InlineData(10, 55L, 123L, 1L)]
    [InlineData(7, 13L, 29L, -1L)]
    [InlineData(0, 0L, 2L, 1L)]
    [InlineData(1, 1L, 1L, -1L)]
    public void LucasSequenceOfFibonacci(int k, long u, long v, long qk)
    {
        TBigInteger n = ((TBigInteger)1 << 127) - 1;
        TBigInteger[] result = TBigInteger.LucasSequence(1, -1, k, n);
        Assert.Equal(new[] { u, v, qk }, result.Select(r => r.LongValue()));
    }

    [Fact]
    public void LucasSequenceMatchesRecurrence()
    {
        var rand = new Random(32);
        for (int i = 0; i < 200; i++)
        {
            BigInteger n = BigInteger.Abs(RandomValue(rand, 6)) | 1;
            if (n < 5) n = 5;
            long P = rand.Next(-50, 50), Q = rand.Next(-50, 50);
            int k = rand.Next(0, 300);

            // U_(j+1) = P·U_j − Q·U_(j−1), the same for V.
            BigInteger u0 = 0, u1 = 1, v0 = 2, v1 = P;
            // After k turns, u0 and v0 hold U_k and V_k. The cost grows with k, which is why k
            // stays below 300 here.
            for (int j = 0; j < k; j++)
            {
                (u0, u1) = (u1, (P * u1 - Q * u0) % n);
                (v0, v1) = (v1, (P * v1 - Q * v0) % n);
            }
            BigInteger[] expected = { u0, v0, BigInteger.ModPow(Q, k, n) };

            TBigInteger[] actual = TBigInteger.LucasSequence(P, Q, k, FromBig(n));
            for (int j = 0; j < 3; j++)
            {
                BigInteger got = ToBig(actual[j]);
                Assert.True(BigInteger.Abs(got) < n, $"term {j} not reduced");
                // Both sides are brought into 0..n-1 first, because the two methods may return
                // different signed representatives of one residue.
                Assert.Equal(((expected[j] % n) + n) % n, ((got % n) + n) % n);
            }
        }
    }

    // The ladder as operator expressions (x % n standing for the Barrett reduction of a square, which is
    // the same for the non-negative x it is given), against which the library's own working is checked
    // value for value, signs included.
    static TBigInteger[] OperatorLadder(TBigInteger P, TBigInteger Q, BigInteger kBig, TBigInteger n)
    {
        // Zero has no set bit to start from, so U_0 = 0, V_0 = 2 and Q^0 = 1 are returned
        // directly.
        if (kBig.IsZero) return [new TBigInteger(), (TBigInteger)2 % n, (TBigInteger)1 % n];
        int s = 0;
        // Splits k into an odd part times 2^s; the s doublings are made up for at the end.
        while (kBig.IsEven) { kBig >>= 1; s++; }
        // Before each bit, with j the part of the index read so far, U is U_(j+1), V is V_j, W is
        // V_(j+1) and Qk is Q^j. The start is j = 0.
        TBigInteger V = (TBigInteger)2 % n, Qk = (TBigInteger)1 % n, W = P % n, U = Qk;
        bool first = true;
        for (long bit = (long)kBig.GetBitLength() - 1; bit >= 1; bit--)
        {
            if (!((kBig >> (int)bit) & 1).IsZero)
            {
                // A set bit moves j to 2j + 1. U and V need the old W, and the new W needs the old
                // Qk, so the order of these lines matters. Squaring Qk is skipped on the first
                // pass, where it is still Q^0.
                U = (U * W) % n;
                V = (V * W - P * Qk) % n;
                W = (W * W) % n;
                W = (W - ((Qk * Q) << 1)) % n;
                if (!first) Qk = (Qk * Qk) % n;
                Qk = (Qk * Q) % n;
            }
            else
            {
                // A clear bit moves j to 2j. U and W must be formed before V is overwritten.
                U = (U * V - Qk) % n;
                W = (V * W - P * Qk) % n;
                V = (V * V) % n;
                V = (V - (Qk << 1)) % n;
                Qk = first ? Q % n : (Qk * Qk) % n;
            }
            first = false;
        }
        // The lowest bit of the odd part is 1, and W is no longer needed after it. For k = 5 with
        // P = 1 and Q = -1, j goes 0, 1, 2, 5; here U = 2 * 3 - 1 = 5 and V = 3 * 4 - 1 = 11.
        U = (U * V - Qk) % n;
        V = (V * W - P * Qk) % n;
        if (!first) Qk = (Qk * Qk) % n;
        Qk = (Qk * Q) % n;
        // Each turn doubles the index: U_2j = U_j * V_j and V_2j = V_j² - 2Q^j.
        for (int i = 0; i < s; i++)
        {
            U = (U * V) % n;
            V = (V * V - (Qk << 1)) % n;
            Qk = (Qk * Qk) % n;
        }
        return [U, V, Qk];
    }

    [Fact]
    public void LucasSequenceGivesExactlyWhatTheOperatorLadderGives()
    {
        var rand = new Random(33);
        for (int i = 0; i < 150; i++)
        {
            // Moduli from one word to the 34 that the reduction allows; indices of many bits, odd and even.
            BigInteger n = BigInteger.Abs(RandomValue(rand, i % 3 == 0 ? 34 : 8)) | 1;
            if (n < 5) n = 5;
            long P = rand.Next(-50, 50), Q = rand.Next(-50, 50);
            // The extra shift adds trailing zeros to many indices, so the final doublings are
            // exercised too.
            BigInteger k = BigInteger.Abs(RandomValue(rand, 8)) << rand.Next(0, 4);

            TBigInteger[] expected = OperatorLadder(P, Q, k, FromBig(n));
            TBigInteger[] actual = TBigInteger.LucasSequence(P, Q, FromBig(k), FromBig(n));

            for (int j = 0; j < 3; j++)
                Assert.Equal(ToBig(expected[j]), ToBig(actual[j]));
        }
    }

    /// <summary>
    /// The value may exceed the modulus: 13 ≡ 2 (mod 11), and 2 * 6 = 12 ≡ 1.
    /// </summary>
    [Theory]
    [InlineData(3L, 11L, 4L)]
    [InlineData(1L, 7L, 1L)]
    [InlineData(10L, 17L, 12L)]
    [InlineData(13L, 11L, 6L)]
    public void ModInverse(long value, long modulus, long expected)
    {
        Assert.Equal(expected, new TBigInteger(value).modInverse(modulus).LongValue());
    }

    /// <summary>
    /// An inverse exists only when the two numbers share no factor; 6 and 9 share 3. A zero modulus
    /// gives this same error, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2L, 4L)]
    [InlineData(0L, 7L)]
    [InlineData(6L, 9L)]
    [InlineData(5L, 0L)]
    public void ModInverseMissing(long value, long modulus)
    {
        Assert.Equal("No inverse!", Assert.Throws<ArithmeticException>(() => new TBigInteger(value).modInverse(modulus)).Message);
    }

    [Fact]
    public void ModInverseRejectsNegativeOperands()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TBigInteger(-3L).modInverse(11));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TBigInteger(3L).modInverse(-11));
    }

    [Theory]
    [InlineData(33, 2)]
    [InlineData(32, 1)]
    [InlineData(1, 1)]
    [InlineData(2239, 70)]
    public void RandomBitsSetTheTopBit(int bits, int words)
    {
        var rand = new Random(33);
        // One instance is refilled each round, so words left from an earlier draw would show up in
        // the counts.
        var value = new TBigInteger();
        for (int i = 0; i < 20; i++)
        {
            value.genRandomBits(bits, rand);
            Assert.Equal(words, value.dataLength);
            Assert.Equal(bits, value.bitCount());
        }
        // Bit 33 is the only bit wanted in the second word, so that word must be exactly 1.
        if (bits == 33) Assert.Equal(1L, (value >> 32).LongValue());
    }

    [Fact]
    public void RandomBitsRejectsBadCounts()
    {
        var value = new TBigInteger();
        Assert.Equal("Number of required bits > maxLength.", Assert.Throws<ArithmeticException>(() => value.genRandomBits(2241, new Random(1))).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => value.genRandomBits(0, new Random(1)));
    }

    [Theory]
    [InlineData(64)]
    [InlineData(160)]
    [InlineData(256)]
    public void PseudoPrimesHaveTheRequestedBits(int bits)
    {
        TBigInteger p = TBigInteger.genPseudoPrime(bits, 5, new Random(bits));
        Assert.Equal(bits, p.bitCount());
        Assert.Equal(1, p.IntValue() & 1);
        Assert.True(p.isProbablePrime());
        BigInteger big = ToBig(p);
        // A Fermat check made with System.Numerics, so the verdict does not rest on TBigInteger
        // alone. The bases are far below p, so a prime p must give 1 for each.
        Assert.True(new[] { 2, 3, 5, 7, 11, 13 }.All(b => BigInteger.ModPow(b, big - 1, big).IsOne));
    }

    [Fact]
    public void CoPrimesShareNoFactor()
    {
        // The product of the primes up to 19. A random 100-bit number would often share one of
        // them, so a generator that skipped its gcd check would soon fail here.
        TBigInteger receiver = (TBigInteger)2 * 3 * 5 * 7 * 11 * 13 * 17 * 19;
        var rand = new Random(34);
        for (int i = 0; i < 20; i++)
        {
            TBigInteger c = receiver.genCoPrime(100, rand);
            Assert.Equal(100, c.bitCount());
            Assert.True(BigInteger.GreatestCommonDivisor(ToBig(c), ToBig(receiver)).IsOne);
        }
    }
}
