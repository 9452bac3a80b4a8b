using System.Text;
using System.Text.Json;
using Engine;
using PlatformStandIns.Ads;
using PlatformStandIns.Login;

namespace Player;

/// <summary>
/// Reads player-settings.json straight off a <see cref="Utf8JsonReader"/>. The serializer's generated code did the
/// same but compiled some hundred methods on first use, on the start-up's path; this reads the few members by hand
/// and words its errors as the serializer does (the member's path, line and byte in the line).
/// </summary>
/// <remarks>
/// Comments and trailing commas are allowed; an unknown member is an error; enum members are read by name (any
/// case, several joined by commas, empty ones skipped), never by number; the last of a repeated member wins. Unlike the serializer,
/// null is refused for a member that cannot be null (it let a null name or key list through, to fail later).
/// </remarks>
internal ref struct PlayerSettingsReader
{
    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly ReadOnlySpan<byte> document;
    Utf8JsonReader reader;
    readonly List<string> path = [];

    PlayerSettingsReader(ReadOnlySpan<byte> document)
    {
        this.document = document;
        reader = new Utf8JsonReader(document, Options);
    }

    /// <summary>The settings in a UTF-8 document; null for a document that is null.</summary>
    /// <exception cref="JsonException">The document is not JSON, or a member is unknown or of the wrong kind.</exception>
    public static PlayerSettings? Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        var r = new PlayerSettingsReader(utf8);
        try
        {
            r.Next();
            if (r.reader.TokenType == JsonTokenType.Null)
            {
                r.End();
                return null;
            }
            var settings = r.ReadSettings();
            r.End();
            return settings;
        }
        catch (JsonException e) when (e.LineNumber is not null && e.Path is null)
        {
            // The reader's own error, told with where the document was being read, as the serializer tells it.
            int at = e.Message.LastIndexOf(" LineNumber: ", StringComparison.Ordinal);
            string message = at < 0 ? e.Message : e.Message[..at] + " Path: " + r.Path + " |" + e.Message[at..];
            throw new JsonException(message, r.Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    readonly string Path
    {
        get
        {
            var text = new StringBuilder("$");
            foreach (string segment in path)
                text.Append(segment);
            return text.ToString();
        }
    }

    void Next()
    {
        if (!reader.Read())
            throw new JsonException("Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.");
    }

    // Nothing but comments may follow the document.
    void End()
    {
        if (reader.Read())
            throw Wrong("Player.PlayerSettings");
    }

    /// <summary>The serializer's error for a value that is not of the member's type, at the end of the value's token.</summary>
    readonly JsonException Wrong(string typeName)
    {
        int consumed = (int)reader.BytesConsumed;
        ReadOnlySpan<byte> before = document[..consumed];
        int line = before.Count((byte)'\n');
        int column = consumed - (before.LastIndexOf((byte)'\n') + 1);
        string where = Path;
        return new JsonException($"The JSON value could not be converted to {typeName}. Path: {where} | LineNumber: {line} | BytePositionInLine: {column}.", where, line, column);
    }

    static JsonException Unknown(string member, string typeName) =>
        new($"The JSON property '{member}' could not be mapped to any .NET member contained in type '{typeName}'.");

    /// <summary>Calls <paramref name="member"/> with each member's name, the reader on its value and the path set.</summary>
    void ReadObject(string typeName, MemberReader member)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Wrong(typeName);
        while (true)
        {
            Next();
            if (reader.TokenType == JsonTokenType.EndObject)
                return;
            string name = reader.GetString()!;
            path.Add("." + name);
            Next();
            if (!member(ref this, name))
                throw Unknown(name, typeName);
            path.RemoveAt(path.Count - 1);
        }
    }

    delegate bool MemberReader(ref PlayerSettingsReader r, string name);

    PlayerSettings ReadSettings()
    {
        var s = new PlayerSettings();
        ReadObject("Player.PlayerSettings", (ref PlayerSettingsReader r, string name) =>
        {
            switch (name)
            {
                case "ProductName": s.ProductName = r.String(); break;
                case "Identifier": s.Identifier = r.String(); break;
                case "BuildId": s.BuildId = r.String(); break;
                case "InstallerName": s.InstallerName = r.String(); break;
                case "Platform": s.Platform = r.Enum<PlatformType>(); break;
                case "Environment": s.Environment = r.Enum<EnviormentType>(); break;
                case "TargetFrameRate": s.TargetFrameRate = r.Int(); break;
                case "WindowWidth": s.WindowWidth = r.Int(); break;
                case "WindowHeight": s.WindowHeight = r.Int(); break;
                case "FirstScene": s.FirstScene = r.String(); break;
                case "OfflineStart": s.OfflineStart = r.Bool(); break;
                case "Login": s.Login = r.reader.TokenType == JsonTokenType.Null ? null! : r.ReadLogin(); break;
                case "InputAxes": s.InputAxes = r.reader.TokenType == JsonTokenType.Null ? null : r.ReadAxes(); break;
                case "Ads": s.Ads = r.reader.TokenType == JsonTokenType.Null ? null! : r.ReadAds(); break;
                default: return false;
            }
            return true;
        });
        return s;
    }

    LoginSetting ReadLogin()
    {
        var login = new LoginSetting();
        ReadObject("Player.LoginSetting", (ref PlayerSettingsReader r, string name) =>
        {
            switch (name)
            {
                case "Outcome": login.Outcome = r.Enum<LoginOutcomeKind>(); break;
                case "Name": login.Name = r.String(); break;
                case "Code": login.Code = r.Int(); break;
                case "Message": login.Message = r.String(); break;
                default: return false;
            }
            return true;
        });
        return login;
    }

    InputAxisSetting[] ReadAxes()
    {
        const string typeName = "Player.InputAxisSetting";
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Wrong(typeName + "[]");
        var axes = new List<InputAxisSetting>();
        // A null entry is kept, for the check of the axes to name.
        for (Next(); reader.TokenType != JsonTokenType.EndArray; Next())
        {
            path.Add($"[{axes.Count}]");
            axes.Add(reader.TokenType == JsonTokenType.Null ? null! : ReadAxis(typeName));
            path.RemoveAt(path.Count - 1);
        }
        return axes.ToArray();
    }

    InputAxisSetting ReadAxis(string typeName)
    {
        var axis = new InputAxisSetting();
        ReadObject(typeName, (ref PlayerSettingsReader r, string name) =>
        {
            switch (name)
            {
                case "Name": axis.Name = r.String(); break;
                case "Source": axis.Source = r.Enum<InputAxisSource>(); break;
                case "Scale": axis.Scale = r.Float(); break;
                case "Positive": axis.Positive = r.Keys(); break;
                case "Negative": axis.Negative = r.Keys(); break;
                default: return false;
            }
            return true;
        });
        return axis;
    }

    Key[] Keys()
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Wrong("Engine.Key[]");
        var keys = new List<Key>();
        for (Next(); reader.TokenType != JsonTokenType.EndArray; Next())
        {
            path.Add($"[{keys.Count}]");
            keys.Add(Enum<Key>());
            path.RemoveAt(path.Count - 1);
        }
        return keys.ToArray();
    }

    StandInAdsOptions ReadAds()
    {
        var ads = new StandInAdsOptions();
        ReadObject("PlatformStandIns.Ads.StandInAdsOptions", (ref PlayerSettingsReader r, string name) =>
        {
            switch (name)
            {
                case "RewardedVideo": ads.RewardedVideo = r.Enum<AdOutcome>(); break;
                case "Banner": ads.Banner = r.Enum<AdOutcome>(); break;
                case "Interstitial": ads.Interstitial = r.Enum<AdOutcome>(); break;
                case "LoadErrorCode": ads.LoadErrorCode = r.String(); break;
                case "LoadErrorMessage": ads.LoadErrorMessage = r.String(); break;
                case "PlaybackErrorCode": ads.PlaybackErrorCode = r.String(); break;
                case "PlaybackErrorMessage": ads.PlaybackErrorMessage = r.String(); break;
                case "InitFailure": ads.InitFailure = r.reader.TokenType == JsonTokenType.Null ? null : r.String(); break;
                case "UserInEu": ads.UserInEu = r.Bool(); break;
                case "Consent": ads.Consent = r.Enum<AdConsent>(); break;
                case "VideoSeconds": ads.VideoSeconds = r.Float(); break;
                case "BannerRefreshSeconds": ads.BannerRefreshSeconds = r.Float(); break;
                case "Presentation": ads.Presentation = r.Enum<AdPresentation>(); break;
                default: return false;
            }
            return true;
        });
        return ads;
    }

    readonly string String() =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw Wrong("System.String");

    readonly int Int() =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw Wrong("System.Int32");

    readonly float Float() =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value) ? value : throw Wrong("System.Single");

    readonly bool Bool() => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Wrong("System.Boolean"),
    };

    /// <summary>An enum member by name, in any case; names joined by commas combine. A number is refused.</summary>
    /// <remarks>Generic: the first uses of the reflection-based parse over a <see cref="Type"/> cost the start-up milliseconds.</remarks>
    readonly T Enum<T>() where T : struct, System.Enum
    {
        if (reader.TokenType != JsonTokenType.String)
            throw Wrong(typeof(T).FullName!);
        string text = reader.GetString()!;
        long combined = 0;
        int parts = 0;
        T single = default;
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (char.IsDigit(part[0]) || part[0] is '-' or '+' || !System.Enum.TryParse(part, ignoreCase: true, out T value))
                throw Wrong(typeof(T).FullName!);
            // Only a combination needs the numbers.
            if (++parts == 2)
                combined = Convert.ToInt64(single, System.Globalization.CultureInfo.InvariantCulture);
            if (parts >= 2)
                combined |= Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            single = value;
        }
        return parts switch
        {
            0 => throw Wrong(typeof(T).FullName!),
            1 => single,
            _ => (T)System.Enum.ToObject(typeof(T), combined),
        };
    }
}
