public partial class TBigInteger
{
    const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Text in radix 2 … 36, upper-case letters, a leading '-' for negative values.</summary>
    public unsafe string ToString(int radix)
    {
        if (radix < 2 || radix > 36)
            throw new ArgumentException("Radix must be >= 2 and <= 36");

        bool negative = IsNegative;
        uint* m = stackalloc uint[maxLength];
        // The most negative value stays as it is: its unsigned words are its magnitude.
        int len = Magnitude(m);
        if (len == 1 && m[0] == 0) return "0";

        char* text = stackalloc char[MaxBits + 1];
        int pos = MaxBits + 1;
        if (radix == 10)
        {
            pos = WriteDecimal(m, len, text, pos);
        }
        else
        {
            // Peel off as many digits per division as fit in one word.
            uint chunk = (uint)radix;
            int perChunk = 1;
            while ((ulong)chunk * (uint)radix <= uint.MaxValue)
            {
                chunk *= (uint)radix;
                perChunk++;
            }
            while (true)
            {
                uint rem = DivSingleInPlace(m, len, chunk);
                while (len > 1 && m[len - 1] == 0) len--;
                bool last = len == 1 && m[0] == 0;
                for (int d = 0; d < perChunk && (!last || rem != 0); d++)
                {
                    uint digit = rem % (uint)radix;
                    rem /= (uint)radix;
                    text[--pos] = digit < 10 ? (char)('0' + digit) : Letters[(int)digit - 10];
                }
                if (last) break;
            }
        }
        if (negative) text[--pos] = '-';
        return new string(text, pos, MaxBits + 1 - pos);
    }

    /// <summary>Words in upper-case hexadecimal, no sign: a negative value prints all 70 words.</summary>
    public string ToHexString()
    {
        int top = dataLength - 1;
        string head = data[top].ToString("X");
        return string.Create(head.Length + top * 8, this, (span, bi) =>
        {
            head.AsSpan().CopyTo(span);
            int pos = head.Length;
            for (int i = top - 1; i >= 0; i--, pos += 8)
                bi.data[i].TryFormat(span.Slice(pos, 8), out _, "X8");
        });
    }

    /// <summary>
    /// Writes the decimal digits of m[0..len) (non-zero) before text[pos] and returns the new start.
    /// The words are folded from the top into base-10^9 limbs (limbs · 2^32 + word each time):
    /// the carry chain then runs only through a division by a constant, which the JIT turns
    /// into a multiplication.
    /// </summary>
    static unsafe int WriteDecimal(uint* m, int len, char* text, int pos)
    {
        const uint Chunk = 1_000_000_000;
        uint* limbs = stackalloc uint[len + len / 8 + 2];
        int count = 0;
        for (int i = len - 1; i >= 0; i--)
        {
            uint carry = m[i];
            for (int j = 0; j < count; j++)
            {
                ulong t = ((ulong)limbs[j] << 32) | carry;
                ulong q = t / Chunk;
                limbs[j] = (uint)(t - q * Chunk);
                carry = (uint)q;
            }
            while (carry != 0)
            {
                limbs[count++] = carry % Chunk;
                carry /= Chunk;
            }
        }

        for (int j = 0; j < count; j++)
        {
            uint limb = limbs[j];
            bool top = j == count - 1;
            for (int d = 0; d < 9 && (!top || limb != 0); d++)
            {
                uint q = limb / 10;
                text[--pos] = (char)('0' + (limb - q * 10));
                limb = q;
            }
        }
        return pos;
    }

    /// <summary>
    /// Text to number, least significant digit first, with the overflow-checked operators,
    /// so a text too long for the capacity fails with their errors.
    /// </summary>
    static TBigInteger Parse(string value, int radix)
    {
        TBigInteger multiplier = 1;
        TBigInteger result = 0;
        value = value.ToUpperInvariant().Trim();
        if (value.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(value), "The text is empty.");

        bool negative = value[0] == '-';
        int limit = negative ? 1 : 0;
        for (int i = value.Length - 1; i >= limit; i--)
        {
            char c = value[i];
            int digit;
            if (c >= '0' && c <= '9') digit = c - '0';
            else if (c >= 'A' && c <= 'Z') digit = c - 'A' + 10;
            else digit = int.MaxValue;

            if (digit >= radix)
                throw new ArithmeticException("Invalid string in constructor.");

            if (negative) digit = -digit;
            result = result + multiplier * digit;
            if (i - 1 >= limit)
                multiplier = multiplier * radix;
        }

        if (negative)
        {
            if (!result.IsNegative) throw new ArithmeticException("Negative underflow in constructor.");
        }
        else if (result.IsNegative)
        {
            throw new ArithmeticException("Positive overflow in constructor.");
        }
        return result;
    }
}
