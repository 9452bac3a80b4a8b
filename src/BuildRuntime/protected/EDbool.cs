/// <summary>
/// A mutable protected boolean split between this instance and <see cref="MemeoyEnUtils.EDboolGroupDict"/>;
/// each write changes one side at random.
/// </summary>
/// <remarks>
/// Scheme: the word w = m_value ^ entry ^ (m_valueMask * M), M odd and type-wide, is 1 for true and
/// 0 for false; any non-zero w reads true. Only a missing entry is detected.
/// </remarks>
public class EDbool
{
    const double RegroupChance = 0.5;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static readonly long StaticMask = ProtectedMath.NonZero64(rand);
    static long CurUKeyStatic = MemeoyEnUtils.NextLong(rand, long.MaxValue / 4);

    int m_value;
    readonly long uKey;
    int m_valueMask;

    public EDbool()
        : this(false)
    {
    }

    public EDbool(bool value)
    {
        uKey = NextUKey();
        m_value = NextWord();
        m_valueMask = NextWord();
        MemeoyEnUtils.EDboolGroupDict[uKey] = NextWord();
        SetDValue(value);
    }

    static int Spread => (int)StaticMask | 1;

    static int NextWord() => MemeoyEnUtils.Next(rand, int.MinValue, int.MaxValue);

    // Both terms stay below 2^61, so keys rise strictly with the counter and are never handed out twice.
    static long NextUKey() =>
        Interlocked.Add(ref CurUKeyStatic, MemeoyEnUtils.Next(rand, 1, 16)) + (StaticMask & (long.MaxValue / 4));

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => MemeoyEnUtils.NextDouble(rand) < RegroupChance;

    public void SetDValue(bool value)
    {
        int word = value ? 1 : 0;
        var table = MemeoyEnUtils.EDboolGroupDict;
        table.TryGetValue(uKey, out int entry); // an absent entry counts as zero
        if (IsChangeGroup())
        {
            table[uKey] = word ^ m_value ^ unchecked(m_valueMask * Spread);
        }
        else
        {
            int key = NextWord();
            m_value = word ^ entry ^ unchecked(key * Spread);
            m_valueMask = key;
        }
    }

    public bool GetDValue()
    {
        if (!MemeoyEnUtils.EDboolGroupDict.TryGetValue(uKey, out int entry))
        {
            MemoryModity.Raise();
            return false;
        }
        return (m_value ^ entry ^ unchecked(m_valueMask * Spread)) != 0;
    }

    public bool ToDVal() => GetDValue();

    public static implicit operator bool(EDbool value) => value.GetDValue();

    public static implicit operator EDbool(bool value) => new(value);

    public override bool Equals(object? obj) => obj is EDbool other && other.GetDValue() == GetDValue();

    /// <summary>-1, 0 or 1 against another <see cref="EDbool"/> or a boxed bool (false first); 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) =>
        obj is EDbool other ? GetDValue().CompareTo(other.GetDValue()) : GetDValue().CompareTo(obj);

    public override int GetHashCode() => GetDValue() ? 1 : 0;

    public override string ToString() => GetDValue().ToString();
}
