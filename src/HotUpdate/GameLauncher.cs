using Engine;

/// <summary>Entry of the sample game logic; the boot hands over here.</summary>
public static class GameLauncher
{
    public static void AddGameLauncher(object root)
    {
        EngineConsole.Log("GameLauncher.AddGameLauncher");
    }
}
