using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The one-key scheme of the verified protected numbers, on a word of either width (keys K0 odd,
/// K1 non-zero, instance key k): concealed = v ^ (k * K0); check = rotl(concealed ^ K1, turn) * mul ^ k.
/// </summary>
/// <remarks>The check is a bijection of each word while the other is fixed, so any single altered word fails it.</remarks>
internal static class KeyedWord
{
    /// <summary>Conceals a value; applied to a concealed word it gives the value back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Conceal<T>(T value, T k, T k0) where T : struct, IBinaryInteger<T> => value ^ k * k0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Check<T>(T concealed, T k, T k1, int turn, T mul) where T : struct, IBinaryInteger<T> =>
        T.RotateLeft(concealed ^ k1, turn) * mul ^ k;

    /// <summary>Conceals a value under the pair (K0, K1) and gives its check word.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Seal<T>(T value, T k, T[] keys, int turn, T mul, out T check) where T : struct, IBinaryInteger<T>
    {
        T concealed = Conceal(value, k, keys[0]);
        check = Check(concealed, k, keys[1], turn, mul);
        return concealed;
    }

    /// <summary>The value behind the words; false when the check word does not fit them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryOpen<T>(T concealed, T k, T check, T[] keys, int turn, T mul, out T value)
        where T : struct, IBinaryInteger<T>
    {
        // keys[1] first: its bounds check covers keys[0].
        if (Check(concealed, k, keys[1], turn, mul) != check)
        {
            value = T.Zero;
            return false;
        }
        value = Conceal(concealed, k, keys[0]);
        return true;
    }
}
