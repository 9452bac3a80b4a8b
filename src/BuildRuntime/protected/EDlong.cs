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

    static readonly GroupedKeys keys = new(RegroupChance, MemeoyEnUtils.EDLongGroupDict.KeyBase);

    long m_value;
    readonly long uKey;
    long m_valueMask;

    public EDlong()
        : this(0)
    {
    }

    public EDlong(long value)
    {
        uKey = keys.NextUKey(value, out m_value, out m_valueMask, out long entry);
        MemeoyEnUtils.EDLongGroupDict.Store(uKey, entry);
    }

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => keys.IsChangeGroup();

    public void SetDValue(long value) =>
        keys.Write(MemeoyEnUtils.EDLongGroupDict, uKey, value, ref m_value, ref m_valueMask);

    public long GetDValue() => keys.Read(MemeoyEnUtils.EDLongGroupDict, uKey, m_value, m_valueMask);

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
