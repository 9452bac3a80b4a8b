using Engine;

/// <summary>Entry of the sample game logic; the boot hands over here.</summary>
public static class GameLauncher
{
    /// <summary>The version this logic build reports; the content tool stamps newer builds.</summary>
    public const string LogicVersion = "1";

    public static void AddGameLauncher(SceneObject root)
    {
        TDebug.Log("GameLauncher.AddGameLauncher " + root.Name);
        root.AddComponent<LogicScreen>();
    }
}
