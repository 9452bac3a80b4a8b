namespace BuildRuntime.Settings;

/// <summary>
/// Constants of the asset-bundle name scrambler, shared with the tool that names the bundles.
/// Inputs whose length is one of <see cref="MarkedLengths"/> get <see cref="First"/>, then <see cref="Second"/>,
/// then <see cref="MarkedLast"/> prepended; every other input gets <see cref="PlainLast"/> only. Each marker is
/// computed from the text's length at that moment. Letters then rotate by RotationOffset + total length + index.
/// </summary>
public sealed record AssetNameScrambleSettings(
    IReadOnlyList<int> MarkedLengths,
    MarkerLetterSettings First,
    MarkerLetterSettings Second,
    MarkerLetterSettings MarkedLast,
    MarkerLetterSettings PlainLast,
    int RotationOffset)
{
    public const int MaxMarkedLengths = 16;

    internal static AssetNameScrambleSettings Read(SettingsNode node)
    {
        int[] lengths = node.IntList("markedLengths", 0, MaxMarkedLengths, 0, 4096);
        for (int i = 1; i < lengths.Length; i++)
        {
            int first = Array.IndexOf(lengths, lengths[i]);
            if (first < i)
                throw node.Fail("markedLengths", $"must not repeat a length, but {lengths[i]} appears at index {first} and at index {i}.");
        }
        return new AssetNameScrambleSettings(
            lengths,
            MarkerLetterSettings.Read(node, "first"),
            MarkerLetterSettings.Read(node, "second"),
            MarkerLetterSettings.Read(node, "markedLast"),
            MarkerLetterSettings.Read(node, "plainLast"),
            node.Int("rotationOffset", 0, 25));
    }
}
