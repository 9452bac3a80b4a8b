using System.Globalization;

/// <summary>
/// A mutable protected 32-bit integer split between this instance and <see cref="MemeoyEnUtils.EDIntGroupDict"/>;
/// each write changes one side at random.
/// </summary>
/// <remarks>
/// Scheme: v = m_value ^ entry ^ (m_valueMask * M), M odd and type-wide; the table key is a
/// counter-derived unique key. Only a missing entry is detected; a changed word changes the value.
/// </remarks>
public class EDint
{
    const double RegroupChance = 0.5;

    static readonly GroupedKeys keys = new(RegroupChance, MemeoyEnUtils.EDIntGroupDict.KeyBase);

    int m_value;
    readonly long uKey;
    int m_valueMask;

    public EDint()
        : this(0)
    {
    }

    public EDint(int value)
    {
        uKey = keys.NextUKey(value, out m_value, out m_valueMask, out int entry);
        MemeoyEnUtils.EDIntGroupDict.Store(uKey, entry);
    }

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => keys.IsChangeGroup();

    public void SetDValue(int value) =>
        keys.Write(MemeoyEnUtils.EDIntGroupDict, uKey, value, ref m_value, ref m_valueMask);

    public int GetDValue() => keys.Read(MemeoyEnUtils.EDIntGroupDict, uKey, m_value, m_valueMask);

    public int ToDVal() => GetDValue();

    public static implicit operator int(EDint value) => value.GetDValue();

    public static implicit operator EDint(int value) => new(value);

    public static EDint operator ++(EDint value)
    {
        value.SetDValue(unchecked(value.GetDValue() + 1));
        return value;
    }

    public static EDint operator --(EDint value)
    {
        value.SetDValue(unchecked(value.GetDValue() - 1));
        return value;
    }

    public static int operator +(EDint left, int right) => unchecked(left.GetDValue() + right);

    public static int operator -(EDint left, int right) => unchecked(left.GetDValue() - right);

    public static int operator *(EDint left, int right) => unchecked(left.GetDValue() * right);

    public static int operator /(EDint left, int right) => ProtectedMath.Div(left.GetDValue(), right);

    public int Op_Add(int value) => Store(unchecked(GetDValue() + value));

    public int Op_Reduce(int value) => Store(unchecked(GetDValue() - value));

    public int Op_Multi(int value) => Store(unchecked(GetDValue() * value));

    public int Op_Div(int value) => Store(ProtectedMath.Div(GetDValue(), value));

    int Store(int value)
    {
        SetDValue(value);
        return value;
    }

    public override bool Equals(object? obj) => obj is EDint other && other.GetDValue() == GetDValue();

    /// <summary>-1, 0 or 1 against another <see cref="EDint"/> or a boxed int; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) =>
        obj is EDint other ? GetDValue().CompareTo(other.GetDValue()) : GetDValue().CompareTo(obj);

    public override int GetHashCode() => GetDValue();

    public override string ToString() => GetDValue().ToString(CultureInfo.InvariantCulture);
}
