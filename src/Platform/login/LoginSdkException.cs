namespace PlatformStandIns.Login;

/// <summary>The account SDK's own error: a code and the SDK's message.</summary>
public sealed class LoginSdkException : Exception
{
    /// <summary>The user closed the sign-in without signing in.</summary>
    public const int Cancelled = 40001;

    /// <summary>A profile was asked for with nobody signed in.</summary>
    public const int NotSignedIn = 40002;

    /// <summary>The service refused the sign-in.</summary>
    public const int Refused = 40003;

    public LoginSdkException(int code, string message)
        : base(message) => Code = code;

    public int Code { get; }

    public override string ToString() => $"LoginSdkException({Code}): {Message}";
}
