using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A small persistent key/value store (string, int, float) in "stored-settings.json" in the persistent folder.
/// </summary>
/// <remarks>
/// Written atomically: a temporary file is written, flushed and renamed over the old one. A damaged
/// file is reported once, kept aside under a ".damaged-..." name and replaced by an empty store.
/// Saved on <see cref="Save"/>, when the application pauses and when it quits.
/// </remarks>
public static class StoredSettings
{
    public const string FileName = "stored-settings.json";

    internal enum Kind
    {
        String,
        Int,
        Float,
    }

    internal readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);

    static readonly object gate = new();
    // The store is the host's: it outlives engine resets, as the file it mirrors does.
    static StoredSettingsStore S => EngineInstance.Current.Setup.Settings;

    static Dictionary<string, Entry> Store
    {
        get
        {
            var path = Path.Combine(AppInfo.PersistentDataPath, FileName);
            if (S.Data is null || S.FilePath != path)
            {
                S.FilePath = path;
                S.Data = Load(path);
                S.Dirty = false;
            }

            return S.Data;
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Store.ContainsKey(key);
    }

    /// <summary>The string under the key, or the default when absent or not a string.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Store.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    /// <summary>
    /// Kinds are not converted: after SetInt("a", 3), GetFloat("a", 1f) returns 1.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Store.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Store.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        // GetString relies on string entries never holding null.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0f));
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Store[key] = entry;
            S.Dirty = true;
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            S.Dirty |= Store.Remove(key);
    }

    /// <summary>Writes the store to disk if anything changed; a failure is reported on the console and the values stay in memory.</summary>
    public static void Save()
    {
        lock (gate)
        {
            var data = Store;
            if (!S.Dirty)
                return;
            var path = S.FilePath!;
            // A name of this process's own: another process saving beside it never writes into the same file.
            var temp = $"{path}.{Environment.ProcessId}.tmp";
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        w.WriteStartObject();
                        foreach (var (key, e) in data.OrderBy(p => p.Key, StringComparer.Ordinal))
                        {
                            w.WriteStartObject(key);
                            switch (e.Kind)
                            {
                                case Kind.String:
                                    w.WriteString("string", e.Text);
                                    break;
                                case Kind.Int:
                                    w.WriteNumber("int", e.Int);
                                    break;
                                default:
                                    w.WriteNumber("float", e.Float);
                                    break;
                            }

                            w.WriteEndObject();
                        }

                        w.WriteEndObject();
                    }

                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, path, overwrite: true);
                S.Dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"Stored settings could not be saved to '{path}': {e.Message}");
            }
        }
    }

    /// <summary>Saves if the store was ever read or written (the host calls this on pause and quit).</summary>
    internal static void SaveIfLoaded()
    {
        if (S.Data is not null)
            Save();
    }

    /// <summary>Forgets the in-memory store, so the next access reads the file again (for tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            S.Data = null;
            S.FilePath = null;
            S.Dirty = false;
        }
    }

    /// <summary>
    /// A missing file gives an empty store. Damaged content is moved aside, while a file that
    /// cannot be read is reported and left in place; both also give an empty store.
    /// </summary>
    static Dictionary<string, Entry> Load(string path)
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            // If a name occurs twice, the last one wins.
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = ReadEntry(p);
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            KeepAside(path, e.Message);
            // A new dictionary, because result may already hold the entries read before the
            // damage.
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Stored settings could not be read from '{path}': {e.Message}");
            return result;
        }
    }

    /// <summary>
    /// Accepts an object with exactly one member, whose name selects the kind; anything else
    /// throws, and Load then treats the whole file as damaged.
    /// </summary>
    static Entry ReadEntry(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Object)
            throw new FormatException($"entry '{p.Name}' is not an object");
        using var members = v.EnumerateObject();
        if (!members.MoveNext())
            throw new FormatException($"entry '{p.Name}' is empty");
        var m = members.Current;
        // A number of the wrong form throws too: 1.5 under "int" raises FormatException and a text
        // there InvalidOperationException, both of which Load catches.
        var entry = m.Name switch
        {
            "string" when m.Value.ValueKind == JsonValueKind.String => new Entry(Kind.String, m.Value.GetString(), 0, 0f),
            "int" => new Entry(Kind.Int, null, m.Value.GetInt32(), 0f),
            "float" => new Entry(Kind.Float, null, 0, m.Value.GetSingle()),
            _ => throw new FormatException($"entry '{p.Name}' has an unknown form '{m.Name}'"),
        };
        if (members.MoveNext())
            throw new FormatException($"entry '{p.Name}' has more than one value");
        return entry;
    }

    static void KeepAside(string path, string reason)
    {
        // UTC time to the millisecond keeps successive copies apart. The move does not overwrite,
        // so a name already taken ends in the catch below.
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            EngineConsole.Error($"Stored settings file '{path}' is damaged ({reason}); kept as '{aside}', starting with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file stays at its path here, and the next successful Save replaces it.
            EngineConsole.Error($"Stored settings file '{path}' is damaged ({reason}) and could not be kept aside ({e.Message}); starting with empty settings.");
        }
    }
}
