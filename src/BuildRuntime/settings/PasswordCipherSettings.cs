using System.Globalization;

namespace BuildRuntime.Settings;

/// <summary>Constants of the password substitution cipher; the content tool must build its tables from the same values.</summary>
public sealed record PasswordCipherSettings(
    long Modulus1,
    long Modulus2,
    IReadOnlyList<long> HardModList,
    int CharMultiplier,
    long NumericDecoyBase,
    long TextDecoyBase,
    string TextDecoyPrefix,
    int DecoyRandomMin,
    int DecoyRandomMax)
{
    /// <summary>The smallest numeric password code the cipher accepts.</summary>
    public const long MinNumericCode = 10_000_000_000_000_000;

    /// <summary>The fewest UTF-16 units a text password may have.</summary>
    public const int MinTextLength = 8;

    // A decoy code is k * r + base with k and r below 2^31, so k * r < 2^62; a base of at most
    // 2^62 keeps every decoy below long.MaxValue and so accepted by the cipher.
    const long MaxDecoyBase = 1L << 62;

    internal static PasswordCipherSettings Read(SettingsNode node)
    {
        string prefix = node.Text("textDecoyPrefix");
        if (prefix.Length is < 1 or > 8 || !prefix.All(char.IsAsciiLetter))
            throw node.Fail("textDecoyPrefix", "must be 1 to 8 ASCII letters.");

        long textBase = node.Long("textDecoyBase", 0, MaxDecoyBase);
        int shortestDecoy = prefix.Length + textBase.ToString(CultureInfo.InvariantCulture).Length;
        if (shortestDecoy < MinTextLength)
            throw node.Fail("textDecoyBase",
                $"with the prefix '{prefix}' gives decoy passwords of {shortestDecoy} characters; the cipher refuses fewer than {MinTextLength}.");

        int randomMin = node.Int("decoyRandomMin", 1, int.MaxValue - 1);
        int randomMax = node.Int("decoyRandomMax", 1, int.MaxValue);
        if (randomMax <= randomMin)
            throw node.Fail("decoyRandomMax", $"must be above decoyRandomMin ({randomMin}), found {randomMax}.");

        return new PasswordCipherSettings(
            node.Long("modulus1", 1, long.MaxValue),
            node.Long("modulus2", 1, long.MaxValue),
            node.LongArray("hardModList", 5, 1, long.MaxValue),
            node.Int("charMultiplier", 1, 1000),
            node.Long("numericDecoyBase", MinNumericCode, MaxDecoyBase),
            textBase,
            prefix,
            randomMin,
            randomMax);
    }
}
