/*
 * Answers every lookup with null or an empty string, whatever the arguments, so callers must be
 * ready to take either as nothing found.
 */
using Engine;

/// <summary>Editor-only operations; in the player they find nothing.</summary>
public static class EditorUtils
{
    public static string[]? GetAssetPathsFromAssetBundleAndAssetName(string assetBundleName, string assetName) => null;

    public static T? LoadAssetAtPath<T>(string assetPath) where T : EngineObject => null;

    public static object? LoadLevelAsyncInPlayMode(string levelPath) => null;

    public static string SelectObjectPathInfo() => "";
}
