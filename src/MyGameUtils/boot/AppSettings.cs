using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>The members the boot reads from the app's two settings documents; a missing document or member names itself.</summary>
internal sealed class AppSettings
{
    public const string ChannelFile = "AppChannelSetting.cfg";
    public const string SettingName = "AppSetting";
    public const string PublicKeyMember = "ContentPublicKey";
    public const string FallbacksMember = "AppHostFallbacks";

    public required string ChannelGroup { get; init; }
    public required float LogicVersion { get; init; }
    public required string Version { get; init; }
    public required string AppHost { get; init; }

    /// <summary>"AppHost" and then the mirrors of "AppHostFallbacks", in the order they are tried.</summary>
    public required IReadOnlyList<string> Hosts { get; init; }
    public required ECDsa ContentKey { get; init; }

    /// <exception cref="InvalidDataException">A document is missing, not a JSON object, or lacks a member; the message names them.</exception>
    public static AppSettings Read()
    {
        string? channelText;
        try
        {
            channelText = FileBaseUtils.StreamingAssetsPathReadString_UTF8("/", ChannelFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            channelText = null;
        }
        var channel = Parse(channelText, ChannelFile);
        var app = Parse(LoadDllHelper.LoadAppSettingString(), SettingName);

        string logicVersionText = Member(app, SettingName, "LogicVersion");
        if (!float.TryParse(logicVersionText, NumberStyles.Float, CultureInfo.InvariantCulture, out float logicVersion))
            throw new InvalidDataException($"{SettingName}: \"LogicVersion\" is not a number");
        string keyText = Member(app, SettingName, PublicKeyMember);
        ECDsa key;
        try
        {
            key = ContentSignature.ImportPublicKey(keyText);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{SettingName}: \"{PublicKeyMember}\" is {e.Message}");
        }

        string host = Host(Member(app, SettingName, "AppHost"), "AppHost");
        var hosts = new List<string> { host };
        switch (app.GetValueOrDefault(FallbacksMember))
        {
            case null when !app.ContainsKey(FallbacksMember):
                break;
            case List<object?> list:
                foreach (object? item in list)
                {
                    string fallback = Host(item as string ?? throw new InvalidDataException($"{SettingName}: \"{FallbacksMember}\" holds something that is not a host text"), FallbacksMember);
                    if (!hosts.Contains(fallback, StringComparer.OrdinalIgnoreCase))
                        hosts.Add(fallback);
                }
                break;
            default:
                throw new InvalidDataException($"{SettingName}: \"{FallbacksMember}\" is not a list of hosts");
        }

        return new AppSettings
        {
            ChannelGroup = channel.GetValueOrDefault("ChannelGroup") is { } group
                ? JsonReader.ToText(group)!
                : throw new InvalidDataException($"{ChannelFile}: member \"ChannelGroup\" is missing"),
            LogicVersion = logicVersion,
            Version = Member(app, SettingName, "Version"),
            AppHost = host,
            Hosts = hosts,
            ContentKey = key,
        };
    }

    // A host becomes the authority of every server URL: "name" or "name:port" (IPv6 in brackets), nothing that could add a path or a user.
    static string Host(string text, string member)
    {
        if (text.Length == 0 || text.Length > 300 || text.Any(c => c <= ' ' || c >= '\u007f' || c is '/' or '\\' or '?' or '#' or '@')
            || Uri.CheckHostName(HostPart(text)) == UriHostNameType.Unknown)
            throw new InvalidDataException($"{SettingName}: \"{member}\" value '{text}' is not a host or host:port");
        return text;
    }

    static string HostPart(string text)
    {
        if (text.StartsWith('['))
            return text.IndexOf(']') is var end and > 0 ? text[1..end] : text;
        int colon = text.LastIndexOf(':');
        return colon > 0 && text.IndexOf(':') == colon ? text[..colon] : text;
    }

    static Dictionary<string, object?> Parse(string? text, string file)
    {
        if (text is null)
            throw new InvalidDataException($"{file}: the file is missing");
        try
        {
            return JsonReader.ParseObject(text);
        }
        catch (JsonException)
        {
            throw new InvalidDataException($"{file}: not a JSON object");
        }
    }

    static string Member(Dictionary<string, object?> document, string file, string member)
    {
        // An absent member, a null value and empty text all end in the same "is missing" error, so
        // callers get non-empty text.
        string? text = document.TryGetValue(member, out object? value) ? JsonReader.ToText(value) : null;
        if (string.IsNullOrEmpty(text))
            throw new InvalidDataException($"{file}: member \"{member}\" is missing");
        return text;
    }
}
