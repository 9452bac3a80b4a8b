public partial class TBigInteger
{
    const string NegationOverflow = "Overflow in negation.\n";

    /// <summary>
    /// Adds the two's complement words directly, so signed operands need no separate path. It
    /// relies on negative values having dataLength equal to maxLength and on words above dataLength
    /// being zero.
    /// </summary>
    public static unsafe TBigInteger operator +(TBigInteger bi1, TBigInteger bi2)
    {
        var result = new TBigInteger();
        int len = Math.Max(bi1.dataLength, bi2.dataLength);
        fixed (uint* a = bi1.data, b = bi2.data, r = result.data)
        {
            // Holds the running sum: its low 32 bits become the result word and the rest moves on.
            // 0xFFFFFFFF + 1 gives 0x100000000, so r[0] is 0 and the carry of 1 becomes r[1].
            ulong carry = 0;
            for (int i = 0; i < len; i++)
            {
                carry += (ulong)a[i] + b[i];
                r[i] = (uint)carry;
                carry >>= 32;
            }
            // A carry out of the last word is dropped, as two's complement needs: -1 + 1 wraps
            // every word to 0 and leaves a carry that has no meaning.
            if (carry != 0 && len < maxLength)
                r[len++] = (uint)carry;
        }
        result.dataLength = len;
        result.Trim();

        // Operands of opposite sign cannot overflow. Two of the same sign have overflowed exactly
        // when the sum's sign differs from theirs.
        bool sign1 = bi1.IsNegative;
        if (sign1 == bi2.IsNegative && result.IsNegative != sign1)
            throw new ArithmeticException();
        return result;
    }

    public static TBigInteger operator -(TBigInteger bi1, TBigInteger bi2)
    {
        var result = new TBigInteger();
        SubInto(bi1, bi2, result);
        return result;
    }

    /// <summary>result = bi1 − bi2; result may be either operand.</summary>
    static unsafe void SubInto(TBigInteger bi1, TBigInteger bi2, TBigInteger result)
    {
        // Signs and the old length are read before any word is written, because result may be one
        // of the operands.
        bool sign1 = bi1.IsNegative, sign2 = bi2.IsNegative;
        int old = result.dataLength;
        int len = Math.Max(bi1.dataLength, bi2.dataLength);
        fixed (uint* a = bi1.data, b = bi2.data, r = result.data)
        {
            // Signed, so that the arithmetic shift by 32 leaves 0 or -1 for the next word. For 3 -
            // 5 the first step gives -2: r[0] becomes 0xFFFFFFFE and -1 is carried on.
            long borrow = 0;
            for (int i = 0; i < len; i++)
            {
                borrow += (long)a[i] - b[i];
                r[i] = (uint)borrow;
                borrow >>= 32;
            }
            // When an operand is negative, len is already maxLength, so the fill below does
            // nothing and the final borrow is simply dropped: 1 - (-1) ends here with 2 in the
            // lowest word.
            if (borrow != 0)
            {
                // The result is negative: its higher words are all ones.
                for (int i = len; i < maxLength; i++) r[i] = 0xFFFFFFFF;
                len = maxLength;
            }
            else
            {
                // A reused result may have held a longer value. Its leftover words must go, since
                // other methods count on zeros above dataLength.
                ClearWords(r, len, old);
            }
        }
        result.dataLength = len;
        result.Trim();

        // Subtraction can overflow only when the signs differ, and a correct difference then has
        // the sign of bi1.
        if (sign1 != sign2 && result.IsNegative != sign1)
            throw new ArithmeticException();
    }

    public static TBigInteger operator *(TBigInteger bi1, TBigInteger bi2)
    {
        var result = new TBigInteger();
        MulInto(bi1, bi2, result);
        return result;
    }

    /// <summary>result = bi1 · bi2; result may be either operand.</summary>
    static unsafe void MulInto(TBigInteger bi1, TBigInteger bi2, TBigInteger result)
    {
        // Works on unsigned magnitudes in stack buffers and applies the sign at the end. As both
        // operands are copied before result is written, result may alias either.
        bool neg1 = bi1.IsNegative, neg2 = bi2.IsNegative;
        ulong* m1 = stackalloc ulong[maxLength / 2];
        ulong* m2 = stackalloc ulong[maxLength / 2];
        // The most negative value negates to itself, whose unsigned words are its magnitude.
        int l1 = bi1.Magnitude((uint*)m1);
        int l2 = bi2.Magnitude((uint*)m2);

        int old = result.dataLength;
        fixed (uint* r = result.data)
        {
            // Zero leaves early: the length estimate below assumes nonzero top words, and a zero
            // product must not reach the sign handling.
            if ((l1 == 1 && m1[0] == 0) || (l2 == 1 && m2[0] == 0))
            {
                ClearWords(r, 0, old);
                result.dataLength = 1;
                return;
            }
            // A product of l1 and l2 words has l1 + l2 words or one fewer. A sum of maxLength + 1
            // may therefore still fit, while anything larger cannot.
            if (l1 + l2 > maxLength + 1)
                throw new ArithmeticException("Multiplication overflow.");

            int la = Limbs(l1), lb = Limbs(l2);
            // One limb more than a full value, for the case where l1 + l2 is maxLength + 1 or both
            // lengths are odd and round up to whole limbs.
            ulong* product = stackalloc ulong[maxLength / 2 + 1];
            Mul64(m1, la, m2, lb, product);
            uint* pw = (uint*)product;
            int written = 2 * (la + lb);
            for (int i = maxLength; i < written; i++)
                if (pw[i] != 0) throw new ArithmeticException("Multiplication overflow.");

            int len = Math.Min(l1 + l2, maxLength);
            for (int i = 0; i < len; i++) r[i] = pw[i];
            ClearWords(r, len, old);
            result.dataLength = Trimmed(r, len);

            // A set top bit means the magnitude is too large for a positive value. The one product
            // still allowed is the most negative value, whose words already are its two's
            // complement form, so it returns without negation.
            if (IsNegativeWord(r[maxLength - 1]))
            {
                if (neg1 != neg2 && r[maxLength - 1] == 0x80000000 && Trimmed(r, maxLength - 1) == 1 && r[0] == 0)
                    return;
                throw new ArithmeticException("Multiplication overflow.");
            }

            if (neg1 != neg2)
            {
                // Negation runs over the full width so that the higher words become ones, as the
                // sign test and comparisons expect.
                NegateInPlace(r, maxLength);
                result.dataLength = Trimmed(r, maxLength);
            }
        }
    }

    /// <summary>
    /// Works on a copy, so the operand object keeps its value. The carry moves on only while a word
    /// wraps to 0: 0xFFFFFFFF becomes the words 0 and 1, and the length grows to 2.
    /// </summary>
    public static unsafe TBigInteger operator ++(TBigInteger bi1)
    {
        var result = new TBigInteger(bi1);
        int index = 0;
        bool carry = true;
        while (carry && index < maxLength)
        {
            uint w = result.data[index] + 1;
            result.data[index] = w;
            carry = w == 0;
            index++;
        }
        if (index > result.dataLength) result.dataLength = index;
        else result.Trim();

        // The sole overflow is the largest positive value wrapping to the most negative one.
        if (!bi1.IsNegative && result.IsNegative)
            throw new ArithmeticException("Overflow in ++.");
        return result;
    }

    public static unsafe TBigInteger operator --(TBigInteger bi1)
    {
        var result = new TBigInteger(bi1);
        int index = 0;
        bool borrow = true;
        // A borrow passes through each word that was 0. Decrementing zero runs through all the
        // words and leaves them all ones, which is -1 with dataLength equal to maxLength.
        while (borrow && index < maxLength)
        {
            uint w = result.data[index];
            result.data[index] = w - 1;
            borrow = w == 0;
            index++;
        }
        if (index > result.dataLength) result.dataLength = index;
        // The borrow can also empty the top word: 0x100000000 - 1 leaves 0xFFFFFFFF and 0, so the
        // length drops from 2 to 1.
        result.Trim();

        if (bi1.IsNegative && !result.IsNegative)
            throw new ArithmeticException("Underflow in --.");
        return result;
    }

    public static unsafe TBigInteger operator -(TBigInteger bi1)
    {
        var result = new TBigInteger();
        // Zero has to return here, because its sign does not change under negation and the check
        // below would take that for overflow.
        if (bi1.IsZero) return result;

        fixed (uint* r = result.data, a = bi1.data)
        {
            for (int i = 0; i < maxLength; i++) r[i] = a[i];
            NegateInPlace(r, maxLength);
            // For a nonzero value the sign must flip. Only the most negative value keeps it,
            // having no positive counterpart.
            if (IsNegativeWord(r[maxLength - 1]) == bi1.IsNegative)
                throw new ArithmeticException(NegationOverflow);
            result.dataLength = Trimmed(r, maxLength);
        }
        return result;
    }

    public static unsafe TBigInteger operator ~(TBigInteger bi1)
    {
        var result = new TBigInteger();
        fixed (uint* r = result.data, a = bi1.data)
        {
            // Flips the unused high words too, since they carry the sign: ~5 must have ones there
            // to be -6.
            for (int i = 0; i < maxLength; i++) r[i] = ~a[i];
            result.dataLength = Trimmed(r, maxLength);
        }
        return result;
    }

    public static unsafe TBigInteger operator &(TBigInteger bi1, TBigInteger bi2) => Bitwise(bi1, bi2, 0);

    public static unsafe TBigInteger operator |(TBigInteger bi1, TBigInteger bi2) => Bitwise(bi1, bi2, 1);

    public static unsafe TBigInteger operator ^(TBigInteger bi1, TBigInteger bi2) => Bitwise(bi1, bi2, 2);

    /// <summary>
    /// The op codes are 0 for and, 1 for or, and anything else for exclusive or. Words from len
    /// upward are zero in both operands, so each operation gives zero there and the loops can stop
    /// at len.
    /// </summary>
    static unsafe TBigInteger Bitwise(TBigInteger bi1, TBigInteger bi2, int op)
    {
        var result = new TBigInteger();
        int len = Math.Max(bi1.dataLength, bi2.dataLength);
        fixed (uint* r = result.data, a = bi1.data, b = bi2.data)
        {
            switch (op)
            {
                case 0: for (int i = 0; i < len; i++) r[i] = a[i] & b[i]; break;
                case 1: for (int i = 0; i < len; i++) r[i] = a[i] | b[i]; break;
                default: for (int i = 0; i < len; i++) r[i] = a[i] ^ b[i]; break;
            }
            result.dataLength = Trimmed(r, maxLength);
        }
        return result;
    }

    /// <summary>
    /// There is no overflow check: bits pushed past the top are lost and the sign may change. A
    /// shift of zero or less returns an unchanged copy.
    /// </summary>
    public static TBigInteger operator <<(TBigInteger bi1, int shiftVal)
    {
        var result = new TBigInteger(bi1);
        result.dataLength = shiftLeft(result.data, shiftVal);
        return result;
    }

    /// <summary>result = bi1 &lt;&lt; shiftVal; result may be bi1.</summary>
    static void ShiftLeftInto(TBigInteger bi1, int shiftVal, TBigInteger result)
    {
        result.CopyFrom(bi1);
        result.dataLength = shiftLeft(result.data, shiftVal);
    }

    /// <summary>
    /// Arithmetic shift that rounds toward negative infinity, so -3 &gt;&gt; 1 is -2. The logical
    /// shift brings in zeros, which are then turned into ones for a negative operand.
    /// </summary>
    public static TBigInteger operator >>(TBigInteger bi1, int shiftVal)
    {
        var result = new TBigInteger(bi1);
        result.dataLength = shiftRight(result.data, shiftVal);

        if (bi1.IsNegative && shiftVal > 0)
        {
            // Sign-extend: ones above the shifted value, up to its first set bit.
            for (int i = maxLength - 1; i >= result.dataLength; i--)
                result.data[i] = 0xFFFFFFFF;
            uint mask = 0x80000000;
            int top = result.dataLength - 1;
            // The old sign bit is the highest set bit after the shift, so filling stops there. If
            // the shift emptied the buffer, no bit stops the loop, all 32 are set, and the result
            // is -1.
            for (int i = 0; i < 32; i++)
            {
                if ((result.data[top] & mask) != 0) break;
                result.data[top] |= mask;
                mask >>= 1;
            }
            result.dataLength = maxLength;
        }
        return result;
    }

    /// <summary>Shifts a word buffer left in place; bits beyond its end are lost. Returns the used length.</summary>
    static unsafe int shiftLeft(uint[] buffer, int shiftVal)
    {
        fixed (uint* w = buffer)
        {
            int size = buffer.Length;
            int len = Trimmed(w, size);
            if (shiftVal <= 0) return len;

            // Splits the shift into whole words and leftover bits: 37 is one word and 5 bits.
            int words = shiftVal >> 5;
            int bits = shiftVal & 0x1F;
            if (words >= size)
            {
                for (int i = 0; i < size; i++) w[i] = 0;
                return 1;
            }

            // New top index: the old top moves up by the word shift (plus one for spilled bits).
            int newLen = Math.Min(size, len + words + (bits == 0 ? 0 : 1));
            // Whole-word shifts need their own branch, because C# masks a uint shift count to five
            // bits and a shift by 32 would do nothing.
            if (bits == 0)
            {
                for (int i = newLen - 1; i >= words; i--) w[i] = w[i - words];
            }
            else
            {
                int back = 32 - bits;
                // Runs from the top down so that each source word is read before it is
                // overwritten. Shifting the single word 0x80000001 left by 1 puts 1 in w[1], then
                // 2 in w[0].
                for (int i = newLen - 1; i > words; i--)
                {
                    int src = i - words;
                    uint hi = src < len ? w[src] : 0;
                    w[i] = (hi << bits) | (w[src - 1] >> back);
                }
                w[words] = w[0] << bits;
            }
            // The vacated low words are cleared last, as they were sources for the moves above.
            for (int i = 0; i < words; i++) w[i] = 0;
            return Trimmed(w, newLen);
        }
    }

    /// <summary>Logical shift right of a word buffer in place. Returns the used length.</summary>
    static unsafe int shiftRight(uint[] buffer, int shiftVal)
    {
        fixed (uint* w = buffer)
        {
            int len = Trimmed(w, buffer.Length);
            if (shiftVal <= 0) return len;

            int words = shiftVal >> 5;
            int bits = shiftVal & 0x1F;
            // Every set bit is shifted out. The returned length is 1, the used length of zero.
            if (words >= len)
            {
                for (int i = 0; i < len; i++) w[i] = 0;
                return 1;
            }

            int newLen = len - words;
            if (bits == 0)
            {
                for (int i = 0; i < newLen; i++) w[i] = w[i + words];
            }
            else
            {
                int back = 32 - bits;
                // Runs from the bottom up, the safe order for moving words down in place. The top
                // word is handled after the loop because it has no higher neighbour to take bits
                // from.
                for (int i = 0; i < newLen - 1; i++)
                    w[i] = (w[i + words] >> bits) | (w[i + words + 1] << back);
                w[newLen - 1] = w[len - 1] >> bits;
            }
            for (int i = newLen; i < len; i++) w[i] = 0;
            // The top word may have become zero: 0x100000000 >> 1 leaves 0x80000000 and 0, so the
            // length falls to 1.
            return Trimmed(w, newLen);
        }
    }

    public static bool operator ==(TBigInteger? bi1, TBigInteger? bi2)
    {
        // The is pattern tests the reference without calling this operator again. Two nulls are
        // equal.
        if (bi1 is null) return bi2 is null;
        return bi1.Equals(bi2);
    }

    public static bool operator !=(TBigInteger? bi1, TBigInteger? bi2) => !(bi1 == bi2);

    public static bool operator >(TBigInteger bi1, TBigInteger bi2) => CompareSigned(bi1, bi2) > 0;

    public static bool operator <(TBigInteger bi1, TBigInteger bi2) => CompareSigned(bi1, bi2) < 0;

    public static bool operator >=(TBigInteger bi1, TBigInteger bi2) => bi1 == bi2 || bi1 > bi2;

    public static bool operator <=(TBigInteger bi1, TBigInteger bi2) => bi1 == bi2 || bi1 < bi2;

    static int CompareSigned(TBigInteger bi1, TBigInteger bi2)
    {
        bool neg1 = bi1.IsNegative, neg2 = bi2.IsNegative;
        // Signs must be settled first: as unsigned words, -1 is all ones and would rank above 5.
        if (neg1 != neg2) return neg1 ? -1 : 1;
        // Same sign: two's complement words order like the values.
        int len = Math.Max(bi1.dataLength, bi2.dataLength);
        // The highest differing word decides. For -2 and -1 that is the lowest one, where
        // 0xFFFFFFFE is below 0xFFFFFFFF, giving -1.
        for (int i = len - 1; i >= 0; i--)
        {
            uint a = bi1.data[i], b = bi2.data[i];
            if (a != b) return a > b ? 1 : -1;
        }
        return 0;
    }

    /// <summary>
    /// Writes |this| into a 70-word buffer, zero above its used length, and returns that
    /// length (no overflow check).
    /// </summary>
    unsafe int Magnitude(uint* m)
    {
        // Copies the full width, so the buffer's high words are set even for a short value, and
        // negation changes the copy, not this object.
        data.AsSpan().CopyTo(new Span<uint>(m, maxLength));
        if (!IsNegative) return Trimmed(m, dataLength);
        NegateInPlace(m, maxLength);
        return Trimmed(m, maxLength);
    }

    /// <summary>|this| into a 70-word buffer; the most negative value raises the negation error.</summary>
    unsafe int CheckedMagnitude(uint* m)
    {
        // Only the top bit set and zeros elsewhere is the pattern that negation maps to itself, so
        // it is caught before Magnitude would return it as an unsigned value.
        if (IsNegative && data[maxLength - 1] == 0x80000000 && IsLowerZero())
            throw new ArithmeticException(NegationOverflow);
        return Magnitude(m);
    }

    bool IsLowerZero()
    {
        // Leaves out the top word, which the caller tests itself.
        for (int i = 0; i < maxLength - 1; i++)
            if (data[i] != 0) return false;
        return true;
    }
}
