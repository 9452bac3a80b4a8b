namespace BuildRuntime.Settings;

/// <summary>The metadata images' position XOR: byte i is XORed with (i mod Period) + Offset.</summary>
public sealed record MetadataScrambleSettings(int Period, int Offset)
{
    internal static MetadataScrambleSettings Read(SettingsNode node)
    {
        int period = node.Int("period", 1, 255);
        int offset = node.Int("offset", 1, 255);
        if (period - 1 + offset > 255)
            throw node.Fail("offset", $"with period {period} lets (i mod period) + offset exceed 255.");
        return new MetadataScrambleSettings(period, offset);
    }
}
