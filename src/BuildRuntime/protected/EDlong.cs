using System.Globalization;

/// <summary>
/// A mutable protected 64-bit integer split between this instance and <see cref="MemeoyEnUtils.EDLongGroupDict"/>;
/// each write changes one side at random.
/// </summary>
/// <remarks>
/// Scheme: v = m_value ^ entry ^ (m_valueMask * M), M odd and type-wide; the table key is a
/// counter-derived unique key. Only a missing entry is detected; a changed word changes the value.
/// </remarks>
public class EDlong
{
    const double RegroupChance = 0.4;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static readonly long StaticMask = ProtectedMath.NonZero64(rand);
    static long CurUKeyStatic = MemeoyEnUtils.NextLong(rand, long.MaxValue / 4);

    long m_value;
    readonly long uKey;
    long m_valueMask;

    public EDlong()
        : this(0)
    {
    }

    public EDlong(long value)
    {
        uKey = NextUKey();
        m_value = NextWord();
        m_valueMask = NextWord();
        MemeoyEnUtils.EDLongGroupDict[uKey] = NextWord();
        SetDValue(value);
    }

    static long Spread => StaticMask | 1;

    static long NextWord() => ProtectedMath.Word64(rand);

    // Both terms stay below 2^61, so keys rise strictly with the counter and are never handed out twice.
    static long NextUKey() =>
        Interlocked.Add(ref CurUKeyStatic, MemeoyEnUtils.Next(rand, 1, 16)) + (StaticMask & (long.MaxValue / 4));

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => MemeoyEnUtils.NextDouble(rand) < RegroupChance;

    public void SetDValue(long value)
    {
        var table = MemeoyEnUtils.EDLongGroupDict;
        table.TryGetValue(uKey, out long entry); // an absent entry counts as zero
        if (IsChangeGroup())
        {
            table[uKey] = value ^ m_value ^ unchecked(m_valueMask * Spread);
        }
        else
        {
            long key = NextWord();
            m_value = value ^ entry ^ unchecked(key * Spread);
            m_valueMask = key;
        }
    }

    public long GetDValue()
    {
        if (!MemeoyEnUtils.EDLongGroupDict.TryGetValue(uKey, out long entry))
        {
            MemoryModity.Raise();
            return 0;
        }
        return m_value ^ entry ^ unchecked(m_valueMask * Spread);
    }

    public long ToDVal() => GetDValue();

    public static implicit operator long(EDlong value) => value.GetDValue();

    public static implicit operator EDlong(long value) => new(value);

    public static EDlong operator ++(EDlong value)
    {
        value.SetDValue(unchecked(value.GetDValue() + 1));
        return value;
    }

    public static EDlong operator --(EDlong value)
    {
        value.SetDValue(unchecked(value.GetDValue() - 1));
        return value;
    }

    public static long operator +(EDlong left, long right) => unchecked(left.GetDValue() + right);

    public static long operator -(EDlong left, long right) => unchecked(left.GetDValue() - right);

    public static long operator *(EDlong left, long right) => unchecked(left.GetDValue() * right);

    public static long operator /(EDlong left, long right) => ProtectedMath.Div(left.GetDValue(), right);

    public long Op_Add(long value) => Store(unchecked(GetDValue() + value));

    public long Op_Reduce(long value) => Store(unchecked(GetDValue() - value));

    public long Op_Multi(long value) => Store(unchecked(GetDValue() * value));

    public long Op_Div(long value) => Store(ProtectedMath.Div(GetDValue(), value));

    long Store(long value)
    {
        SetDValue(value);
        return value;
    }

    public override bool Equals(object? obj) => obj is EDlong other && other.GetDValue() == GetDValue();

    /// <summary>-1, 0 or 1 against another <see cref="EDlong"/> or a boxed long; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) =>
        obj is EDlong other ? GetDValue().CompareTo(other.GetDValue()) : GetDValue().CompareTo(obj);

    public override int GetHashCode() => GetDValue().GetHashCode();

    public override string ToString() => GetDValue().ToString(CultureInfo.InvariantCulture);
}
