using System.Globalization;
using Engine;

/// <summary>
/// Tolerant look-ups in the tables the JSON reader produces. An absent key gives the default silently;
/// an error while reading (no table, a value of the wrong kind, a null value asked for its text) gives
/// the default too, and is logged when <c>debugError</c> is set (always, for lists).
/// </summary>
public static partial class TUtilityBase
{
    /// <summary>The value under <paramref name="keyName"/> as a list; null when absent.</summary>
    public static List<object?>? TryGetValueArr(IDictionary<string, object?>? ht, string keyName)
    {
        try
        {
            return Find(ht, keyName, out object? value) ? (List<object?>?)value : null;
        }
        catch (Exception e)
        {
            TDebug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>The value under <paramref name="keyName"/> as a table; null when absent.</summary>
    public static Dictionary<string, object?>? TryGetValueHash(IDictionary<string, object?>? ht, string keyName, bool debugError)
    {
        try
        {
            return Find(ht, keyName, out object? value) ? (Dictionary<string, object?>?)value : null;
        }
        catch (Exception e)
        {
            if (debugError)
                TDebug.LogError(e.Message + " == " + keyName);
            return null;
        }
    }

    /// <summary>The value's text as a decimal 32-bit integer; <paramref name="defValue"/> when absent or not such a number.</summary>
    public static int TryGetValuei(IDictionary<string, object?>? ht, string keyName, int defValue, bool debugError) =>
        LookupText(ht, keyName, defValue, debugError,
            static (string text, out int n) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n));

    /// <summary>The value's text as a single-precision number ("1.5" in every culture); <paramref name="defValue"/> when absent or not a number.</summary>
    public static float TryGetValuef(IDictionary<string, object?>? ht, string keyName, float defValue, bool debugError) =>
        LookupText(ht, keyName, defValue, debugError,
            static (string text, out float f) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f));

    /// <summary>The value's text; <paramref name="defValue"/> when absent or empty.</summary>
    public static string TryGetValueStr(IDictionary<string, object?>? ht, string keyName, string defValue, bool debugError) =>
        LookupText(ht, keyName, defValue, debugError, static (string text, out string s) =>
        {
            s = text;
            return text.Length != 0;
        });

    /// <summary>As <see cref="FileBaseUtils.LoadResourceFile"/>: the first resource of the folder with that exact name, or null.</summary>
    public static EngineObject? LoadResourceFile(string folderDir, string fileName) => FileBaseUtils.LoadResourceFile(folderDir, fileName);

    static bool Find(IDictionary<string, object?>? ht, string keyName, out object? value)
    {
        ArgumentNullException.ThrowIfNull(ht);
        ArgumentNullException.ThrowIfNull(keyName);
        return ht.TryGetValue(keyName, out value);
    }

    delegate bool TextParser<T>(string text, out T value);

    /// <summary>The value's text as parsed by <paramref name="parse"/>; <paramref name="defValue"/> when absent, unparsed or on an error.</summary>
    static T LookupText<T>(IDictionary<string, object?>? ht, string keyName, T defValue, bool debugError, TextParser<T> parse)
    {
        try
        {
            if (!Find(ht, keyName, out object? value))
                return defValue;
            return parse(TextOf(value), out T parsed) ? parsed : defValue;
        }
        catch (Exception e)
        {
            if (debugError)
                LogLookupError(e, keyName, Convert.ToString(defValue, CultureInfo.InvariantCulture) ?? "");
            return defValue;
        }
    }

    static string TextOf(object? value) => JsonReader.ToText(value) ?? throw new InvalidOperationException("The value is null.");

    static void LogLookupError(Exception e, string keyName, string defaultText) =>
        TDebug.LogError(e.Message + " == " + keyName + " = " + defaultText);
}
