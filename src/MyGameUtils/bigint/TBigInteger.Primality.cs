public partial class TBigInteger
{
    /// <summary>Overwrites this value with a random one of exactly <paramref name="bits"/> significant bits.</summary>
    public void genRandomBits(int bits, Random rand)
    {
        if (bits > MaxBits)
            throw new ArithmeticException("Number of required bits > maxLength.");
        if (bits <= 0)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "At least one bit is required.");

        int words = (bits + 31) >> 5;
        for (int i = 0; i < words; i++)
            data[i] = (uint)(rand.NextDouble() * 0x100000000);
        for (int i = words; i < maxLength; i++)
            data[i] = 0;

        int top = bits & 0x1F;
        if (top != 0)
        {
            data[words - 1] |= 1u << (top - 1);
            data[words - 1] &= 0xFFFFFFFF >> (32 - top);
        }
        else
        {
            data[words - 1] |= 0x80000000;
        }
        dataLength = words;
    }

    public bool FermatLittleTest(int confidence)
    {
        TBigInteger n = abs();
        if (SmallCase(n, out bool answer)) return answer;

        TBigInteger nMinus1 = n - 1;
        var rand = new Random();
        for (int round = 0; round < confidence; round++)
        {
            TBigInteger a = DrawWitness(n, rand);
            if (SharesSmallFactor(a, n)) return false;
            if (!a.modPow(nMinus1, n).IsSingleWord(1)) return false;
        }
        return true;
    }

    public bool RabinMillerTest(int confidence)
    {
        TBigInteger n = abs();
        if (SmallCase(n, out bool answer)) return answer;

        TBigInteger nMinus1 = n - 1;
        int s = nMinus1.TrailingZeroBits();
        TBigInteger t = nMinus1 >> s;
        var rand = new Random();
        for (int round = 0; round < confidence; round++)
        {
            TBigInteger a = DrawWitness(n, rand);
            if (SharesSmallFactor(a, n)) return false;
            if (!StrongTrial(a.modPow(t, n), n, nMinus1, s)) return false;
        }
        return true;
    }

    public bool SolovayStrassenTest(int confidence)
    {
        TBigInteger n = abs();
        if (SmallCase(n, out bool answer)) return answer;

        TBigInteger nMinus1 = n - 1;
        TBigInteger half = nMinus1 >> 1;
        var rand = new Random();
        for (int round = 0; round < confidence; round++)
        {
            TBigInteger a = DrawWitness(n, rand);
            if (SharesSmallFactor(a, n)) return false;

            TBigInteger e = a.modPow(half, n);
            if (e == nMinus1) e = -1;
            if (e != Jacobi(a, n)) return false;
        }
        return true;
    }

    public bool LucasStrongTest()
    {
        TBigInteger n = abs();
        if (SmallCase(n, out bool answer)) return answer;
        return LucasStrongTestHelper(n);
    }

    /// <summary>Trial division by the primes below 2000, then <paramref name="confidence"/> Rabin–Miller rounds.</summary>
    public bool isProbablePrime(int confidence)
    {
        TBigInteger n = abs();
        if (HasSmallFactor(n)) return false;
        return n.RabinMillerTest(confidence);
    }

    /// <summary>Trial division, a strong test to base 2, then the strong Lucas test.</summary>
    public bool isProbablePrime()
    {
        TBigInteger n = abs();
        if (n.dataLength == 1)
        {
            if (n.data[0] == 0 || n.data[0] == 1) return false;
            if (n.data[0] == 2 || n.data[0] == 3) return true;
        }
        if ((n.data[0] & 1) == 0) return false;
        if (HasSmallFactor(n)) return false;

        TBigInteger nMinus1 = n - 1;
        int s = nMinus1.TrailingZeroBits();
        TBigInteger t = nMinus1 >> s;
        if (!StrongTrial(new TBigInteger(2).modPow(t, n), n, nMinus1, s)) return false;

        return LucasStrongTestHelper(n);
    }

    /// <summary>The Jacobi symbol (a / b) for odd b: −1, 0 or 1.</summary>
    public static int Jacobi(TBigInteger a, TBigInteger b)
    {
        if ((b.data[0] & 1) == 0)
            throw new ArgumentException("Jacobi defined only for odd integers.");

        // Each round reduces (a / b) to ±(b mod a1 / a1); the signs collect in 'sign'.
        int sign = 1;
        while (true)
        {
            if (a >= b) a %= b;
            if (a.IsZero) return 0;
            if (a.IsSingleWord(1)) return sign;

            if (a.IsNegative)
            {
                // (−1 / b) = 1 when b ≡ 1 (mod 4).
                if (((b - 1).data[0] & 2) != 0) sign = -sign;
                a = -a;
                continue;
            }

            int e = a.TrailingZeroBits();
            TBigInteger a1 = a >> e;
            uint b8 = b.data[0] & 7;
            if ((e & 1) != 0 && (b8 == 3 || b8 == 5)) sign = -sign;
            if ((b.data[0] & 3) == 3 && (a1.data[0] & 3) == 3) sign = -sign;
            if (a1.IsSingleWord(1)) return sign;

            a = b % a1;
            b = a1;
        }
    }

    /// <summary>[U_k, V_k, Q^k] modulo n.</summary>
    public static TBigInteger[] LucasSequence(TBigInteger P, TBigInteger Q, TBigInteger k, TBigInteger n)
    {
        if (k.IsZero)
            return new[] { new TBigInteger(), (TBigInteger)2 % n, (TBigInteger)1 % n };

        TBigInteger constant = BarrettConstant(n);
        int s = k.TrailingZeroBits();
        TBigInteger t = k >> s;
        return LucasSequenceHelper(P, Q, t, n, constant, s);
    }

    /// <summary>A random probable prime of <paramref name="bits"/> bits.</summary>
    public static TBigInteger genPseudoPrime(int bits, int confidence, Random rand)
    {
        var result = new TBigInteger();
        do
        {
            result.genRandomBits(bits, rand);
            result.data[0] |= 1;
        }
        while (!result.isProbablePrime(confidence));
        return result;
    }

    /// <summary>A random value of <paramref name="bits"/> bits coprime to this one.</summary>
    public TBigInteger genCoPrime(int bits, Random rand)
    {
        var result = new TBigInteger();
        do
        {
            result.genRandomBits(bits, rand);
        }
        while (!result.gcd(this).IsSingleWord(1));
        return result;
    }

    /// <summary>The inverse of this value modulo <paramref name="modulus"/>, in [0, modulus), by extended Euclid.</summary>
    public TBigInteger modInverse(TBigInteger modulus)
    {
        if (IsNegative || modulus.IsNegative)
            throw new ArgumentOutOfRangeException(nameof(modulus), "modInverse takes non-negative values only.");

        TBigInteger p0 = 0, p1 = 1;
        TBigInteger? q0 = null, q1 = null;
        TBigInteger r0 = 0, r1 = 0;
        int step = 0;
        TBigInteger a = modulus, b = this;
        while (!b.IsZero)
        {
            if (step > 1)
            {
                TBigInteger next = (p0 - p1 * q0!) % modulus;
                p0 = p1;
                p1 = next;
            }
            var quotient = new TBigInteger();
            var remainder = new TBigInteger();
            Divide(a, b, quotient, remainder);
            q0 = q1;
            q1 = quotient;
            r0 = r1;
            r1 = remainder;
            a = b;
            b = remainder;
            step++;
        }

        // One step means the receiver divides the modulus: only 1 is invertible then.
        if (step == 1)
        {
            if (a.IsSingleWord(1)) return (TBigInteger)1 % modulus;
            throw new ArithmeticException("No inverse!");
        }
        if (!r0.IsSingleWord(1))
            throw new ArithmeticException("No inverse!");

        TBigInteger result = (p0 - p1 * q0!) % modulus;
        if (result.IsNegative) result += modulus;
        return result;
    }

    /// <summary>Strong Lucas probable-prime test with Selfridge's parameters; n odd and at least 5.</summary>
    static bool LucasStrongTestHelper(TBigInteger thisVal)
    {
        long D = 5, sign = -1;
        int dCount = 0;
        while (true)
        {
            int j = Jacobi(D, thisVal);
            if (j == -1) break;
            if (j == 0 && (TBigInteger)Math.Abs(D) < thisVal) return false;
            if (dCount == 20)
            {
                // No D after 20 tries: perhaps a square, for which none exists.
                TBigInteger root = thisVal.sqrt();
                if (root * root == thisVal) return false;
            }
            D = (Math.Abs(D) + 2) * sign;
            sign = -sign;
            dCount++;
        }

        long Q = (1 - D) >> 2;
        TBigInteger nPlus1 = thisVal + 1;
        int s = nPlus1.TrailingZeroBits();
        TBigInteger t = nPlus1 >> s;

        TBigInteger constant = BarrettConstant(thisVal);
        TBigInteger[] lucas = LucasSequenceHelper(1, Q, t, thisVal, constant, 0);
        bool probable = lucas[0].IsZero || lucas[1].IsZero;

        // V and Q^k are the helper's own objects: they are squared in place.
        TBigInteger V = lucas[1], Qk = lucas[2], scratch = new();
        for (int i = 1; i < s; i++)
        {
            if (!probable)
            {
                SquareReduce(V, thisVal, constant, scratch);
                SubDoubleRem(V, Qk, thisVal, scratch);
                if (V.IsZero) probable = true;
            }
            SquareReduce(Qk, thisVal, constant, scratch);
        }

        if (probable && thisVal.gcd(Q).IsSingleWord(1))
        {
            // Q^((n+1)/2) ≡ Q · (Q / n) (mod n) for a prime n.
            if (lucas[2].IsNegative) lucas[2] += thisVal;
            TBigInteger expected = ((TBigInteger)Q * Jacobi(Q, thisVal)) % thisVal;
            if (expected.IsNegative) expected += thisVal;
            probable = lucas[2] == expected;
        }
        return probable;
    }

    /// <summary>
    /// U_k, V_k and Q^k modulo n for odd k by the index-doubling ladder (U holds U_(m+1),
    /// W holds V_(m+1) for the prefix m of k read so far), then s doublings.
    /// </summary>
    /// <remarks>
    /// Each step is the operator expression written beside it, worked into objects made once:
    /// the ladder runs hundreds of steps and would otherwise allocate a value for every operator.
    /// </remarks>
    static TBigInteger[] LucasSequenceHelper(TBigInteger P, TBigInteger Q, TBigInteger k, TBigInteger n, TBigInteger constant, int s)
    {
        if ((k.data[0] & 1) == 0)
            throw new ArgumentException("Argument k must be odd.");

        TBigInteger V = (TBigInteger)2 % n;
        TBigInteger Qk = (TBigInteger)1 % n;
        TBigInteger W = P % n;
        TBigInteger U = new(Qk);
        TBigInteger t1 = new(), t2 = new();
        bool first = true;

        for (int bit = k.bitCount() - 1; bit >= 1; bit--)
        {
            if ((k.data[bit >> 5] & (1u << (bit & 0x1F))) != 0)
            {
                // U = (U * W) % n
                MulInto(U, W, t1);
                RemInto(t1, n, U);
                // V = (V * W - P * Qk) % n
                MulSubMulRem(V, W, P, Qk, n, t1, t2, V);
                // W = Barrett(W * W); W = (W - ((Qk * Q) << 1)) % n
                SquareReduce(W, n, constant, t1);
                MulInto(Qk, Q, t1);
                SubDoubleRem(W, t1, n, t1);
                // Qk = Barrett(Qk * Qk) unless first; Qk = (Qk * Q) % n
                QkStep(Qk, Q, n, constant, first, t1);
            }
            else
            {
                // U = (U * V - Qk) % n
                MulSubRem(U, V, Qk, n, t1, U);
                // W = (V * W - P * Qk) % n
                MulSubMulRem(V, W, P, Qk, n, t1, t2, W);
                // V = Barrett(V * V); V = (V - (Qk << 1)) % n
                SquareReduce(V, n, constant, t1);
                SubDoubleRem(V, Qk, n, t1);
                // Qk = first ? Q % n : Barrett(Qk * Qk)
                if (first) RemInto(Q, n, Qk);
                else SquareReduce(Qk, n, constant, t1);
            }
            first = false;
        }

        // Bit 0, always set: U = (U * V - Qk) % n; V = (V * W - P * Qk) % n
        MulSubRem(U, V, Qk, n, t1, U);
        MulSubMulRem(V, W, P, Qk, n, t1, t2, V);
        QkStep(Qk, Q, n, constant, first, t1);

        for (int i = 0; i < s; i++)
        {
            // U = (U * V) % n; V = (V * V - (Qk << 1)) % n; Qk = Barrett(Qk * Qk)
            MulInto(U, V, t1);
            RemInto(t1, n, U);
            MulInto(V, V, t1);
            ShiftLeftInto(Qk, 1, t2);
            SubInto(t1, t2, t1);
            RemInto(t1, n, V);
            SquareReduce(Qk, n, constant, t1);
        }
        return new[] { U, V, Qk };
    }

    /// <summary>x = Barrett(x · x), through <paramref name="scratch"/>.</summary>
    static void SquareReduce(TBigInteger x, TBigInteger n, TBigInteger constant, TBigInteger scratch)
    {
        MulInto(x, x, scratch);
        BarrettInto(scratch, n, constant, x);
    }

    /// <summary>dest = (a · b − c) mod n, through <paramref name="t"/>.</summary>
    static void MulSubRem(TBigInteger a, TBigInteger b, TBigInteger c, TBigInteger n, TBigInteger t, TBigInteger dest)
    {
        MulInto(a, b, t);
        SubInto(t, c, t);
        RemInto(t, n, dest);
    }

    /// <summary>dest = (a · b − p · q) mod n, through <paramref name="t1"/> and <paramref name="t2"/>.</summary>
    static void MulSubMulRem(TBigInteger a, TBigInteger b, TBigInteger p, TBigInteger q, TBigInteger n, TBigInteger t1, TBigInteger t2, TBigInteger dest)
    {
        MulInto(a, b, t1);
        MulInto(p, q, t2);
        SubInto(t1, t2, t1);
        RemInto(t1, n, dest);
    }

    /// <summary>x = (x − 2y) mod n, through <paramref name="t"/>, which may be <paramref name="y"/> itself.</summary>
    static void SubDoubleRem(TBigInteger x, TBigInteger y, TBigInteger n, TBigInteger t)
    {
        ShiftLeftInto(y, 1, t);
        SubInto(x, t, t);
        RemInto(t, n, x);
    }

    /// <summary>Qk = Barrett(Qk · Qk) unless <paramref name="first"/>, then Qk = (Qk · Q) mod n, through <paramref name="t"/>.</summary>
    static void QkStep(TBigInteger Qk, TBigInteger Q, TBigInteger n, TBigInteger constant, bool first, TBigInteger t)
    {
        if (!first) SquareReduce(Qk, n, constant, t);
        MulInto(Qk, Q, t);
        RemInto(t, n, Qk);
    }

    /// <summary>Common start of the tests on the magnitude: answers n &lt; 4 and even n.</summary>
    static bool SmallCase(TBigInteger n, out bool answer)
    {
        if (n.dataLength == 1 && n.data[0] < 4)
        {
            answer = n.data[0] >= 2;
            return true;
        }
        answer = false;
        return (n.data[0] & 1) == 0;
    }

    /// <summary>A witness 2 ≤ a &lt; n of fewer bits than n.</summary>
    static TBigInteger DrawWitness(TBigInteger n, Random rand)
    {
        int bits = n.bitCount();
        var a = new TBigInteger();
        do
        {
            int testBits = 0;
            while (testBits < 2) testBits = (int)(rand.NextDouble() * bits);
            a.genRandomBits(testBits, rand);
        }
        while (a.IsSingleWord(1));
        return a;
    }

    /// <summary>gcd(a, n) is a single word other than 1: n is proven composite.</summary>
    static bool SharesSmallFactor(TBigInteger a, TBigInteger n)
    {
        TBigInteger g = a.gcd(n);
        return g.dataLength == 1 && g.data[0] != 1;
    }

    /// <summary>One strong-pseudoprime trial from x = a^t mod n, with n − 1 = 2^s · t.</summary>
    /// <remarks><paramref name="x"/> is the caller's own value: it is squared in place.</remarks>
    static bool StrongTrial(TBigInteger x, TBigInteger n, TBigInteger nMinus1, int s)
    {
        if (x.IsSingleWord(1)) return true;
        TBigInteger square = new();
        for (int j = 0; j < s; j++)
        {
            if (x == nMinus1) return true;
            MulInto(x, x, square);
            RemInto(square, n, x);
        }
        return false;
    }

    /// <summary>Trial division by the primes below 2000 that are smaller than n.</summary>
    static unsafe bool HasSmallFactor(TBigInteger n)
    {
        fixed (uint* w = n.data)
        {
            foreach (int p in primesBelow2000)
            {
                if (n.dataLength == 1 && (uint)p >= w[0]) break;
                ulong rem = 0;
                for (int i = n.dataLength - 1; i >= 0; i--)
                    rem = ((rem << 32) | w[i]) % (uint)p;
                if (rem == 0) return true;
            }
        }
        return false;
    }

    /// <summary>Number of trailing zero bits; 0 for zero.</summary>
    int TrailingZeroBits()
    {
        for (int i = 0; i < dataLength; i++)
            if (data[i] != 0)
                return i * 32 + System.Numerics.BitOperations.TrailingZeroCount(data[i]);
        return 0;
    }
}
