namespace BuildRuntime.Settings;

/// <summary>Parameters of the position-dependent byte scrambler of the utility library.</summary>
/// <param name="FirstSectionLimit">Bytes below this index get the first-section XOR.</param>
/// <param name="FirstRemainderA">First-section XOR value is (i mod A) + (i mod B).</param>
/// <param name="FirstRemainderB">See <paramref name="FirstRemainderA"/>.</param>
/// <param name="LengthThreshold">Below this length the step count is length / step, else <paramref name="MaxCount"/>.</param>
/// <param name="Step">Distance between the scrambled positions of the second section.</param>
/// <param name="MaxCount">Step count for data at or above the threshold.</param>
/// <param name="StartModulus">The second section starts at the first-section end plus (count mod this).</param>
/// <param name="OrMask">Step j lands at start + step * j + (j OR mask).</param>
/// <param name="XorModulus">Step j XORs its byte with j mod this.</param>
public sealed record EncryptDllSettings(
    int FirstSectionLimit,
    int FirstRemainderA,
    int FirstRemainderB,
    int LengthThreshold,
    int Step,
    int MaxCount,
    int StartModulus,
    int OrMask,
    int XorModulus)
{
    internal static EncryptDllSettings Read(SettingsNode node)
    {
        int a = node.Int("firstRemainderA", 1, 256);
        int b = node.Int("firstRemainderB", 1, 256);
        // The first-section value must fit one byte.
        if (a + b - 2 > 255)
            throw node.Fail("firstRemainderB", $"with firstRemainderA ({a}) lets (i mod A) + (i mod B) exceed 255.");
        return new EncryptDllSettings(
            node.Int("firstSectionLimit", 0, int.MaxValue),
            a,
            b,
            node.Int("lengthThreshold", 0, int.MaxValue),
            node.Int("step", 1, int.MaxValue),
            node.Int("maxCount", 0, int.MaxValue),
            node.Int("startModulus", 1, int.MaxValue),
            node.Int("orMask", 0, 255),
            node.Int("xorModulus", 1, 256));
    }
}
