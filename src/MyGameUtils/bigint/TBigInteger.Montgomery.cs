using System.Runtime.CompilerServices;

// Montgomery arithmetic on 64-bit limbs for odd moduli: values are kept as a·R mod n with
// R = 2^(64k), so a reduction is k multiply-add rows and a single conditional subtraction.
public partial class TBigInteger
{
    /// <summary>−n⁻¹ mod 2^64 for odd n0, by Newton's iteration (each step doubles the correct bits).</summary>
    static ulong NegativeInverse64(ulong n0)
    {
        ulong x = n0; // correct to 3 bits for odd n0
        for (int i = 0; i < 5; i++) x *= 2 - n0 * x;
        return 0 - x;
    }

    /// <summary>
    /// r[0..k) = t · R⁻¹ mod n for t[0..2k) &lt; n·R; t is overwritten. r may not overlap t.
    /// </summary>
    static unsafe void MontgomeryReduce(ulong* t, ulong* n, int k, ulong nInv, ulong* r)
    {
        ulong top = 0;
        for (int i = 0; i < k; i++)
        {
            ulong m = t[i] * nInv;
            ulong c = MulAddRow64(t + i, n, 0, k, m);
            ulong s = t[i + k] + c;
            ulong c1 = s < c ? 1UL : 0UL;
            s += top;
            c1 += s < top ? 1UL : 0UL;
            t[i + k] = s;
            top = c1;
        }
        ulong* hi = t + k;
        // The value is below 2n: one subtraction at most.
        if (top != 0 || Compare64(hi, n, k) >= 0)
            Sub64InPlace(hi, n, k);
        for (int i = 0; i < k; i++) r[i] = hi[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void MontgomeryMultiply(ulong* a, ulong* b, ulong* n, int k, ulong nInv, ulong* product, ulong* r)
    {
        Mul64(a, k, b, k, product);
        MontgomeryReduce(product, n, k, nInv, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void MontgomerySquare(ulong* a, ulong* n, int k, ulong nInv, ulong* product, ulong* r)
    {
        Square64(a, k, product);
        MontgomeryReduce(product, n, k, nInv, r);
    }

    /// <summary>Window width for a left-to-right sliding window over an exponent of the given length.</summary>
    static int WindowBits(int exponentBits) =>
        exponentBits > 671 ? 6 : exponentBits > 239 ? 5 : exponentBits > 79 ? 4 : exponentBits > 23 ? 3 : exponentBits > 6 ? 2 : 1;

    /// <summary>
    /// r[0..k) = base^exp mod n in limbs for odd n &gt; 1, base &lt; n (limbs, zero-padded), exp ≠ 0.
    /// nWords is n as 32-bit words with at least one zero word past its length.
    /// </summary>
    static unsafe void MontgomeryModPow(uint* baseWords, int baseLength, uint* nWords, int nLength, uint* ew, int expBits, ulong* r)
    {
        int k = Limbs(nLength);
        ulong* n = (ulong*)nWords;
        ulong nInv = NegativeInverse64(n[0]);

        // base·R mod n and R mod n by division; each is done once.
        uint* shifted = stackalloc uint[2 * k + baseLength + 1];
        ClearWords(shifted, 0, 2 * k);
        for (int i = 0; i < baseLength; i++) shifted[2 * k + i] = baseWords[i];
        int shiftedLength = Trimmed(shifted, 2 * k + baseLength);
        uint* quotient = stackalloc uint[maxLength];
        uint* rem = stackalloc uint[2 * k];
        ClearWords(rem, 0, 2 * k);
        if (shiftedLength >= nLength)
        {
            DivideMagnitudes(shifted, shiftedLength, nWords, nLength, quotient, (uint*)rem);
        }
        else
        {
            for (int i = 0; i < shiftedLength; i++) ((uint*)rem)[i] = shifted[i];
        }

        int w = WindowBits(expBits);
        int entries = 1 << (w - 1);
        // Odd powers base^1, base^3, …, base^(2^w − 1), Montgomery form.
        ulong* table = stackalloc ulong[entries * k];
        ulong* product = stackalloc ulong[2 * k];
        for (int i = 0; i < k; i++) table[i] = ((ulong*)rem)[i];
        if (entries > 1)
        {
            ulong* square = stackalloc ulong[k];
            MontgomerySquare(table, n, k, nInv, product, square);
            for (int e = 1; e < entries; e++)
                MontgomeryMultiply(table + (e - 1) * k, square, n, k, nInv, product, table + e * k);
        }

        ulong* acc = stackalloc ulong[k];
        ulong* tmp = stackalloc ulong[k];
        bool started = false;
        int bit = expBits - 1;
        while (bit >= 0)
        {
            if (!ExponentBit(ew, bit))
            {
                MontgomerySquare(acc, n, k, nInv, product, tmp);
                Swap(ref acc, ref tmp);
                bit--;
                continue;
            }
            // The longest window of at most w bits starting here and ending on a set bit.
            int low = Math.Max(bit - w + 1, 0);
            while (!ExponentBit(ew, low)) low++;
            int value = 0;
            for (int b = bit; b >= low; b--) value = (value << 1) | (ExponentBit(ew, b) ? 1 : 0);
            ulong* entry = table + (value >> 1) * k;
            if (!started)
            {
                for (int i = 0; i < k; i++) acc[i] = entry[i];
                started = true;
            }
            else
            {
                for (int s = bit; s >= low; s--)
                {
                    MontgomerySquare(acc, n, k, nInv, product, tmp);
                    Swap(ref acc, ref tmp);
                }
                MontgomeryMultiply(acc, entry, n, k, nInv, product, tmp);
                Swap(ref acc, ref tmp);
            }
            bit = low - 1;
        }

        // Out of Montgomery form: reduce acc · 1.
        for (int i = 0; i < k; i++) product[i] = acc[i];
        for (int i = k; i < 2 * k; i++) product[i] = 0;
        MontgomeryReduce(product, n, k, nInv, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe bool ExponentBit(uint* ew, int bit) => (ew[bit >> 5] & (1u << (bit & 31))) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void Swap(ref ulong* a, ref ulong* b)
    {
        ulong* t = a;
        a = b;
        b = t;
    }
}
