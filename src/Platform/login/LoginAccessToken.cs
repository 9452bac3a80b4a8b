namespace PlatformStandIns.Login;

/// <summary>
/// An access token: a public key id and a secret. The secret is never part of <see cref="ToString"/> (so a
/// log of the object shows no secret) and the stand-in never stores it.
/// </summary>
public sealed class LoginAccessToken
{
    readonly string secret;

    public LoginAccessToken(string kid, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(kid);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        Kid = kid;
        this.secret = secret;
    }

    /// <summary>The token's public identifier.</summary>
    public string Kid { get; }

    /// <summary>"mac", as the service issues.</summary>
    public string TokenType => "mac";

    /// <summary>The secret, for the code that signs requests with it; never log it.</summary>
    public string RevealSecret() => secret;

    public override string ToString() => $"AccessToken(kid {Kid}, secret hidden)";
}
