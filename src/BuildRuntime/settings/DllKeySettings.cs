namespace BuildRuntime.Settings;

/// <summary>
/// Constants that turn one client-key character c into d = ((((c XOR X) + A) mod RA) AND M) OR (c mod RB);
/// the key character is then alphabet[(d + d mod F) mod 60].
/// </summary>
public sealed record DllKeySettings(
    int XorConstant,
    int AddConstant,
    int RemainderA,
    int RemainderB,
    int AndMask,
    int FinalModulus)
{
    internal static DllKeySettings Read(SettingsNode node) => new(
        node.Int("xorConstant", 0, 0xFFFF),
        node.Int("addConstant", 0, 0xFFFF),
        node.Int("remainderA", 1, 0xFFFF),
        node.Int("remainderB", 1, 0xFFFF),
        node.Int("andMask", 0, 0xFFFF),
        node.Int("finalModulus", 1, 0xFFFF));
}
