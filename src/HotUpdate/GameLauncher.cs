using Engine;

/// <summary>Entry of the sample game logic; the boot hands over here.</summary>
public static class GameLauncher
{
    /// <summary>The version of the logic built into the app.</summary>
    public const string BuiltInVersion = "1";

    /// <summary>True when this copy of the logic was loaded from downloaded bytes rather than shipped with the app.</summary>
    public static bool IsHotUpdate => typeof(GameLauncher).Assembly.Location.Length == 0;

    /// <summary>The version this logic runs as: the one it was delivered as, or the built-in one.</summary>
    public static string LogicVersion => IsHotUpdate ? DeliveredVersion() ?? BuiltInVersion : BuiltInVersion;

    // The boot leaves the app info in force in FileBaseUtils.gameLogicName.
    static string? DeliveredVersion()
    {
        try
        {
            return JsonReader.ToText(JsonReader.ParseObject(FileBaseUtils.gameLogicName).GetValueOrDefault("LogicVersion"));
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public static void AddGameLauncher(SceneObject root)
    {
        TDebug.Log("GameLauncher.AddGameLauncher " + root.Name);
        root.AddComponent<LogicScreen>();
        root.AddComponent<GalleryApp>();
    }
}
