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

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static readonly long StaticMask = ProtectedMath.NonZero64(rand);
    static long CurUKeyStatic = MemeoyEnUtils.NextLong(rand, long.MaxValue / 4);

    int m_value;
    readonly long uKey;
    int m_valueMask;

    public EDint()
        : this(0)
    {
    }

    public EDint(int value)
    {
        uKey = NextUKey();
        m_value = NextWord();
        m_valueMask = NextWord();
        MemeoyEnUtils.EDIntGroupDict[uKey] = NextWord();
        SetDValue(value);
    }

    static int Spread => (int)StaticMask | 1;

    static int NextWord() => MemeoyEnUtils.Next(rand, int.MinValue, int.MaxValue);

    // Both terms stay below 2^61, so keys rise strictly with the counter and are never handed out twice.
    static long NextUKey() =>
        Interlocked.Add(ref CurUKeyStatic, MemeoyEnUtils.Next(rand, 1, 16)) + (StaticMask & (long.MaxValue / 4));

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => MemeoyEnUtils.NextDouble(rand) < RegroupChance;

    public void SetDValue(int value)
    {
        var table = MemeoyEnUtils.EDIntGroupDict;
        table.TryGetValue(uKey, out int entry); // an absent entry counts as zero
        if (IsChangeGroup())
        {
            table[uKey] = value ^ m_value ^ unchecked(m_valueMask * Spread);
        }
        else
        {
            int key = NextWord();
            m_value = value ^ entry ^ unchecked(key * Spread);
            m_valueMask = key;
        }
    }

    public int GetDValue()
    {
        if (!MemeoyEnUtils.EDIntGroupDict.TryGetValue(uKey, out int entry))
        {
            MemoryModity.Raise();
            return 0;
        }
        return m_value ^ entry ^ unchecked(m_valueMask * Spread);
    }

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
