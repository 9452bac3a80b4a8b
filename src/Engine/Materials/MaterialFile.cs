/*
 * Turns a material's JSON text into a UiMaterial. Parse requires a shader name, then applies the
 * optional sections in turn: floats, colors, vectors and textures. Members walks each section,
 * while Numbers and ColorOf convert its values. Textures are fetched through AssetStore during
 * parsing, so an image that cannot be found fails the material at once.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.UI;

/// <summary>
/// Reads a material resource ("Name.mat.json"):
/// <code>{ "shader": "Unlit/CircleRect", "floats": { "_RadiusScale": 1 }, "colors": { "_Tint": "#FF8800" },
/// "vectors": { "_Offset": [0, 1, 0, 0] }, "textures": { "_Mask": "Folder/Image" } }</code>
/// Scene files reference it as <c>{ "asset": "Folder/Name" }</c>; each such reference shares the one material.
/// </summary>
public static class MaterialFile
{
    public const string FileSuffix = ".mat.json";

    public static UiMaterial Parse(string name, string json, string source)
    {
        using (var doc = AssetJson.Parse(json, source))
        {
            var root = doc.RootElement;
            // The object test must come first, since TryGetProperty throws on other kinds of
            // value.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(shader.GetString()))
                throw new AssetFormatException(source, "a material needs \"shader\" (the shader's name).");
            var m = new UiMaterial(shader.GetString()!) { Name = name };
            foreach (var (key, value) in Members(root, "floats", source))
            {
                if (value.ValueKind != JsonValueKind.Number)
                    throw new AssetFormatException(source, $"floats.{key}: expected a number.");
                m.SetFloat(key, value.GetSingle());
            }

            foreach (var (key, value) in Members(root, "colors", source))
                m.SetColor(key, ColorOf(value, source, "colors." + key));
            foreach (var (key, value) in Members(root, "vectors", source))
            {
                // Null covers both a non-array and an array holding something other than numbers;
                // the length is checked separately.
                var f = Numbers(value);
                if (f is null || f.Length is < 2 or > 4)
                    throw new AssetFormatException(source, $"vectors.{key}: expected 2 to 4 numbers.");
                // Missing components become zero, so [0, 1] is stored as (0, 1, 0, 0).
                m.SetVector(key, new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f));
            }

            foreach (var (key, value) in Members(root, "textures", source))
            {
                if (value.ValueKind != JsonValueKind.String)
                    throw new AssetFormatException(source, $"textures.{key}: expected a resource path.");
                // The string is a resource path for AssetStore, not a file name relative to the
                // material.
                var texture = AssetStore.Load<UiTexture>(value.GetString()!)
                    ?? throw new AssetFormatException(source, $"textures.{key}: no image at \"{value.GetString()}\".");
                m.SetTexture(key, texture);
            }

            return m;
        }
    }

    /// <summary>
    /// An absent section yields nothing, which makes each one optional. As an iterator it runs only
    /// when enumerated, so the wrong-kind error appears as the caller's loop starts, and the loop
    /// must finish before the document is disposed.
    /// </summary>
    static IEnumerable<(string, JsonElement)> Members(JsonElement root, string member, string source)
    {
        if (!root.TryGetProperty(member, out var e))
            yield break;
        if (e.ValueKind != JsonValueKind.Object)
            throw new AssetFormatException(source, $"\"{member}\" must be an object of named values.");
        foreach (var p in e.EnumerateObject())
            yield return (p.Name, p.Value);
    }

    /// <summary>
    /// An empty array gives an empty result rather than null, so callers have to check the length
    /// themselves.
    /// </summary>
    static float[]? Numbers(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number)
            ? e.EnumerateArray().Select(x => x.GetSingle()).ToArray()
            : null;

    /// <summary>
    /// A string that is not valid hex falls through to Numbers, which returns null for it, and so
    /// reaches the error at the end. Three numbers get alpha 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
    /// </summary>
    static ColorF ColorOf(JsonElement e, string source, string at)
    {
        if (e.ValueKind == JsonValueKind.String && Color32.TryParseHex(e.GetString(), out var hex))
            return hex;
        var f = Numbers(e);
        if (f is { Length: 3 or 4 })
            return new ColorF(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        throw new AssetFormatException(source, $"{at}: expected \"#RRGGBB(AA)\" or [r, g, b(, a)] from 0 to 1.");
    }
}
