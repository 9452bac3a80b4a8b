using System.Runtime.CompilerServices;

// Kernels on 64-bit limbs: the word buffers read as pairs of words (little-endian), which
// halves the carry chains of the hot loops. A buffer of odd word length must carry a zero
// word on top so its last limb reads correctly.
public partial class TBigInteger
{
    /// <summary>Limbs needed for a length in words.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Limbs(int words) => (words + 1) >> 1;

    /// <summary>r[0..la+lb) = a[0..la) · b[0..lb) in limbs. r must not overlap a or b.</summary>
    static unsafe void Mul64(ulong* a, int la, ulong* b, int lb, ulong* r)
    {
        r[lb] = MulRow64(r, b, 0, lb, a[0]);
        for (int i = 1; i < la; i++)
        {
            ulong ai = a[i];
            r[i + lb] = ai != 0 ? MulAddRow64(r + i, b, 0, lb, ai) : 0;
        }
    }

    /// <summary>r[j] = m · b[j] for j in [from, to), carried along; returns the carry out of the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe ulong MulRow64(ulong* r, ulong* b, int from, int to, ulong m)
    {
        ulong carry = 0;
        for (int j = from; j < to; j++)
        {
            ulong hi = Math.BigMul(m, b[j], out ulong lo);
            lo += carry;
            hi += lo < carry ? 1UL : 0UL;
            r[j] = lo;
            carry = hi;
        }
        return carry;
    }

    /// <summary>row[j] += m · b[j] for j in [from, to), carried along; returns the carry out of the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe ulong MulAddRow64(ulong* row, ulong* b, int from, int to, ulong m)
    {
        ulong carry = 0;
        for (int j = from; j < to; j++)
        {
            ulong hi = Math.BigMul(m, b[j], out ulong lo);
            lo += carry;
            hi += lo < carry ? 1UL : 0UL;
            ulong old = row[j];
            lo += old;
            hi += lo < old ? 1UL : 0UL;
            row[j] = lo;
            carry = hi;
        }
        return carry;
    }

    /// <summary>r[0..2n) = a[0..n)² in limbs: cross products once, doubled, plus the diagonal.</summary>
    static unsafe void Square64(ulong* a, int n, ulong* r)
    {
        r[0] = 0;
        r[2 * n - 1] = 0;
        if (n == 1)
        {
            r[1] = Math.BigMul(a[0], a[0], out r[0]);
            return;
        }

        r[n] = MulRow64(r, a, 1, n, a[0]);
        for (int i = 1; i < n - 1; i++)
            r[i + n] = MulAddRow64(r + i, a, i + 1, n, a[i]);

        // Double the cross products and add the squares of the limbs.
        ulong shiftIn = 0, c = 0;
        for (int i = 0; i < n; i++)
        {
            ulong sqHi = Math.BigMul(a[i], a[i], out ulong sqLo);
            ulong lo = r[2 * i], hi = r[2 * i + 1];
            ulong lo2 = (lo << 1) | shiftIn;
            ulong hi2 = (hi << 1) | (lo >> 63);
            shiftIn = hi >> 63;

            ulong s = lo2 + sqLo;
            ulong c1 = s < lo2 ? 1UL : 0UL;
            ulong s2 = s + c;
            c1 += s2 < s ? 1UL : 0UL;
            r[2 * i] = s2;

            ulong t = hi2 + sqHi;
            ulong c2 = t < hi2 ? 1UL : 0UL;
            ulong t2 = t + c1;
            c2 += t2 < t ? 1UL : 0UL;
            r[2 * i + 1] = t2;
            c = c2;
        }
    }

    static unsafe int Compare64(ulong* a, ulong* b, int len)
    {
        for (int i = len - 1; i >= 0; i--)
            if (a[i] != b[i]) return a[i] > b[i] ? 1 : -1;
        return 0;
    }

    /// <summary>a[0..len) -= b[0..len) in limbs, wrapping; returns the borrow.</summary>
    static unsafe ulong Sub64InPlace(ulong* a, ulong* b, int len)
    {
        ulong borrow = 0;
        for (int i = 0; i < len; i++)
        {
            ulong x = a[i], y = b[i];
            ulong d = x - y - borrow;
            borrow = ((~x & y) | (~(x ^ y) & d)) >> 63;
            a[i] = d;
        }
        return borrow;
    }

    static int Barrett64ScratchLimbs(int k) => 5 * k + 8;

    /// <summary>
    /// r[0..k) = x[0..2k) mod n in limbs, with mu = ⌊2^(128k) / n⌋. q3 is estimated from the
    /// top limbs only (at most a few units low), the rest is exact modulo 2^(64(k+1)).
    /// </summary>
    static unsafe void Barrett64(ulong* x, ulong* n, int k, ulong* mu, int muLen, ulong* r, ulong* scratch)
    {
        int qLen = k + 1;
        ulong* q1 = x + (k - 1);
        ulong* q2 = scratch;              // qLen + muLen ≤ 2k + 3 limbs
        ulong* q3 = scratch + 2 * k + 4;  // k + 1
        ulong* rem = q3 + k + 1;          // k + 1
        ulong* r2 = rem + k + 1;          // k + 1

        int total = qLen + muLen;
        for (int i = 0; i < total; i++) q2[i] = 0;
        for (int i = 0; i < qLen; i++)
        {
            ulong qi = q1[i];
            if (qi == 0) continue;
            int jStart = k - 1 - i;
            if (jStart < 0) jStart = 0;
            ulong* row = q2 + i;
            row[muLen] = MulAddRow64(row, mu, jStart, muLen, qi);
        }
        for (int i = 0; i < qLen; i++)
            q3[i] = qLen + i < total ? q2[qLen + i] : 0;

        for (int i = 0; i < qLen; i++) r2[i] = 0;
        for (int i = 0; i < qLen; i++)
        {
            ulong qi = q3[i];
            if (qi == 0) continue;
            ulong* row = r2 + i;
            int limit = Math.Min(k, qLen - i);
            ulong carry = MulAddRow64(row, n, 0, limit, qi);
            if (i + limit < qLen) row[limit] += carry;
        }

        for (int i = 0; i < qLen; i++) rem[i] = x[i];
        Sub64InPlace(rem, r2, qLen);

        while (rem[k] != 0 || Compare64(rem, n, k) >= 0)
        {
            ulong borrow = Sub64InPlace(rem, n, k);
            rem[k] -= borrow;
        }
        for (int i = 0; i < k; i++) r[i] = rem[i];
    }
}
