/*
 * Tests an integer for primality in stages of rising cost, returning false at the first stage that
 * shows it composite; true means probably prime. Only odd values from 5 up reach the stages.
 * StrongLucas picks its parameter D with Jacobi, and both reduce through Mod because their values
 * can be negative.
 */
using System.Numerics;

namespace Benchmarks.BigInt;

/// <summary>
/// The same combined test on System.Numerics.BigInteger, for comparison: trial division by the
/// primes below 2000, a strong test to base 2, then the strong Lucas test with Selfridge's parameters.
/// </summary>
static class ReferencePrimality
{
    public static bool IsProbablePrime(BigInteger n)
    {
        n = BigInteger.Abs(n);
        if (n < 4) return n >= 2;
        if (n.IsEven) return false;
        foreach (int p in TBigInteger.primesBelow2000)
        {
            // Stopping here keeps a small prime from being rejected as its own multiple, as 7 % 7
            // = 0 would do.
            if (p >= n) break;
            if ((n % p).IsZero) return false;
        }

        BigInteger d = n - 1;
        int s = 0;
        // Writes n - 1 as d * 2^s with d odd. For n = 13, d = 3 and s = 2; x starts as 8, and one
        // squaring gives 64 % 13 = 12 = n - 1, a pass.
        while (d.IsEven) { d >>= 1; s++; }
        BigInteger x = BigInteger.ModPow(2, d, n);
        if (!x.IsOne && x != n - 1)
        {
            bool passed = false;
            for (int i = 1; i < s && !passed; i++)
            {
                x = x * x % n;
                passed = x == n - 1;
            }
            if (!passed) return false;
        }
        return StrongLucas(n);
    }

    static bool StrongLucas(BigInteger n)
    {
        long D = 5;
        while (true)
        {
            int j = Jacobi(D, n);
            if (j == -1) break;
            // Zero means D and n share a factor, which is a proper one when |D| < n. This also
            // ends the search for a perfect square, where no D gives -1.
            if (j == 0 && BigInteger.Abs(D) < n) return false;
            // Runs 5, -7, 9, -11 and so on; each is 1 modulo 4, so (1 - D) / 4 is exact.
            D = D > 0 ? -(D + 2) : -D + 2;
        }
        BigInteger Q = (1 - D) / 4;

        BigInteger t = n + 1;
        int s = 0;
        while (t.IsEven) { t >>= 1; s++; }

        // Left-to-right doubling: U_2k = U_k V_k, V_2k = V_k² − 2Q^k, then the +1 step.
        BigInteger U = 1, V = 1, Qk = Mod(Q, n);
        // The inverse of 2 modulo an odd n: for n = 7 it is 4, and 2 * 4 % 7 = 1.
        BigInteger inv2 = (n + 1) / 2;
        for (int bit = (int)t.GetBitLength() - 2; bit >= 0; bit--)
        {
            U = U * V % n;
            V = Mod(V * V - 2 * Qk, n);
            Qk = Qk * Qk % n;
            if (!((t >> bit) & 1).IsZero)
            {
                // The new U waits in a temporary because the formula for V still needs the old
                // one.
                BigInteger u = Mod((U + V) * inv2, n);
                V = Mod((D * U + V) * inv2, n);
                U = u;
                Qk = Mod(Qk * Q, n);
            }
        }
        if (U.IsZero || V.IsZero) return true;
        for (int r = 1; r < s; r++)
        {
            V = Mod(V * V - 2 * Qk, n);
            if (V.IsZero) return true;
            Qk = Qk * Qk % n;
        }
        return false;
    }

    static BigInteger Mod(BigInteger a, BigInteger n)
    {
        // The remainder takes the sign of the dividend: -7 % 15 is -7, which becomes 8.
        BigInteger r = a % n;
        return r.Sign < 0 ? r + n : r;
    }

    static int Jacobi(BigInteger a, BigInteger n)
    {
        a = Mod(a, n);
        int result = 1;
        while (!a.IsZero)
        {
            while (a.IsEven)
            {
                a >>= 1;
                int r = (int)(n % 8);
                if (r == 3 || r == 5) result = -result;
            }
            (a, n) = (n, a);
            if (a % 4 == 3 && n % 4 == 3) result = -result;
            a %= n;
        }
        // n has become the greatest common divisor, so anything but 1 means a shared factor.
        return n.IsOne ? result : 0;
    }
}
