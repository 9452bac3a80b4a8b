namespace Engine;

/// <summary>
/// The app's resources folder, looked up by path without extension ("Data/Android/AppSetting").
/// Each file is loaded once and then shared.
/// </summary>
/// <remarks>
/// Kinds by file suffix: ".template.json" and ".scene.json" are <see cref="Template"/>s; ".png" and ".jpg"
/// are <see cref="UI.UiTexture"/>s (also found as a <see cref="UI.UiSprite"/> over the whole image);
/// ".sheet.json" is a <see cref="SpriteSheet"/>, whose sprites are found as "Folder/Sheet#Sprite";
/// ".mat.json" is a <see cref="UI.UiMaterial"/>; ".txt", ".json",
/// ".bytes", ".cfg", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml" and ".md" are <see cref="TextAsset"/>s;
/// anything else is a <see cref="DataAsset"/> unless a loader is registered for its suffix.
/// Paths that would leave the resources folder find nothing; a malformed template is reported and found as missing.
/// A resource put in place with <see cref="Override"/> is found instead of the file of the same path, in memory
/// only: the files of the resources folder are never written.
/// </remarks>
public static class AssetStore
{
    static readonly object gate = new();
    // Loaded resources belong to the engine that loaded them; overrides are the host's and outlive resets.
    static Dictionary<string, EngineObject> cache => EngineInstance.Current.Assets.Cache;
    static Dictionary<string, Task<Loaded>> decoding => EngineInstance.Current.Assets.Decoding;
    static readonly List<(string Suffix, Func<string, string, EngineObject?> Load)> loaders = new();
    static Dictionary<string, EngineObject> overrides => EngineInstance.Current.Setup.AssetOverrides;

    static readonly string[] templateSuffixes = [".template.json", ".scene.json"];
    static readonly string[] compoundSuffixes = [".template.json", ".scene.json", SpriteSheet.FileSuffix, UI.MaterialFile.FileSuffix];
    static readonly string[] imageSuffixes = [".png", ".jpg", ".jpeg"];
    static readonly string[] textSuffixes = [".txt", ".json", ".bytes", ".cfg", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".md"];

    /// <summary>Adds a loader for files ending in <paramref name="suffix"/>: (asset name, file path) to asset.</summary>
    public static void RegisterLoader(string suffix, Func<string, string, EngineObject?> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        ArgumentNullException.ThrowIfNull(load);
        lock (gate)
        {
            loaders.RemoveAll(l => string.Equals(l.Suffix, suffix, StringComparison.OrdinalIgnoreCase));
            loaders.Add((suffix, load));
            loaders.Sort((a, b) => b.Suffix.Length.CompareTo(a.Suffix.Length));
        }
    }

    /// <summary>
    /// Makes <paramref name="asset"/> the resource at <paramref name="path"/> (without extension) for the rest of the
    /// run, in place of a file of that path; null takes the override away.
    /// </summary>
    public static void Override(string path, EngineObject? asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = Clean(path);
        ArgumentException.ThrowIfNullOrEmpty(key, nameof(path));
        lock (gate)
        {
            if (asset is null)
                overrides.Remove(key);
            else
                overrides[key] = asset;
        }
    }

    static string Clean(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The first resource at the path (ordinal by file name) that is a T, or null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        var clean = Clean(path);
        lock (gate)
        {
            if (overrides.TryGetValue(clean, out var put) && type.IsInstanceOfType(put))
                return put;
        }

        if (!Split(path, out var folder, out var name))
            return null;
        if (name.IndexOf('#') is var hash and >= 0)
        {
            // One sprite of a sheet.
            if (!type.IsAssignableFrom(typeof(UI.UiSprite)))
                return null;
            return Load<SpriteSheet>(path[..path.IndexOf('#')])?.Find(name[(hash + 1)..]);
        }

        foreach (var file in FilesIn(folder))
        {
            if (AssetNameOf(Path.GetFileName(file)) != name || Get(file) is not { } asset)
                continue;
            if (type.IsInstanceOfType(asset))
                return asset;
            if (asset is UI.UiTexture texture && type.IsAssignableFrom(typeof(UI.UiSprite)))
                return texture.WholeSprite;
        }

        return null;
    }

