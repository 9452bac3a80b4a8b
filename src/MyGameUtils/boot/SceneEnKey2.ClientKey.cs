using BuildRuntime.Settings;

public partial class SceneEnKey2
{
    /// <summary>A placeholder: reports "错误码" and returns the placeholder text of the build settings.</summary>
    public static string GetClientEnKey()
    {
        TDebug.LogError("错误码");
        return BuildSettings.Current.PlaceholderKey;
    }
}
