using System.Runtime.CompilerServices;

public partial class TBigInteger
{
    /// <summary>Largest modulus, in words, whose Barrett constant fits the capacity.</summary>
    const int MaxModulusWords = (maxLength - 1) / 2;

    /// <summary>
    /// this^exp mod n: Montgomery multiplication over a sliding window for odd moduli, otherwise
    /// right-to-left binary exponentiation with Barrett reduction.
    /// A negative receiver with an odd exponent gives a result in (−n, 0].
    /// </summary>
    /// <remarks>Everything but the result lives on the stack.</remarks>
    public unsafe TBigInteger modPow(TBigInteger exp, TBigInteger n)
    {
        if (exp.IsNegative)
            throw new ArithmeticException("Positive exponents only.");

        bool thisNegative = IsNegative;
        // Zeroed: the limb views below read up to one word past a value's used length.
        uint* baseWords = stackalloc uint[maxLength];
        uint* nw = stackalloc uint[maxLength];
        uint* u = stackalloc uint[maxLength];
        int ul = CheckedMagnitude(u);
        int k = n.CheckedMagnitude(nw);
        if (k == 1 && nw[0] == 0)
            throw new DivideByZeroException();
        ClearWords(baseWords, 0, maxLength);
        if (ul < k || (ul == k && Compare(u, nw, k) < 0))
        {
            for (int i = 0; i < ul; i++) baseWords[i] = u[i];
        }
        else
        {
            uint* quotient = stackalloc uint[maxLength];
            DivideMagnitudes(u, ul, nw, k, quotient, baseWords);
        }

        if (k > MaxModulusWords)
            throw new ArgumentOutOfRangeException(nameof(n), "The modulus may have at most 34 words.");

        var result = new TBigInteger();
        int expBits = exp.bitCount();
        if ((nw[0] & 1) != 0 && (k > 1 || nw[0] > 1) && expBits > 0)
        {
            fixed (uint* ew = exp.data, rw = result.data)
            {
                MontgomeryModPow(baseWords, Trimmed(baseWords, k), nw, k, ew, expBits, (ulong*)rw);
                result.dataLength = Trimmed(rw, 2 * Limbs(k));
                NegateForOddPower(thisNegative, exp, result, rw);
            }
            return result;
        }

        // The reduction works on 64-bit limbs, so its constant is ⌊2^(128·limbs) / n⌋.
        int limbs = Limbs(k);
        uint* power = stackalloc uint[4 * limbs + 1];
        ClearWords(power, 0, 4 * limbs);
        power[4 * limbs] = 1;
        uint* mu = stackalloc uint[maxLength];
        uint* powerRem = stackalloc uint[maxLength];
        ClearWords(mu, 0, maxLength);
        DivideMagnitudes(power, 4 * limbs + 1, nw, k, mu, powerRem);
        int muWords = Trimmed(mu, 4 * limbs + 2 - k);

        fixed (uint* ew = exp.data, rw = result.data)
        {
            // Both running values live in limb buffers; each product is reduced straight back.
            ulong* acc = stackalloc ulong[limbs];
            ulong* pow = stackalloc ulong[limbs];
            ulong* product = stackalloc ulong[2 * limbs];
            ulong* scratch = stackalloc ulong[Barrett64ScratchLimbs(limbs)];
            ulong* nl = (ulong*)nw;
            ulong* mul = (ulong*)mu;
            int muLen = Limbs(muWords);
            acc[0] = 1;
            for (int i = 1; i < limbs; i++) acc[i] = 0;
            for (int i = 0; i < limbs; i++) pow[i] = ((ulong*)baseWords)[i];

            int totalBits = expBits;
            int count = 0;
            bool done = false;
            for (int word = 0; word < exp.dataLength && !done; word++)
            {
                uint bits = ew[word];
                for (int bit = 0; bit < 32; bit++)
                {
                    if ((bits & 1u << bit) != 0)
                    {
                        Mul64(acc, limbs, pow, limbs, product);
                        Barrett64(product, nl, limbs, mul, muLen, acc, scratch);
                    }
                    Square64(pow, limbs, product);
                    Barrett64(product, nl, limbs, mul, muLen, pow, scratch);
                    if (IsOne64(pow, limbs) || ++count == totalBits)
                    {
                        done = true;
                        break;
                    }
                }
            }
            ulong* rl = (ulong*)rw;
            for (int i = 0; i < limbs; i++) rl[i] = acc[i];
            result.dataLength = Trimmed(rw, 2 * limbs);

            NegateForOddPower(thisNegative, exp, result, rw);
        }
        return result;
    }

    /// <summary>A negative base to an odd power gives the negated residue.</summary>
    static unsafe void NegateForOddPower(bool baseNegative, TBigInteger exp, TBigInteger result, uint* rw)
    {
        // The result lies below n, so its negation cannot overflow; zero stays zero.
        if (baseNegative && (exp.data[0] & 1) != 0)
        {
            NegateInPlace(rw, maxLength);
            result.dataLength = Trimmed(rw, maxLength);
        }
    }

    static unsafe bool IsOne64(ulong* a, int len)
    {
        if (a[0] != 1) return false;
        for (int i = 1; i < len; i++)
            if (a[i] != 0) return false;
        return true;
    }