    /// <summary>The text resource at the path; null when there is none or the resource is not text.</summary>
    public static TextAsset? LoadText(string path) => Load<TextAsset>(path);

    /// <summary>Every resource directly in the folder, ordinal by file name.</summary>
    public static EngineObject[] LoadAll(string folder) => LoadAll<EngineObject>(folder);

    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(folder);
        var result = new List<T>();
        var put = new List<(string Name, EngineObject Asset)>();
        var prefix = Clean(folder).Length == 0 ? "" : Clean(folder) + "/";
        lock (gate)
        {
            foreach (var (key, asset) in overrides)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0)
                    put.Add((key[prefix.Length..], asset));
            }
        }

        var taken = new HashSet<string>(StringComparer.Ordinal);
        if (ResolveFolder(folder, out var dir))
        {
            foreach (var file in FilesIn(dir))
            {
                var name = AssetNameOf(Path.GetFileName(file));
                var replaced = put.FirstOrDefault(p => p.Name == name).Asset;
                if (replaced is not null && !taken.Add(name))
                    continue;
                if ((replaced ?? Get(file)) is T asset)
                    result.Add(asset);
            }
        }

        foreach (var (name, asset) in put.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            if (!taken.Contains(name) && asset is T typed)
                result.Add(typed);
        }

        return result.ToArray();
    }

    /// <summary>Forgets loaded resources, so the next load reads the files again.</summary>
    public static void ClearCache()
    {
        lock (gate)
        {
            cache.Clear();
            decoding.Clear();
            EngineInstance.Current.Assets.Generation = new object();
        }
    }

    /// <summary>The asset name of a file: its name without the kind suffix.</summary>
    public static string AssetNameOf(string fileName)
    {
        foreach (var s in compoundSuffixes)
        {
            if (fileName.EndsWith(s, StringComparison.OrdinalIgnoreCase))
                return fileName[..^s.Length];
        }

        lock (gate)
        {
            foreach (var (suffix, _) in loaders)
            {
                if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                    return fileName[..^suffix.Length];
            }
        }

        return Path.GetFileNameWithoutExtension(fileName);
    }

    static bool Split(string path, out string folder, out string name)
    {
        var clean = path.Replace('\\', '/').Trim('/');
        var cut = clean.LastIndexOf('/');
        name = cut < 0 ? clean : clean[(cut + 1)..];
        folder = "";
        return name.Length > 0 && ResolveFolder(cut < 0 ? "" : clean[..cut], out folder);
    }

    static bool ResolveFolder(string relative, out string dir)
    {
        var root = Path.GetFullPath(AppInfo.ResourcesPath);
        dir = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/').Trim('/')));
        var inside = dir == root || dir.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && Directory.Exists(dir);
    }

    static IEnumerable<string> FilesIn(string dir)
    {
        if (!Directory.Exists(dir))
            return [];
        return Directory.EnumerateFiles(dir)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
    }

    static EngineObject? Get(string file)
    {
        Task<Loaded>? ahead;
        lock (gate)
        {
            if (cache.TryGetValue(file, out var known))
                return known;
            ahead = decoding.GetValueOrDefault(file);
        }

        EngineObject? asset;
        if (ahead is not null)
        {
            // Waiting runs the decode here when no worker has started it yet.
            var loaded = ahead.GetAwaiter().GetResult();
            asset = loaded.Error is null ? loaded.Asset : Report(file, loaded.Error);
        }
        else
            asset = LoadFile(file);

        lock (gate)
        {
            if (ahead is not null && decoding.TryGetValue(file, out var same) && same == ahead)
            {
                decoding.Remove(file);
                EngineInstance.Current.Assets.TakenFromWorkers++;
            }
            if (asset is null)
                return null;
            if (cache.TryGetValue(file, out var raced))
                return raced;
            cache[file] = asset;
        }

        return asset;
    }

    internal readonly record struct Loaded(EngineObject? Asset, Exception? Error);

    /// <summary>
    /// Whether the images and sprite sheets a scene or template names start decoding on worker threads
    /// when it is built (on by default; off, each decodes on the building thread when its field is read).
    /// </summary>
    internal static bool DecodeImagesAhead
    {
        get => EngineInstance.Current.Assets.DecodeAhead;
        set => EngineInstance.Current.Assets.DecodeAhead = value;
    }

    /// <summary>How many files a load has taken from a decode started ahead (for tests).</summary>
    internal static int TakenFromWorkers => EngineInstance.Current.Assets.TakenFromWorkers;

    /// <summary>
    /// Starts decoding, on worker threads, each image or sprite sheet file that <paramref name="doc"/> names
    /// and that is not loaded yet; what the builder then loads waits for its own file only. Errors are
    /// reported by the load that takes the result, on its thread, as a load without decoding ahead would.
    /// </summary>
    internal static void DecodeAhead(TemplateDocument doc)
    {
        if (!DecodeImagesAhead)
            return;
        lock (gate)
        {
            var generation = EngineInstance.Current.Assets.Generation;
            if (ReferenceEquals(doc.DecodedAheadIn, generation))
                return;
            doc.DecodedAheadIn = generation;
        }

        foreach (var path in doc.AssetPaths)
        {
            var clean = Clean(path);
            var hash = clean.IndexOf('#');
            var resource = hash < 0 ? clean : clean[..hash];
            lock (gate)
            {
                if (overrides.ContainsKey(resource))
                    continue;
            }

            if (!Split(resource, out var folder, out var name))
                continue;
            foreach (var file in FilesIn(folder))
            {
                var fileName = Path.GetFileName(file);
                // "Folder/Sheet#sprite" names a sheet, "Folder/Picture" an image (a sheet of that name would decode its
                // image a second time, for a field that is rarely a sheet).
                var decodes = hash >= 0
                    ? fileName.EndsWith(SpriteSheet.FileSuffix, StringComparison.OrdinalIgnoreCase)
                    : imageSuffixes.Any(s => fileName.EndsWith(s, StringComparison.OrdinalIgnoreCase));
                if (!decodes || AssetNameOf(fileName) != name || CustomLoader(fileName) is not null)
                    continue;
                lock (gate)
                {
                    if (cache.ContainsKey(file) || decoding.ContainsKey(file))
                        continue;
                    decoding[file] = Task.Run(() =>
                    {
                        try
                        {
                            return new Loaded(Read(file), null);
                        }
                        catch (Exception e) when (e is not OutOfMemoryException)
                        {
                            return new Loaded(null, e);
                        }
                    });
                }
            }
        }
    }

    static Func<string, string, EngineObject?>? CustomLoader(string fileName)
    {
        lock (gate)
        {
            foreach (var (suffix, load) in loaders)
            {
                if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                    return load;
            }
        }

        return null;
    }

    static EngineObject? LoadFile(string file)
    {
        try
        {
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneFormatException or AssetFormatException)
        {
            return Report(file, e);
        }
    }

    static EngineObject? Read(string file)
    {
        var fileName = Path.GetFileName(file);
        var name = AssetNameOf(fileName);
        if (CustomLoader(fileName) is { } custom)
            return custom(name, file);
        if (fileName.EndsWith(SpriteSheet.FileSuffix, StringComparison.OrdinalIgnoreCase))
            return SpriteSheet.Load(name, file);
        if (fileName.EndsWith(UI.MaterialFile.FileSuffix, StringComparison.OrdinalIgnoreCase))
            return UI.MaterialFile.Parse(name, File.ReadAllText(file), file);
        if (imageSuffixes.Any(s => fileName.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
            return ImageDecoder.Decode(name, File.ReadAllBytes(file), file);
        if (templateSuffixes.Any(s => fileName.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
            return new Template(name, TemplateDocument.Parse(File.ReadAllText(file), file));
        if (textSuffixes.Any(s => fileName.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
            return new TextAsset(name, File.ReadAllBytes(file));
        return new DataAsset(name, file);
    }

    /// <summary>Reports a file that did not load (it counts as missing); any other failure goes on to the caller.</summary>
    static EngineObject? Report(string file, Exception e)
    {
        switch (e)
        {
            case IOException or UnauthorizedAccessException:
                EngineConsole.Error($"Resource '{file}' could not be read: {e.Message}");
                return null;
            case SceneFormatException:
                EngineConsole.Error(e.Message);
                return null;
            case AssetFormatException:
                EngineConsole.Error("Resource " + e.Message);
                return null;
            default:
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
                return null;
        }
    }
}
