using System.Globalization;

/// <summary>
/// A mutable protected 64-bit real split between this instance and one of three tables chosen by its
/// key; each write changes one side at random. Reals come back bit for bit.
/// </summary>
/// <remarks>
/// Scheme on the bit pattern: bits(v) = m_value ^ entry ^ (m_valueMask * M), M odd and type-wide;
/// m_valueMask stays as drawn at construction. Only a missing entry is detected; a changed word changes the value.
/// </remarks>
public class EDHdouble
{
    const double RegroupChance = 0.3;

    static readonly GroupedKeys keys = new(RegroupChance, MemeoyEnUtils.EDHdoubleGroupDict.KeyBase, tables: 3);

    long m_value;
    readonly long uKey;
    long m_valueMask;

    public EDHdouble()
        : this(0.0)
    {
    }

    public EDHdouble(double value)
    {
        uKey = keys.NextUKey(MemeoyEnUtils.ParseDoubleToLong(value), out m_value, out m_valueMask, out long entry);
        GetGroupDictByKey().Store(uKey, entry);
    }

    /// <summary>The table that holds this instance's entry.</summary>
    public GroupTable<long> GetGroupDictByKey() => keys.TableOf(uKey) switch
    {
        0 => MemeoyEnUtils.EDHdoubleGroupDict,
        1 => MemeoyEnUtils.EDHdoubleGroupDict2,
        _ => MemeoyEnUtils.EDHdoubleGroupDict3,
    };

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => keys.IsChangeGroup();

    public void SetDValue(double value) => keys.Write(
        GetGroupDictByKey(), uKey, MemeoyEnUtils.ParseDoubleToLong(value), ref m_value, ref m_valueMask, keepMask: true);

    // A missing entry reads as the bit pattern zero, that is 0.0.
    public double GetDValue() =>
        MemeoyEnUtils.ParseLongToDouble(keys.Read(GetGroupDictByKey(), uKey, m_value, m_valueMask));

    public double ToDVal() => GetDValue();

    public static implicit operator double(EDHdouble value) => value.GetDValue();

    public static implicit operator EDHdouble(double value) => new(value);

    public static EDHdouble operator ++(EDHdouble value)
    {
        value.SetDValue(value.GetDValue() + 1.0);
        return value;
    }

    public static EDHdouble operator --(EDHdouble value)
    {
        value.SetDValue(value.GetDValue() - 1.0);
        return value;
    }

    public static double operator +(EDHdouble left, double right) => left.GetDValue() + right;

    public static double operator -(EDHdouble left, double right) => left.GetDValue() - right;

    public static double operator *(EDHdouble left, double right) => left.GetDValue() * right;

    public static double operator /(EDHdouble left, double right) => left.GetDValue() / right;

    public double Op_Add(double value) => Store(GetDValue() + value);

    public double Op_Reduce(double value) => Store(GetDValue() - value);

    public double Op_Multi(double value) => Store(GetDValue() * value);

    public double Op_Div(double value) => Store(GetDValue() / value);

    double Store(double value)
    {
        SetDValue(value);
        return value;
    }

    /// <summary>Real equality of the read values: NaN equals nothing.</summary>
    public override bool Equals(object? obj) => obj is EDHdouble other && other.GetDValue() == GetDValue();

    /// <summary>-1, 0 or 1 against another <see cref="EDHdouble"/> or a boxed double (NaN lowest); 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) =>
        obj is EDHdouble other ? GetDValue().CompareTo(other.GetDValue()) : GetDValue().CompareTo(obj);

    public override int GetHashCode() => GetDValue().GetHashCode();

    public override string ToString() => GetDValue().ToString("G15", CultureInfo.CurrentCulture);
}
