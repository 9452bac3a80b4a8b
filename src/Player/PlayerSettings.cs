using System.Text.Json;
using System.Text.Json.Serialization;

namespace Player;

/// <summary>The player build's own settings (player-settings.json beside the program).</summary>
/// <remarks>
/// Settable, not init-only: generated reading code sets init-only members through a constructor call, which
/// gives every member the file leaves out the type's default instead of the default written here.
/// </remarks>
public sealed class PlayerSettings
{
    public string ProductName { get; set; } = "Resident Player";
    public string Identifier { get; set; } = "com.brindlefox.residentplayer";
    public string BuildId { get; set; } = "dev";
    public string InstallerName { get; set; } = "desktop";
    public PlatformType Platform { get; set; } = PlatformType.Android;
    public EnviormentType Environment { get; set; } = EnviormentType.Android;
    public int TargetFrameRate { get; set; } = 60;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public string FirstScene { get; set; } = "Scenes/Launch";

    public const string FileName = "player-settings.json";

    /// <summary>Reads the settings; a missing file gives the defaults, a broken one a clear error.</summary>
    public static PlayerSettings Load(string path)
    {
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), PlayerSettingsJson.Default.PlayerSettings)
                ?? throw new InvalidDataException("the document is empty");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: {e.Message} Fix the file or delete it to use the defaults.", e);
        }
    }
}

/// <summary>
/// Generated reading code for <see cref="PlayerSettings"/>, options included: reflection-based reading cost
/// tens of milliseconds of every start, and so did making options of its own.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(EnumNamesOnly<PlatformType>), typeof(EnumNamesOnly<EnviormentType>)])]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;

/// <summary>Enum members by name only: a number in the file is an error, not some member.</summary>
internal sealed class EnumNamesOnly<T>() : JsonStringEnumConverter<T>(namingPolicy: null, allowIntegerValues: false)
    where T : struct, Enum;
