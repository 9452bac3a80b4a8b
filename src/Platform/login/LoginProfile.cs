using System.Text.Json;

namespace PlatformStandIns.Login;

/// <summary>The signed-in player's public profile.</summary>
public sealed record LoginProfile(string Name, string Avatar, string OpenId, string UnionId)
{
    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The profile's JSON form (no secrets: the profile holds none).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
