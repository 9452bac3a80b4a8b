using System.Text.Json;

namespace Engine;

/// <summary>How the JSON asset files (sprite sheets, materials) are read: trailing commas and comments allowed.</summary>
internal static class AssetJson
{
    /// <exception cref="AssetFormatException">The text is not valid JSON.</exception>
    public static JsonDocument Parse(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(source, $"not valid JSON ({e.Message}).", e);
        }
    }
}
