namespace PlatformStandIns.Login;

/// <summary>A signed-in user: the service's object id, the nickname, the profile and the session's access token.</summary>
public sealed class LoginUser
{
    public LoginUser(string objectId, LoginProfile profile, LoginAccessToken token)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectId);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(token);
        ObjectId = objectId;
        Profile = profile;
        AccessToken = token;
    }

    public string ObjectId { get; }

    public string NickName => Profile.Name;

    public LoginProfile Profile { get; }

    public LoginAccessToken AccessToken { get; }

    public override string ToString() => $"User({ObjectId}, {NickName})";
}
