using Engine;

/// <summary>Setters that store a new value only when it differs, and say whether they did.</summary>
public static class SetPropertyUtilityExt
{
    public static bool SetColor(ref ColorF currentValue, ColorF newValue)
    {
        if (currentValue.R == newValue.R && currentValue.G == newValue.G && currentValue.B == newValue.B && currentValue.A == newValue.A)
            return false;
        currentValue = newValue;
        return true;
    }

    public static bool SetClass<T>(ref T? currentValue, T? newValue) where T : class
    {
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue)))
            return false;
        currentValue = newValue;
        return true;
    }

    /// <summary>The contract of <see cref="SetClass{T}"/> for value types: false when the current value equals the new one.</summary>
    public static bool SetStruct<T>(ref T currentValue, T newValue) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
            return false;
        currentValue = newValue;
        return true;
    }
}
