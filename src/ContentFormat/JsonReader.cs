using System.Globalization;
using System.Text.Json;

/// <summary>
/// The one JSON reader of the system. Loosely typed results: objects become
/// <c>Dictionary&lt;string, object?&gt;</c> (a repeated member keeps its last value), arrays <c>List&lt;object?&gt;</c>,
/// integers that fit <c>long</c>, other numbers <c>double</c>, then strings, booleans and null.
/// Comments and trailing commas are accepted; nesting is limited to 64 levels.
/// </summary>
public static class JsonReader
{
    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonSerializerOptions RecordOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    /// <summary>The message of the error for a string that escapes half a surrogate pair, which is no text.</summary>
    public const string LoneSurrogate = "The JSON text holds a lone surrogate, which is not valid text.";

    /// <exception cref="JsonException">The text is not JSON, or a string in it is not valid text (<see cref="LoneSurrogate"/>).</exception>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument document = JsonDocument.Parse(WithoutByteOrderMark(json), DocumentOptions);
        try
        {
            return Convert(document.RootElement);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to make a string of an escaped half pair.
            throw new JsonException(LoneSurrogate);
        }
    }

    /// <summary>A document that must be a JSON object.</summary>
    /// <exception cref="JsonException">The text is not JSON or not an object.</exception>
    public static Dictionary<string, object?> ParseObject(string json) =>
        Parse(json) as Dictionary<string, object?> ?? throw new JsonException("The JSON document is not an object.");

    /// <summary>
    /// The text form of a value, the same in every culture: numbers as "1.5", "12" or "1E+21",
    /// booleans as "True"/"False", objects and arrays as JSON, null as null.
    /// </summary>
    public static string? ToText(object? value) => value switch
    {
        null => null,
        string s => s,
        Dictionary<string, object?> or List<object?> => JsonSerializer.Serialize(value),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>The members of a JSON object as protected strings (numbers and booleans by their text).</summary>
    /// <exception cref="JsonException">The text is not an object, or a member is null, an object or an array.</exception>
    public static Dictionary<string, Estring> ReadEstringDictionary(string json) => ToEstringDictionary(ParseObject(json));

    /// <inheritdoc cref="ReadEstringDictionary(string)"/>
    public static Dictionary<string, Estring> ToEstringDictionary(object? value)
    {
        if (value is not Dictionary<string, object?> table)
            throw new JsonException("A JSON object was expected for a table of texts.");
        var result = new Dictionary<string, Estring>(table.Count, StringComparer.Ordinal);
        foreach (var (key, member) in table)
        {
            if (member is null or Dictionary<string, object?> or List<object?>)
                throw new JsonException($"Member \"{key}\" must be a text, a number or a boolean.");
            result[key] = new Estring(ToText(member)!);
        }
        return result;
    }

    /// <summary>A typed record: public properties and fields by their exact names.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(WithoutByteOrderMark(json), RecordOptions);
    }

    static string WithoutByteOrderMark(string json) => json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json;

    static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var table = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                    table[p.Name] = Convert(p.Value);
                return table;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (JsonElement item in e.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long whole))
                    return whole;
                return e.TryGetDouble(out double real) && double.IsFinite(real)
                    ? real
                    : throw new JsonException($"The number {e.GetRawText()} is out of range.");
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
