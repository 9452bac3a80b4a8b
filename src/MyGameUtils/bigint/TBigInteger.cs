using System.Runtime.CompilerServices;

/// <summary>
/// Signed integer of fixed capacity (70 words, 2240 bits) in two's complement.
/// Operators return new objects and leave their operands untouched.
/// </summary>
/// <remarks>Stack buffers are not zeroed: every kernel writes before it reads.</remarks>
[SkipLocalsInit]
public partial class TBigInteger
{
    /// <summary>Capacity in 32-bit words.</summary>
    public const int maxLength = 70;

    const int MaxBits = maxLength * 32;
    const int MaxBytes = maxLength * 4;

    /// <summary>The 303 primes below 2000, ascending.</summary>
    public static readonly int[] primesBelow2000 = SmallPrimes(2000);

    readonly uint[] data;

    /// <summary>Number of words in use.</summary>
    public int dataLength;

    public TBigInteger()
    {
        data = new uint[maxLength];
        dataLength = 1;
    }

    public TBigInteger(long value)
    {
        data = new uint[maxLength];
        long original = value;
        dataLength = 0;
        while (value != 0 && dataLength < maxLength)
        {
            data[dataLength] = (uint)(value & 0xFFFFFFFF);
            value >>= 32;
            dataLength++;
        }

        if (original > 0)
        {
            if (value != 0 || IsNegativeWord(data[maxLength - 1]))
                throw new ArithmeticException("Positive overflow in constructor.");
        }
        else if (original < 0)
        {
            if (value != -1 || !IsNegativeWord(data[dataLength - 1]))
                throw new ArithmeticException("Negative underflow in constructor.");
        }

        if (dataLength == 0) dataLength = 1;
    }

    public TBigInteger(ulong value)
    {
        data = new uint[maxLength];
        dataLength = 0;
        while (value != 0 && dataLength < maxLength)
        {
            data[dataLength] = (uint)(value & 0xFFFFFFFF);
            value >>= 32;
            dataLength++;
        }

        if (value != 0 || IsNegativeWord(data[maxLength - 1]))
            throw new ArithmeticException("Positive overflow in constructor.");

        if (dataLength == 0) dataLength = 1;
    }

    public TBigInteger(TBigInteger bi)
    {
        data = new uint[maxLength];
        dataLength = bi.dataLength;
        Array.Copy(bi.data, data, dataLength);
    }

    /// <summary>Big-endian magnitude: the first byte is the most significant.</summary>
    public TBigInteger(byte[] inData) : this(inData, inData.Length)
    {
    }

    /// <summary>Big-endian magnitude over the first <paramref name="inLen"/> bytes.</summary>
    public TBigInteger(byte[] inData, int inLen)
    {
        data = new uint[maxLength];
        if (inLen > MaxBytes || inLen > inData.Length)
            throw new ArithmeticException("Byte overflow in constructor.");
        if (inLen < 0)
            throw new ArgumentOutOfRangeException(nameof(inLen), inLen, "The byte count cannot be negative.");

        dataLength = (inLen + 3) >> 2;
        int i = inLen - 1, j = 0;
        for (; i >= 3; i -= 4, j++)
            data[j] = ((uint)inData[i - 3] << 24) | ((uint)inData[i - 2] << 16) | ((uint)inData[i - 1] << 8) | inData[i];

        // The 1-3 bytes left at the front form the top word.
        uint top = 0;
        for (int k = 0; k <= i; k++)
            top = (top << 8) | inData[k];
        if (i >= 0) data[j] = top;

        if (dataLength == 0) dataLength = 1;
        Trim();
    }

    /// <summary>Words, most significant first.</summary>
    public TBigInteger(uint[] inData)
    {
        data = new uint[maxLength];
        int length = inData.Length;
        if (length > maxLength)
            throw new ArithmeticException("Byte overflow in constructor.");

        for (int i = length - 1, j = 0; i >= 0; i--, j++)
            data[j] = inData[i];

        dataLength = length == 0 ? 1 : length;
        Trim();
    }

    /// <summary>Text in the given radix, an optional leading '-'.</summary>
    public TBigInteger(string value, int radix)
    {
        data = new uint[maxLength];
        TBigInteger parsed = Parse(value, radix);
        dataLength = parsed.dataLength;
        Array.Copy(parsed.data, data, dataLength);
    }

    public static implicit operator TBigInteger(long value) => new(value);

    public static implicit operator TBigInteger(ulong value) => new(value);

    public static implicit operator TBigInteger(int value) => new((long)value);

    public static implicit operator TBigInteger(uint value) => new((ulong)value);

    bool IsNegative => IsNegativeWord(data[maxLength - 1]);

    bool IsZero => dataLength == 1 && data[0] == 0;

    bool IsSingleWord(uint value) => dataLength == 1 && data[0] == value;

