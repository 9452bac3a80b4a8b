namespace Content.Packing;

/// <summary>Writes the scrambled metadata images the player registers before it loads the logic.</summary>
public static class MetadataWriter
{
    public const string FolderName = "ZavovuRizIdi";

    /// <summary>
    /// For every metadata file of the boot, finds its assembly in <paramref name="searchFolders"/> (first match),
    /// scrambles it and writes it to &lt;<paramref name="streamingPlatformFolder"/>&gt;/ZavovuRizIdi. A file already
    /// newer than its assembly is kept.
    /// </summary>
    /// <returns>The files written or kept, in registration order.</returns>
    /// <exception cref="FileNotFoundException">An assembly is in none of the folders.</exception>
    public static IReadOnlyList<string> Write(string streamingPlatformFolder, IReadOnlyList<string> searchFolders, Action<string>? progress = null)
    {
        string target = Path.Combine(streamingPlatformFolder, FolderName);
        Directory.CreateDirectory(target);
        var written = new List<string>();
        foreach (string name in MetadataImages.Files)
        {
            string assemblyFile = name[..^".bytes".Length];
            string source = searchFolders.Select(f => Path.Combine(f, assemblyFile)).FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException($"'{assemblyFile}' is in none of: {string.Join(", ", searchFolders)}", assemblyFile);
            string output = Path.Combine(target, name);
            if (!File.Exists(output) || File.GetLastWriteTimeUtc(output) < File.GetLastWriteTimeUtc(source))
            {
                progress?.Invoke($"scrambling {assemblyFile}");
                ContentPacker.WriteAtomically(output, MetadataImages.Scrambled(File.ReadAllBytes(source)));
            }
            written.Add(output);
        }
        return written;
    }

    /// <summary>Where the boot's assemblies are found by default: beside this program, then the run time's own folder.</summary>
    public static IReadOnlyList<string> DefaultSearchFolders(params string[] first) =>
        [.. first, AppContext.BaseDirectory, Path.GetDirectoryName(typeof(object).Assembly.Location)!];
}
