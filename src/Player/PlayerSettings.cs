using System.Text.Json;
using Engine;
using PlatformStandIns.Ads;
using PlatformStandIns.Login;

namespace Player;

/// <summary>The player build's own settings (player-settings.json beside the program).</summary>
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

    /// <summary>
    /// When no content server answers, start the newest installed logic that still verifies against the signed app
    /// info it was accepted with (a warning says so) instead of the message box; off by default.
    /// </summary>
    public bool OfflineStart { get; set; }

    /// <summary>How the login SDK stand-in answers without a window (with one, it shows its sign-in panel).</summary>
    public LoginSetting Login { get; set; } = new();

    /// <summary>The named input axes; null keeps the engine's (<see cref="Input.DefaultAxes"/>). An axis left out is unknown.</summary>
    public InputAxisSetting[]? InputAxes { get; set; }

    /// <summary>The axes these settings give, checked (a repeated name, an empty entry or a key axis without keys is an error).</summary>
    public IReadOnlyList<InputAxis> Axes()
    {
        if (InputAxes is null)
            return Input.DefaultAxes;
        var list = new List<InputAxis>();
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
    public StandInAdsOptions Ads { get; set; } = new();

    public const string FileName = "player-settings.json";

    /// <summary>Reads the settings; a missing file gives the defaults, a broken one a clear error.</summary>
    public static PlayerSettings Load(string path) =>
        File.Exists(path) ? Load(path, p => PlayerSettingsReader.Read(File.ReadAllBytes(p))) : new PlayerSettings();

    /// <summary>Reads the settings with <paramref name="read"/> and checks what a reader cannot; a fault names the file.</summary>
    internal static PlayerSettings Load(string path, Func<string, PlayerSettings?> read)
    {
        try
        {
            var settings = read(path) ?? throw new InvalidDataException("the document is empty.");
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
