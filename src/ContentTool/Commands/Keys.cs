using System.Security.Cryptography;
using Content.Signing;

namespace ContentTool.Commands;

/// <summary>The signing key a verb uses: --key FILE, else the key store's default.</summary>
internal static class Keys
{
    public static ECDsa LoadOrCreate(string? path, ToolOutput output)
    {
        string file = path ?? SigningKeyStore.DefaultPath();
        var key = SigningKeyStore.LoadOrCreate(file, out bool created);
        output.Progress((created ? "made a new signing key at " : "signing key ") + file);
        return key;
    }
}
