using System.Numerics;
using System.Runtime.CompilerServices;

// Word-level kernels on raw little-endian word buffers. All callers pass buffers
// that are large enough; no bounds are checked here, which is why they are unsafe.
public partial class TBigInteger
{
    /// <summary>Used length of a word buffer: at least 1, no zero words on top.</summary>
    static unsafe int Trimmed(uint* w, int len)
    {
        while (len > 1 && w[len - 1] == 0) len--;
        return len;
    }

    /// <summary>Unsigned compare of two equal-length buffers.</summary>
    static unsafe int Compare(uint* a, uint* b, int len)
    {
        for (int i = len - 1; i >= 0; i--)
            if (a[i] != b[i]) return a[i] > b[i] ? 1 : -1;
        return 0;
    }

    /// <summary>a[0..len) -= b[0..len); returns the borrow (0 or 1).</summary>
    static unsafe uint SubInPlace(uint* a, uint* b, int len)
    {
        long borrow = 0;
        for (int i = 0; i < len; i++)
        {
            borrow += (long)a[i] - b[i];
            a[i] = (uint)borrow;
            borrow >>= 32;
        }
        return (uint)-borrow;
    }

    /// <summary>Two's complement negation of a full word buffer in place.</summary>
    static unsafe void NegateInPlace(uint* a, int len)
    {
        ulong carry = 1;
        for (int i = 0; i < len; i++)
        {
            carry += ~a[i];
            a[i] = (uint)carry;
            carry >>= 32;
        }
    }

    /// <summary>
    /// Divides u[0..ul) by the single word d in place (u becomes the quotient) and returns the remainder.
    /// </summary>
    static unsafe uint DivSingleInPlace(uint* u, int ul, uint d)
    {
        ulong rem = 0;
        for (int i = ul - 1; i >= 0; i--)
        {
            ulong cur = (rem << 32) | u[i];
            ulong q = cur / d;
            u[i] = (uint)q;
            rem = cur - q * d;
        }
        return (uint)rem;
    }

    /// <summary>
    /// Long division of u[0..ul) by v[0..vl), vl ≥ 2, v[vl-1] ≠ 0, ul ≥ vl.
    /// q receives ul - vl + 1 words, rem receives vl words. work needs ul + 1 + vl words.
    /// </summary>
    static unsafe void DivLong(uint* u, int ul, uint* v, int vl, uint* q, uint* rem, uint* work)
    {
        int shift = BitOperations.LeadingZeroCount(v[vl - 1]);
        uint* un = work;             // ul + 1 words
        uint* vn = work + ul + 1;    // vl words

        // Normalise so the divisor's top bit is set; the digit estimate is then off by at most 2.
        if (shift == 0)
        {
            for (int i = 0; i < vl; i++) vn[i] = v[i];
            for (int i = 0; i < ul; i++) un[i] = u[i];
            un[ul] = 0;
        }
        else
        {
            int back = 32 - shift;
            for (int i = vl - 1; i > 0; i--) vn[i] = (v[i] << shift) | (v[i - 1] >> back);
            vn[0] = v[0] << shift;
            un[ul] = u[ul - 1] >> back;
            for (int i = ul - 1; i > 0; i--) un[i] = (u[i] << shift) | (u[i - 1] >> back);
            un[0] = u[0] << shift;
        }

        ulong first = vn[vl - 1];
        ulong second = vn[vl - 2];
        ulong* v64 = (ulong*)vn;
        int pairs = vl >> 1;
        uint reciprocal = Reciprocal((uint)first);
        for (int j = ul - vl; j >= 0; j--)
        {
            ulong top = ((ulong)un[j + vl] << 32) | un[j + vl - 1];
            ulong qhat, rhat;
            if (un[j + vl] >= first)
            {
                // The estimate would reach 2^32; start from the largest digit instead.
                qhat = 0xFFFFFFFF;
                rhat = top - qhat * first;
            }
            else
            {
                qhat = DivideByReciprocal(un[j + vl], un[j + vl - 1], (uint)first, reciprocal, out uint r);
                rhat = r;
            }
            while (rhat <= 0xFFFFFFFF && qhat * second > ((rhat << 32) | un[j + vl - 2]))
            {
                qhat--;
                rhat += first;
            }

            // un[j..j+vl] -= qhat · vn, two words at a time (the window need not be 8-byte aligned).
            uint* uj = un + j;
            ulong carry = 0;
            ulong* u64 = (ulong*)uj;
            for (int i = 0; i < pairs; i++)
            {
                // The borrow of each limb joins the product's carry, so one chain runs through the loop.
                ulong hi = Math.BigMul(qhat, v64[i], out ulong lo);
                lo += carry;
                hi += lo < carry ? 1UL : 0UL;
                ulong x = u64[i];
                u64[i] = x - lo;
                carry = hi + (x < lo ? 1UL : 0UL);
            }
            if ((vl & 1) != 0)
            {
                // qhat < 2^32 and carry ≤ 2^32, so this fits 64 bits.
                ulong p = qhat * vn[vl - 1] + carry;
                uint x = uj[vl - 1];
                uj[vl - 1] = x - (uint)p;
                carry = (p >> 32) + (x < (uint)p ? 1UL : 0UL);
            }
            long last = (long)uj[vl] - (long)carry;
            uj[vl] = (uint)last;

            if (last < 0)
            {
                // The estimate was one too large: add the divisor back.
                qhat--;
                ulong c = 0;
                for (int i = 0; i < vl; i++)
                {
                    c += (ulong)uj[i] + vn[i];
                    uj[i] = (uint)c;
                    c >>= 32;
                }
                uj[vl] += (uint)c;
            }
            q[j] = (uint)qhat;
        }

        if (shift == 0)
        {
            for (int i = 0; i < vl; i++) rem[i] = un[i];
        }
        else
        {
            int back = 32 - shift;
            for (int i = 0; i < vl - 1; i++) rem[i] = (un[i] >> shift) | (un[i + 1] << back);
            rem[vl - 1] = un[vl - 1] >> shift;
        }
    }

    /// <summary>⌊(2^64 − 1) / d⌋ − 2^32 for a divisor with its top bit set.</summary>
    static uint Reciprocal(uint d) => (uint)(ulong.MaxValue / d - (1UL << 32));

    /// <summary>
    /// (hi·2^32 + lo) / d for d with its top bit set and hi &lt; d, through the precomputed
    /// reciprocal (Möller and Granlund's two-by-one division): a multiplication and two rare
    /// corrections instead of a hardware division on every quotient digit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint DivideByReciprocal(uint hi, uint lo, uint d, uint reciprocal, out uint remainder)
    {
        // Cannot overflow: hi·(reciprocal + 2^32) + lo < 2^64 when hi < d.
        ulong estimate = (ulong)reciprocal * hi + (((ulong)hi << 32) | lo);
        uint q = (uint)(estimate >> 32) + 1;
        uint r = lo - q * d;
        if (r > (uint)estimate)
        {
            q--;
            r += d;
        }
        if (r >= d)
        {
            q++;
            r -= d;
        }
        remainder = r;
        return q;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsNegativeWord(uint top) => (top & 0x80000000) != 0;
}
