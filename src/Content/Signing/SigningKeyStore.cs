using System.Security.Cryptography;

namespace Content.Signing;

/// <summary>
/// The private key that signs app-info documents. It lives outside the sources: a deployment names
/// its own key file in CONTENT_SIGNING_KEY; otherwise a development key pair is made once in the
/// user's configuration folder.
/// </summary>
public static class SigningKeyStore
{
    public const string EnvironmentVariable = "CONTENT_SIGNING_KEY";

    /// <summary>The key file this process uses: the one the environment names, else the per-user development key.</summary>
    public static string DefaultPath()
    {
        string? configured = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(configured))
            return Path.GetFullPath(configured);
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "resident-content", "signing-key.pem");
    }

    /// <summary>Reads the P-256 private key at <paramref name="path"/>, making a new one there when there is none.</summary>
    /// <exception cref="InvalidOperationException">The file is not a P-256 private key, the path is a folder, or the key would be made inside a source repository.</exception>
    public static ECDsa LoadOrCreate(string path, out bool created)
    {
        string full = Path.GetFullPath(path);
        created = false;
        if (File.Exists(full))
            return Load(full);
        if (Directory.Exists(full))
            throw new InvalidOperationException($"{full}: a folder, not a key file; name the key file itself.");

        RefuseInsideRepository(full);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(new FileStream(full, options)))
            file.Write(key.ExportPkcs8PrivateKeyPem());
        created = true;
        return key;
    }

    /// <exception cref="InvalidOperationException">The file is not a P-256 private key.</exception>
    public static ECDsa Load(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256)
                throw new CryptographicException($"the key has {key.KeySize} bits, not 256");
            key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new InvalidOperationException($"{path}: not a P-256 private key in PEM form ({e.Message}).", e);
        }
    }

    // A private key in a working tree is one commit away from being published.
    static void RefuseInsideRepository(string path)
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(path)!); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
                throw new InvalidOperationException($"{path}: refusing to make a private key inside the repository {dir.FullName}; choose a path outside it.");
        }
    }
}
