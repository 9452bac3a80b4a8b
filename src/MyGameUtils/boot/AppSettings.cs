/*
 * Gathers the boot's settings from two JSON documents, the channel file in the streaming assets
 * and the app setting text from LoadDllHelper, into one immutable object. Read parses both through
 * Parse, then takes the required values through Member, converting the version number and the
 * public key on the way. Missing documents, bad JSON and unusable members all surface as
 * InvalidDataException with the document's name in the message.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>The members the boot reads from the app's two settings documents; a missing document or member names itself.</summary>
internal sealed class AppSettings
{
    public const string ChannelFile = "AppChannelSetting.cfg";
    public const string SettingName = "AppSetting";
    public const string PublicKeyMember = "ContentPublicKey";

    public required string ChannelGroup { get; init; }
    public required float LogicVersion { get; init; }
    public required string Version { get; init; }
    public required string AppHost { get; init; }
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
            // An unreadable file is treated like an absent one: null makes Parse report it as
            // missing. Other exception types pass through to the caller.
            channelText = null;
        }
        var channel = Parse(channelText, ChannelFile);
        var app = Parse(LoadDllHelper.LoadAppSettingString(), SettingName);

        string logicVersionText = Member(app, SettingName, "LogicVersion");
        // The invariant culture keeps "1.5" readable on a device whose own decimal separator is a
        // comma.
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
            // ImportPublicKey words its message to follow "is", giving: "ContentPublicKey" is not
            // a base64 P-256 public key (…).
            throw new InvalidDataException($"{SettingName}: \"{PublicKeyMember}\" is {e.Message}");
        }

        // ChannelGroup is refused only when absent or null, without the empty-text check that
        // Member applies to the others.
        return new AppSettings
        {
            ChannelGroup = channel.GetValueOrDefault("ChannelGroup") is { } group
                ? JsonReader.ToText(group)!
                : throw new InvalidDataException($"{ChannelFile}: member \"ChannelGroup\" is missing"),
            LogicVersion = logicVersion,
            Version = Member(app, SettingName, "Version"),
            AppHost = Member(app, SettingName, "AppHost"),
            ContentKey = key,
        };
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
