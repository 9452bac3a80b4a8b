namespace BuildRuntime.Settings;

/// <summary>One marker letter of the asset-name scrambler: Base + (length mod Modulus).</summary>
public sealed record MarkerLetterSettings(int Modulus, char Base)
{
    internal static MarkerLetterSettings Read(SettingsNode parent, string name)
    {
        SettingsNode node = parent.Object(name);
        string letter = node.Text("base");
        if (letter.Length != 1 || letter[0] is < 'a' or > 'z')
            throw node.Fail("base", $"must be one lowercase letter from a to z, found \"{letter}\".");
        int modulus = node.Int("modulus", 1, 26);
        if (letter[0] + modulus - 1 > 'z')
            throw node.Fail("modulus", $"with base '{letter}' gives letters past 'z'; at most {'z' - letter[0] + 1} fits.");
        return new MarkerLetterSettings(modulus, letter[0]);
    }

    /// <summary>The marker for a text of <paramref name="length"/> units.</summary>
    public char For(int length) => (char)(Base + length % Modulus);
}
