using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Packing;

/// <summary>The player's "AppSetting" resource: a JSON object whose members the boot reads.</summary>
public static class AppSettingFile
{
    public const string PublicKeyMember = "ContentPublicKey";

    public static string PathIn(string playerFolder, string platform) =>
        Path.Combine(playerFolder, "Resources", "Data", platform, "AppSetting.txt");

    /// <summary>Sets text members, keeping the others; the file is rewritten only when something changes.</summary>
    /// <exception cref="InvalidOperationException">The file is not a JSON object.</exception>
    public static void Update(string path, IReadOnlyDictionary<string, string> members)
    {
        JsonObject document;
        try
        {
            document = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new InvalidOperationException($"{path}: not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{path}: not valid JSON ({e.Message})", e);
        }

        bool changed = false;
        foreach (var (name, value) in members)
        {
            if (document[name] is JsonValue v && v.TryGetValue(out string? current) && current == value)
                continue;
            document[name] = value;
            changed = true;
        }
        if (changed)
            ContentPacker.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }
}
