using System.Collections.Concurrent;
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

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static readonly long StaticMask = ProtectedMath.NonZero64(rand);
    static long CurUKeyStatic = MemeoyEnUtils.NextLong(rand, long.MaxValue / 4);

    long m_value;
    readonly long uKey;
    long m_valueMask;

    public EDHdouble()
        : this(0.0)
    {
    }

    public EDHdouble(double value)
    {
        uKey = NextUKey();
        m_value = ProtectedMath.Word64(rand);
        m_valueMask = ProtectedMath.Word64(rand);
        GetGroupDictByKey()[uKey] = ProtectedMath.Word64(rand);
        SetDValue(value);
    }

    static long Spread => StaticMask | 1;

    // Both terms stay below 2^61, so keys rise strictly with the counter and are never handed out twice.
    static long NextUKey() =>
        Interlocked.Add(ref CurUKeyStatic, MemeoyEnUtils.Next(rand, 1, 16)) + (StaticMask & (long.MaxValue / 4));

    /// <summary>The table that holds this instance's entry.</summary>
    public ConcurrentDictionary<long, long> GetGroupDictByKey() => ((ulong)uKey % 3) switch
    {
        0 => MemeoyEnUtils.EDHdoubleGroupDict,
        1 => MemeoyEnUtils.EDHdoubleGroupDict2,
        _ => MemeoyEnUtils.EDHdoubleGroupDict3,
    };

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => MemeoyEnUtils.NextDouble(rand) < RegroupChance;

    public void SetDValue(double value)
    {
        long bits = MemeoyEnUtils.ParseDoubleToLong(value);
        var table = GetGroupDictByKey();
        table.TryGetValue(uKey, out long entry); // an absent entry counts as zero
        if (IsChangeGroup())
        {
            table[uKey] = bits ^ m_value ^ unchecked(m_valueMask * Spread);
        }
        else
        {
            m_value = bits ^ entry ^ unchecked(m_valueMask * Spread);
        }
    }

    public double GetDValue()
    {
        if (!GetGroupDictByKey().TryGetValue(uKey, out long entry))
        {
            MemoryModity.Raise();
            return 0.0;
        }
        return MemeoyEnUtils.ParseLongToDouble(m_value ^ entry ^ unchecked(m_valueMask * Spread));
    }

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
