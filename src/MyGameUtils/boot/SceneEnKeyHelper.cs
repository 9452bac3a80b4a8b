using System.Globalization;
using System.Text;
using BuildRuntime.Settings;
using Engine;

/// <summary>The client key, assembled on every call from the "t" resource and the scene key numbers; kept nowhere.</summary>
public static class SceneEnKeyHelper
{
    const string KeyResource = "Data/t";

    /// <summary>
    /// One key-alphabet character per character of the key material, chosen by the character's
    /// code plus, while it lasts, the code of the matching digit of the folded scene keys.
    /// </summary>
    /// <exception cref="InvalidOperationException">The text resource "t" in "Data" is missing.</exception>
    public static string GetClientEnKey()
    {
        TextAsset resource = AssetStore.LoadText(KeyResource)
            ?? throw new InvalidOperationException($"The text resource \"{KeyResource}\" that holds the key material is missing.");
        string material = resource.Text;
        string digits = FoldSceneKeys().ToString(CultureInfo.InvariantCulture);
        string alphabet = BuildSettings.Current.KeyAlphabet;

        var key = new StringBuilder(material.Length);
        for (int i = 0; i < material.Length; i++)
        {
            int code = material[i];
            if (i < digits.Length)
                code += digits[i];
            key.Append(alphabet[code % alphabet.Length]);
        }
        return key.ToString();
    }

    // k1 * M0 + (k2 mod R0) * M1 + ((k3 XOR X) mod R1) + k4 * M2, wrapping; the first terms stay protected.
    static int FoldSceneKeys()
    {
        ClientKeySettings s = BuildSettings.Current.ClientKey;
        Eint folded = SceneEnKey2.StaticSceneKey1 * s.Multipliers[0];
        folded += unchecked(SceneEnKey2.StaticSceneKey2 % s.Remainders[0] * s.Multipliers[1]);
        folded += (SceneEnKey2.StaticSceneKey3 ^ s.XorConstant) % s.Remainders[1];
        return unchecked(folded + SceneEnKey2.StaticSceneKey4 * s.Multipliers[2]);
    }
}
