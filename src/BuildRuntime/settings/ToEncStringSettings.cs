namespace BuildRuntime.Settings;

/// <summary>Constants of the text scrambler: the inputs of its 63-entry table and the key-number fix-up.</summary>
/// <param name="Mods">Mixed into every table entry.</param>
/// <param name="NumMods">Eight multipliers of the table derivation.</param>
/// <param name="Encryptods">Thirteen base values of the table derivation.</param>
/// <param name="Bound">A key number of this magnitude or more (or 0) is replaced by (m mod FormulaModulus) + FormulaOffset.</param>
/// <param name="FormulaModulus">See <paramref name="Bound"/>.</param>
/// <param name="FormulaOffset">See <paramref name="Bound"/>.</param>
public sealed record ToEncStringSettings(
    int Mods,
    IReadOnlyList<int> NumMods,
    IReadOnlyList<int> Encryptods,
    long Bound,
    int FormulaModulus,
    int FormulaOffset)
{
    internal static ToEncStringSettings Read(SettingsNode node) => new(
        node.Int("mods", int.MinValue, int.MaxValue),
        node.IntArray("numMods", 8, int.MinValue, int.MaxValue),
        node.IntArray("encryptods", 13, int.MinValue, int.MaxValue),
        node.Long("bound", 1, 1L << 31),
        // At least 2, so that the remainder never traps (int.MinValue % -1).
        node.Int("formulaModulus", 2, int.MaxValue),
        node.Int("formulaOffset", 0, int.MaxValue / 2));
}
