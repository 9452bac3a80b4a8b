using System.Security.Cryptography;
using Content.Signing;

namespace ContentTool.Commands;

/// <summary>The signing key a verb uses: --key FILE, else the key store's default.</summary>
internal static class Keys
{
    public static ECDsa LoadOrCreate(string? path, ToolOutput output)
    {
        if (path is not null && Directory.Exists(path))
            throw new UsageException($"--key '{path}' is a folder, not a key file; name the key file (a new one is made there when missing)");
        string file = path ?? SigningKeyStore.DefaultPath();
        var key = SigningKeyStore.LoadOrCreate(file, out bool created);
        output.Progress((created ? "made a new signing key at " : "signing key ") + file);
        return key;
    }
}