    /// <summary>Makes this object a copy of <paramref name="bi"/> (which may be itself), as the copy constructor would.</summary>
    void CopyFrom(TBigInteger bi)
    {
        if (ReferenceEquals(bi, this)) return;
        int old = dataLength;
        Array.Copy(bi.data, data, bi.dataLength);
        if (old > bi.dataLength) Array.Clear(data, bi.dataLength, old - bi.dataLength);
        dataLength = bi.dataLength;
    }

    void SetZero()
    {
        Array.Clear(data, 0, dataLength);
        dataLength = 1;
    }

    /// <summary>Zeroes words [from, to) of a buffer; nothing when to ≤ from.</summary>
    static unsafe void ClearWords(uint* w, int from, int to)
    {
        for (int i = from; i < to; i++) w[i] = 0;
    }

    void Trim()
    {
        while (dataLength > 1 && data[dataLength - 1] == 0) dataLength--;
    }

    static int[] SmallPrimes(int below)
    {
        var composite = new bool[below];
        var primes = new List<int>();
        for (int i = 2; i < below; i++)
        {
            if (composite[i]) continue;
            primes.Add(i);
            for (int m = i * i; m < below; m += i) composite[m] = true;
        }
        return primes.ToArray();
    }

    public override bool Equals(object? o)
    {
        if (o is not TBigInteger bi) return false;
        if (dataLength != bi.dataLength) return false;
        for (int i = 0; i < dataLength; i++)
            if (data[i] != bi.data[i]) return false;
        return true;
    }

    public override int GetHashCode() => ToString().GetHashCode();

    public override string ToString() => ToString(10);

    /// <summary>A new copy of the larger value; of <paramref name="bi"/> when equal.</summary>
    public TBigInteger max(TBigInteger bi) => new(this > bi ? this : bi);

    /// <summary>A new copy of the smaller value; of <paramref name="bi"/> when equal.</summary>
    public TBigInteger min(TBigInteger bi) => new(this < bi ? this : bi);

    public TBigInteger abs() => IsNegative ? -this : new TBigInteger(this);

    /// <summary>Significant bits; trims this object's length first. 2240 for a negative value.</summary>
    public int bitCount()
    {
        Trim();
        uint top = data[dataLength - 1];
        return top == 0 ? 0 : (dataLength - 1) * 32 + (32 - System.Numerics.BitOperations.LeadingZeroCount(top));
    }

    /// <summary>Minimal big-endian bytes; a negative value gives all 280 bytes of two's complement.</summary>
    public byte[] getBytes()
    {
        int bits = bitCount();
        var result = new byte[(bits + 7) >> 3];
        if (result.Length == 0) return result;

        int pos = 0;
        uint top = data[dataLength - 1];
        int topBytes = result.Length - (dataLength - 1) * 4;
        for (int b = topBytes - 1; b >= 0; b--)
            result[pos++] = (byte)(top >> (8 * b));
        for (int i = dataLength - 2; i >= 0; i--)
        {
            uint w = data[i];
            result[pos++] = (byte)(w >> 24);
            result[pos++] = (byte)(w >> 16);
            result[pos++] = (byte)(w >> 8);
            result[pos++] = (byte)w;
        }
        return result;
    }

    /// <summary>Sets a bit in place, growing the used length to include it.</summary>
    public void setBit(uint bitNum)
    {
        if (bitNum >= MaxBits)
            throw new ArgumentOutOfRangeException(nameof(bitNum), bitNum, "Bit number must be below 2240.");
        int word = (int)(bitNum >> 5);
        data[word] |= 1u << (int)(bitNum & 0x1F);
        if (word >= dataLength) dataLength = word + 1;
    }

    /// <summary>Clears a bit in place when it lies inside the used length, then trims.</summary>
    public void unsetBit(uint bitNum)
    {
        uint word = bitNum >> 5;
        if (word < dataLength)
        {
            data[word] &= ~(1u << (int)(bitNum & 0x1F));
            Trim();
        }
    }

    public int IntValue() => (int)data[0];

    public long LongValue() => (long)(((ulong)data[1] << 32) | data[0]);

    /// <summary>⌊√this⌋ for non-negative values, found bit by bit from the top.</summary>
    public TBigInteger sqrt()
    {
        int half = (bitCount() + 1) >> 1;
        int words = half >> 5;
        int firstBit = half & 0x1F;
        if (firstBit == 0) firstBit = 32;
        else words++;

        var result = new TBigInteger();
        if (words == 0) return result;
        result.dataLength = words;

        for (int i = words - 1; i >= 0; i--)
        {
            for (int bit = firstBit - 1; bit >= 0; bit--)
            {
                uint mask = 1u << bit;
                result.data[i] |= mask;
                if (result * result > this)
                    result.data[i] &= ~mask;
            }
            firstBit = 32;
        }
        result.Trim();
        return result;
    }
}
