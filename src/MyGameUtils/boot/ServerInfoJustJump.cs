/// <summary>The version-jump table of the app-info document: app version → the app version whose app info is used instead.</summary>
public class ServerInfoJustJump
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Dictionary<string, Estring> VerJump = new();
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static Dictionary<string, Estring> VerJump
    {
        get => PerApp.VerJump;
        set => PerApp.VerJump = value;
    }
}
