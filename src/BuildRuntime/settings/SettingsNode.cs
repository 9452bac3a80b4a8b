/*
 * Reads typed values out of one JSON object and checks them on the way, so that the settings
 * records receive only values of the right kind, range and length. Every reader fetches its member
 * through one lookup, tests the JSON kind, then the limits given by the caller, and throws a
 * BuildSettingsException at the first mismatch. Object steps down into a nested object and extends
 * the dotted path, which is how a failure deep in the file still names its full location. Nothing
 * is defaulted: an absent member is an error.
 */
using System.Text.Json;

namespace BuildRuntime.Settings;

/// <summary>
/// One JSON object of a build-settings file, read with the member path kept so that every
/// failure names the file and the member.
/// </summary>
internal readonly struct SettingsNode
{
    /// <summary>
    /// Must be a JSON object, since TryGetProperty throws InvalidOperationException on other kinds;
    /// it is readable only while its JsonDocument is undisposed.
    /// </summary>
    readonly JsonElement element;

    public SettingsNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        this.element = element;
    }

    public string File { get; }

    /// <summary>Dotted path of this object; empty for the document root.</summary>
    public string Path { get; }

    /// <summary>
    /// At the root "step" stays "step"; below path "passwordCipher", "modulus1" becomes
    /// "passwordCipher.modulus1".
    /// </summary>
    public string MemberPath(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw node.Fail(...)" and
    /// can also report rules that span several members.
    /// </summary>
    public BuildSettingsException Fail(string name, string problem) => new(File, MemberPath(name), problem);

    public SettingsNode Object(string name)
    {
        JsonElement value = Member(name);
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(name, $"must be an object, found {Kind(value)}.");
        return new SettingsNode(File, MemberPath(name), value);
    }

    public long Long(string name, long min, long max) => Integer(name, Member(name), min, max);

    /// <summary>
    /// The cast loses nothing, because Integer has already held the value between two int limits.
    /// </summary>
    public int Int(string name, int min, int max) => (int)Integer(name, Member(name), min, max);

    public string Text(string name)
    {
        JsonElement value = Member(name);
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(name, $"must be a text, found {Kind(value)}.");
        return value.GetString()!;
    }

    /// <summary>A text of exactly <paramref name="length"/> ASCII letters and digits.</summary>
    public string AlphanumericText(string name, int length)
    {
        string text = Text(name);
        if (text.Length != length)
            throw Fail(name, $"must have {length} characters, found {text.Length}.");
        // Gives the index of the first character outside the set, or -1 when all belong to it.
        int bad = text.AsSpan().IndexOfAnyExcept(Alphanumerics);
        if (bad >= 0)
            throw Fail(name, $"must hold only ASCII letters and digits, found '{text[bad]}' at index {bad}.");
        return text;
    }

    public long[] LongArray(string name, int length, long min, long max)
    {
        JsonElement array = Array(name, length);
        var result = new long[length];
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            // The index becomes part of the name, so a bad second entry is reported as
            // "multipliers[1]".
            result[i] = Integer($"{name}[{i}]", item, min, max);
            i++;
        }
        return result;
    }

    /// <summary>An array of <paramref name="minLength"/> to <paramref name="maxLength"/> integers.</summary>
    public int[] IntList(string name, int minLength, int maxLength, int min, int max)
    {
        JsonElement value = Member(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(name, $"must be an array, found {Kind(value)}.");
        int count = value.GetArrayLength();
        if (count < minLength || count > maxLength)
            throw Fail(name, $"must have {minLength} to {maxLength} entries, found {count}.");
        var result = new int[count];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            result[i] = (int)Integer($"{name}[{i}]", item, min, max);
            i++;
        }
        return result;
    }

    /// <summary>
    /// The limits are ints, so each checked long narrows without overflow.
    /// </summary>
    public int[] IntArray(string name, int length, int min, int max) =>
        System.Array.ConvertAll(LongArray(name, length, min, max), v => (int)v);

    /// <summary>256 byte values that hold every value from 0 to 255 exactly once.</summary>
    public byte[] Permutation(string name)
    {
        long[] values = LongArray(name, 256, 0, 255);
        var table = new byte[256];
        var seenAt = new int[256];
        // Index 0 is a valid position, so -1 marks a value not seen yet.
        System.Array.Fill(seenAt, -1);
        for (int i = 0; i < 256; i++)
        {
            int v = (int)values[i];
            // With exactly 256 entries, all from 0 to 255, the absence of duplicates also proves
            // that no value is missing.
            if (seenAt[v] >= 0)
                throw Fail(name, $"must be a permutation of 0 to 255, but {v} appears at index {seenAt[v]} and at index {i}.");
            seenAt[v] = i;
            table[i] = (byte)v;
        }
        return table;
    }

    JsonElement Member(string name)
    {
        // Names match case-sensitively, and a member holding JSON null counts as present; the kind
        // checks refuse it later.
        if (!element.TryGetProperty(name, out JsonElement value))
            throw Fail(name, "is missing.");
        return value;
    }

    JsonElement Array(string name, int length)
    {
        JsonElement value = Member(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(name, $"must be an array, found {Kind(value)}.");
        int count = value.GetArrayLength();
        if (count != length)
            throw Fail(name, $"must have {length} entries, found {count}.");
        return value;
    }

    long Integer(string name, JsonElement value, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on a non-number; it returns false
        // for a fraction such as 1.5 or a number beyond 64 bits.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n))
            throw Fail(name, $"must be an integer from {min} to {max}, found {Shown(value)}.");
        if (n < min || n > max)
            throw Fail(name, $"must be an integer from {min} to {max}, found {n}.");
        return n;
    }

    static readonly System.Buffers.SearchValues<char> Alphanumerics =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");

    static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// Quotes a number as written in the file, so 1.5 appears as "1.5" and not merely as "a
    /// number".
    /// </summary>
    static string Shown(JsonElement value) => value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Kind(value);
}
