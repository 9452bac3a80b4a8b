/// <summary>The version-jump table of the app-info document: app version → the app version whose app info is used instead.</summary>
public class ServerInfoJustJump
{
    public static Dictionary<string, Estring> VerJump = new();
}