    /// <summary>⌊2^(64k) / n⌋ with k = n's word count, the reduction constant for modulus n.</summary>
    static TBigInteger BarrettConstant(TBigInteger n)
    {
        int k = n.dataLength;
        if (k > MaxModulusWords)
            throw new ArgumentOutOfRangeException(nameof(n), "The modulus may have at most 34 words.");
        var power = new TBigInteger();
        power.data[2 * k] = 1;
        power.dataLength = 2 * k + 1;
        return power / n;
    }

    /// <summary>x mod n for 0 ≤ x &lt; 2^(64k), k = n's word count, given the constant for n.</summary>
    TBigInteger BarrettReduction(TBigInteger x, TBigInteger n, TBigInteger constant)
    {
        var result = new TBigInteger();
        BarrettInto(x, n, constant, result);
        return result;
    }

    /// <summary>result = <see cref="BarrettReduction"/>(x, n, constant); result may be x.</summary>
    static unsafe void BarrettInto(TBigInteger x, TBigInteger n, TBigInteger constant, TBigInteger result)
    {
        int k = n.dataLength;
        int old = result.dataLength;
        fixed (uint* xw = x.data, nw = n.data, mu = constant.data, rw = result.data)
        {
            uint* padded = stackalloc uint[2 * k];
            for (int i = 0; i < 2 * k; i++) padded[i] = i < x.dataLength ? xw[i] : 0;
            uint* scratch = stackalloc uint[BarrettScratchWords(k)];
            Barrett(padded, nw, k, mu, constant.dataLength, rw, scratch);
            ClearWords(rw, k, old);
            result.dataLength = Trimmed(rw, k);
        }
    }

    static int BarrettScratchWords(int k) => 5 * k + 8;

    /// <summary>
    /// r[0..k) = x[0..2k) mod n. q3 is estimated from the top words of x and the constant
    /// (a few units low at most), the remainder is formed modulo b^(k+1), and the loop of
    /// subtractions brings it below n.
    /// </summary>
    static unsafe void Barrett(uint* x, uint* n, int k, uint* mu, int muLen, uint* r, uint* scratch)
    {
        int qLen = k + 1;
        uint* q1 = x + (k - 1);          // k + 1 words of x / b^(k-1)
        uint* q2 = scratch;              // up to 2k + 3 words (the constant may have k + 2)
        uint* q3 = scratch + 2 * k + 4;  // k + 1 words
        uint* rem = q3 + k + 1;          // k + 1 words
        uint* r2 = rem + k + 1;          // k + 1 words

        // q2 = q1 · mu, but only the columns that can reach q3 = q2 / b^(k+1).
        int total = qLen + muLen;
        for (int i = 0; i < total; i++) q2[i] = 0;
        for (int i = 0; i < qLen; i++)
        {
            ulong qi = q1[i];
            if (qi == 0) continue;
            int jStart = k - 1 - i;
            if (jStart < 0) jStart = 0;
            uint* row = q2 + i;
            row[muLen] = (uint)MulAddRow(row, mu, jStart, muLen, qi);
        }
        for (int i = 0; i < qLen; i++)
            q3[i] = qLen + i < total ? q2[qLen + i] : 0;

        // r2 = (q3 · n) mod b^(k+1)
        for (int i = 0; i < qLen; i++) r2[i] = 0;
        for (int i = 0; i < qLen; i++)
        {
            ulong qi = q3[i];
            if (qi == 0) continue;
            uint* row = r2 + i;
            int limit = Math.Min(k, qLen - i);
            ulong carry = MulAddRow(row, n, 0, limit, qi);
            if (i + limit < qLen) row[limit] = (uint)carry;
        }

        // rem = (x mod b^(k+1)) − r2, wrapping modulo b^(k+1).
        for (int i = 0; i < qLen; i++) rem[i] = x[i];
        SubInPlace(rem, r2, qLen);

        // rem < 4n here; n has k words, so compare against n padded with a zero word.
        while (rem[k] != 0 || Compare(rem, n, k) >= 0)
        {
            long borrow = 0;
            for (int i = 0; i < k; i++)
            {
                borrow += (long)rem[i] - n[i];
                rem[i] = (uint)borrow;
                borrow >>= 32;
            }
            rem[k] = (uint)(rem[k] + borrow);
        }
        for (int i = 0; i < k; i++) r[i] = rem[i];
    }

    /// <summary>row[j] += m · b[j] for j in [from, to) in words, carried along; returns the carry out of the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe ulong MulAddRow(uint* row, uint* b, int from, int to, ulong m)
    {
        ulong carry = 0;
        for (int j = from; j < to; j++)
        {
            carry += m * b[j] + row[j];
            row[j] = (uint)carry;
            carry >>= 32;
        }
        return carry;
    }

    /// <summary>Greatest common divisor of the magnitudes; gcd(0, y) = |y|.</summary>
    public TBigInteger gcd(TBigInteger bi)
    {
        TBigInteger x = abs();
        TBigInteger y = bi.abs();
        TBigInteger g = y;
        while (!x.IsZero)
        {
            g = x;
            x = y % x;
            y = g;
        }
        return g;
    }
}
