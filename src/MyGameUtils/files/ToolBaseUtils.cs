using System.Text;
using BuildRuntime.Settings;

/// <summary>String tests and the scrambling of asset-bundle path names.</summary>
public static class ToolBaseUtils
{
    /// <summary>True when an entry of <paramref name="strArray"/>, not longer than <paramref name="str"/>, occurs in it (ordinal).</summary>
    public static bool IsContainsStrArray(string[] strArray, string str)
    {
        ArgumentNullException.ThrowIfNull(strArray);
        ArgumentNullException.ThrowIfNull(str);
        foreach (string entry in strArray)
        {
            if (entry.Length <= str.Length && str.Contains(entry, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Scrambles every "/"-separated segment of the path (empty ones too).</summary>
    public static string ParseAssetBundlePath_Encrypt(string assetPathString)
    {
        ArgumentNullException.ThrowIfNull(assetPathString);
        string[] segments = assetPathString.Split('/');
        for (int i = 0; i < segments.Length; i++)
            segments[i] = SwapLetter_Encrypt(segments[i]);
        return string.Join('/', segments);
    }

    /// <summary>
    /// The name scrambler: one or three marker letters in front, then every letter rotated within its
    /// case's alphabet (a-z stays lowercase, any other letter comes out in A-Z).
    /// </summary>
    public static string SwapLetter_Encrypt(string input) => SwapLetter_Encrypt(input, BuildSettings.Current.AssetNameScramble);

    internal static string SwapLetter_Encrypt(string input, AssetNameScrambleSettings s)
    {
        ArgumentNullException.ThrowIfNull(input);
        var text = new StringBuilder(input, input.Length + 3);
        MarkerLetterSettings last = s.PlainLast;
        if (s.MarkedLengths.Contains(input.Length))
        {
            text.Insert(0, s.First.For(text.Length));
            text.Insert(0, s.Second.For(text.Length));
            last = s.MarkedLast;
        }
        text.Insert(0, last.For(text.Length));

        int total = text.Length;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsLetter(c))
                continue;
            int shift = (s.RotationOffset + total + i) % 26;
            char baseLetter = c is >= 'a' and <= 'z' ? 'a' : 'A';
            text[i] = (char)(baseLetter + (c - baseLetter + shift) % 26);
        }
        return text.ToString();
    }
}
