namespace BuildRuntime.Settings;

/// <summary>
/// Constants that fold the four scene key numbers into one number:
/// k1 * M0 + (k2 mod R0) * M1 + ((k3 XOR X) mod R1) + k4 * M2, wrapping in 32 bits.
/// </summary>
public sealed record ClientKeySettings(IReadOnlyList<int> Multipliers, IReadOnlyList<int> Remainders, int XorConstant)
{
    internal static ClientKeySettings Read(SettingsNode node) => new(
        node.IntArray("multipliers", 3, int.MinValue, int.MaxValue),
        // At least 2, so that the remainder never traps (int.MinValue % -1).
        node.IntArray("remainders", 2, 2, int.MaxValue),
        node.Int("xorConstant", int.MinValue, int.MaxValue));
}
