public partial class TBigInteger
{
    /// <summary>Quotient truncated toward zero. A zero divisor raises <see cref="DivideByZeroException"/>.</summary>
    public static TBigInteger operator /(TBigInteger bi1, TBigInteger bi2)
    {
        DivRem(bi1, bi2, wantQuotient: true, out var quotient, out _);
        return quotient;
    }

    /// <summary>Remainder with the sign of the dividend. A zero divisor raises <see cref="DivideByZeroException"/>.</summary>
    public static TBigInteger operator %(TBigInteger bi1, TBigInteger bi2)
    {
        DivRem(bi1, bi2, wantQuotient: false, out _, out var remainder);
        return remainder;
    }

    static unsafe void DivRem(TBigInteger bi1, TBigInteger bi2, bool wantQuotient, out TBigInteger quotient, out TBigInteger remainder)
    {
        uint* u = stackalloc uint[maxLength];
        uint* v = stackalloc uint[maxLength];
        bool neg1 = bi1.IsNegative, neg2 = bi2.IsNegative;
        int ul = bi1.CheckedMagnitude(u);
        int vl = bi2.CheckedMagnitude(v);
        if (vl == 1 && v[0] == 0)
            throw new DivideByZeroException();

        if (ul < vl || (ul == vl && Compare(u, v, ul) < 0))
        {
            // |dividend| < |divisor|: the remainder is the dividend itself, sign included.
            quotient = new TBigInteger();
            remainder = wantQuotient ? new TBigInteger() : new TBigInteger(bi1);
            return;
        }

        var q = new TBigInteger();
        var r = new TBigInteger();
        fixed (uint* qw = q.data, rw = r.data)
        {
            DivideMagnitudes(u, ul, v, vl, qw, rw);
            q.dataLength = Trimmed(qw, ul - vl + 1);
            r.dataLength = Trimmed(rw, vl);
        }
        quotient = wantQuotient && neg1 != neg2 ? -q : q;
        remainder = !wantQuotient && neg1 ? -r : r;
    }

    /// <summary>
    /// Non-negative u / v with ul ≥ vl: q gets ul - vl + 1 words, r gets vl words.
    /// The inputs are left unchanged.
    /// </summary>
    static unsafe void DivideMagnitudes(uint* u, int ul, uint* v, int vl, uint* q, uint* r)
    {
        if (vl == 1)
        {
            for (int i = 0; i < ul; i++) q[i] = u[i];
            r[0] = DivSingleInPlace(q, ul, v[0]);
            return;
        }
        uint* work = stackalloc uint[ul + 1 + vl];
        DivLong(u, ul, v, vl, q, r, work);
    }

    /// <summary>Writes the quotient and remainder of two non-negative values into the given objects.</summary>
    static unsafe void Divide(TBigInteger bi1, TBigInteger bi2, TBigInteger outQuotient, TBigInteger outRemainder)
    {
        uint* u = stackalloc uint[maxLength];
        uint* v = stackalloc uint[maxLength];
        int ul = bi1.Magnitude(u);
        int vl = bi2.Magnitude(v);
        if (vl == 1 && v[0] == 0)
            throw new DivideByZeroException();

        fixed (uint* q = outQuotient.data, r = outRemainder.data)
        {
            for (int i = 0; i < maxLength; i++) q[i] = r[i] = 0;
            if (ul < vl || (ul == vl && Compare(u, v, ul) < 0))
            {
                for (int i = 0; i < ul; i++) r[i] = u[i];
                outQuotient.dataLength = 1;
                outRemainder.dataLength = ul;
                return;
            }
            DivideMagnitudes(u, ul, v, vl, q, r);
            outQuotient.dataLength = Trimmed(q, ul - vl + 1);
            outRemainder.dataLength = Trimmed(r, vl);
        }
    }
}
