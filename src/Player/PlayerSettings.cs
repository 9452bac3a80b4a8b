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

    /// <summary>How the login SDK stand-in answers without a window (with one, it shows its sign-in panel).</summary>
    public LoginSetting Login { get; init; } = new();

    /// <summary>The named input axes; null keeps the engine's (<see cref="Engine.Input.DefaultAxes"/>). An axis left out is unknown.</summary>
    public InputAxisSetting[]? InputAxes { get; init; }

    /// <summary>The axes these settings give, checked (a repeated name, an empty entry or a key axis without keys is an error).</summary>
    public IReadOnlyList<Engine.InputAxis> Axes()
    {
        if (InputAxes is null)
            return Engine.Input.DefaultAxes;
        var list = new List<Engine.InputAxis>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in InputAxes)
        {
            var axis = (entry ?? throw new InvalidDataException("an entry of \"InputAxes\" is null.")).ToAxis();
            if (!names.Add(axis.Name))
                throw new InvalidDataException($"the input axis \"{axis.Name}\" is defined twice in \"InputAxes\".");
            list.Add(axis);
        }

        return list;
    }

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
                ?? throw new InvalidDataException("the document is empty.");
            _ = settings.Axes();
            _ = (settings.Login ?? throw new InvalidDataException("\"Login\" is null.")).ToOutcome();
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
