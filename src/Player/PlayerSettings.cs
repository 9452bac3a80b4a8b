using System.Text.Json;
using PlatformStandIns.Ads;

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

    /// <summary>How the advertising SDK's stand-in answers: outcomes per format, location, consent, video length.</summary>
    public StandInAdsOptions Ads { get; init; } = new();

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
            var settings = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException("the document is empty");
            if (settings.Ads is null)
                throw new InvalidDataException("\"Ads\" must be an object.");
            settings.Ads.Validate();
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: {e.Message} Fix the file or delete it to use the defaults.", e);
        }
    }
}
