using System.Text.Json;

namespace Player;

/// <summary>The player build's own settings (player-settings.json beside the program).</summary>
public sealed class PlayerSettings
{
    public string ProductName { get; init; } = "Resident Player";
    public string Identifier { get; init; } = "com.brindlefox.residentplayer";
    public string BuildId { get; init; } = "dev";
    public string InstallerName { get; init; } = "desktop";
    public PlatformType Platform { get; init; } = PlatformType.Android;
    public EnviormentType Environment { get; init; } = EnviormentType.Android;
    public int TargetFrameRate { get; init; } = 60;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public string FirstScene { get; init; } = "Scenes/Launch";

    public const string FileName = "player-settings.json";

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the settings; a missing file gives the defaults, a broken one a clear error.</summary>
    public static PlayerSettings Load(string path)
    {
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            return JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException("the document is empty");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: {e.Message} Fix the file or delete it to use the defaults.", e);
        }
    }
}
