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

    static readonly GroupedKeys keys = new(RegroupChance, MemeoyEnUtils.EDboolGroupDict.KeyBase);

    int m_value;
    readonly long uKey;
    int m_valueMask;

    public EDbool()
        : this(false)
    {
    }

    public EDbool(bool value)
    {
        uKey = keys.NextUKey(value ? 1 : 0, out m_value, out m_valueMask, out int entry);
        MemeoyEnUtils.EDboolGroupDict.Store(uKey, entry);
    }

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of this instance.</summary>
    public bool IsChangeGroup() => keys.IsChangeGroup();

    public void SetDValue(bool value) =>
        keys.Write(MemeoyEnUtils.EDboolGroupDict, uKey, value ? 1 : 0, ref m_value, ref m_valueMask);

    // A missing entry reads as the word zero, that is false.
    public bool GetDValue() => keys.Read(MemeoyEnUtils.EDboolGroupDict, uKey, m_value, m_valueMask) != 0;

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
