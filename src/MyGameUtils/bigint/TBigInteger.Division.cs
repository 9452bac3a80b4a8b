public partial class TBigInteger
{
    /// <summary>Quotient truncated toward zero. A zero divisor raises <see cref="DivideByZeroException"/>.</summary>
    public static TBigInteger operator /(TBigInteger bi1, TBigInteger bi2)
    {
        var result = new TBigInteger();
        DivRemInto(bi1, bi2, wantQuotient: true, result);
        return result;
    }

    /// <summary>Remainder with the sign of the dividend. A zero divisor raises <see cref="DivideByZeroException"/>.</summary>
    public static TBigInteger operator %(TBigInteger bi1, TBigInteger bi2)
    {
        var result = new TBigInteger();
        DivRemInto(bi1, bi2, wantQuotient: false, result);
        return result;
    }

    /// <summary>result = bi1 % bi2; result may be either operand.</summary>
    static void RemInto(TBigInteger bi1, TBigInteger bi2, TBigInteger result) => DivRemInto(bi1, bi2, wantQuotient: false, result);

    /// <summary>The quotient or the remainder into <paramref name="result"/>, which may be an operand; the other one only lives on the stack.</summary>
    static unsafe void DivRemInto(TBigInteger bi1, TBigInteger bi2, bool wantQuotient, TBigInteger result)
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
            if (wantQuotient) result.SetZero();
            else result.CopyFrom(bi1);
            return;
        }

        int old = result.dataLength;
        uint* other = stackalloc uint[maxLength];
        fixed (uint* w = result.data)
        {
            int len;
            if (wantQuotient)
            {
                len = ul - vl + 1;
                DivideMagnitudes(u, ul, v, vl, w, other);
            }
            else
            {
                len = vl;
                DivideMagnitudes(u, ul, v, vl, other, w);
            }
            ClearWords(w, len, old);
            result.dataLength = Trimmed(w, len);

            // A magnitude below 2^2239 negates without overflow; zero stays zero.
            if (wantQuotient ? neg1 != neg2 : neg1)
            {
                NegateInPlace(w, maxLength);
                result.dataLength = Trimmed(w, maxLength);
            }
        }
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
