using Engine;

namespace Player;

/// <summary>
/// The first scene the player loads, read before the window opens: the "FirstScene" setting names a scene
/// file inside the resources folder, which must be there and be a whole scene.
/// </summary>
public static class FirstScene
{
    public const string Setting = "FirstScene";

    /// <summary>Reads the scene that <paramref name="firstScene"/> names below <paramref name="resourcesPath"/>.</summary>
    /// <exception cref="InvalidDataException">One line naming the setting, its value, the file and what is wrong with it.</exception>
    public static Template Load(string resourcesPath, string? firstScene, string settingsFile)
    {
        string root = Path.GetFullPath(resourcesPath);
        string value = firstScene ?? "";
        InvalidDataException Problem(string what) =>
            new($"\"{Setting}\" in {settingsFile} is \"{value}\": {what}. Fix the setting or the file.");

        // A setting steers a file path: it may only name a file inside the resources folder.
        string file = Path.GetFullPath(Path.Combine(root, value + ".scene.json"));
        string relative = Path.GetRelativePath(root, file);
        if (value.Length == 0 || Path.IsPathRooted(value) || Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Problem($"it names no scene inside the resources folder {root}");
        if (!File.Exists(file))
            throw Problem($"there is no scene file {file}");
        try
        {
            return Template.FromFile(file);
        }
        catch (SceneFormatException e)
        {
            string why = e.Message.StartsWith(e.Source + ": ", StringComparison.Ordinal) ? e.Message[(e.Source.Length + 2)..] : e.Message;
            throw Problem($"{file} is not a whole scene ({OneLine(why).TrimEnd('.')})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Problem($"the scene file {file} cannot be read ({OneLine(e.Message)})");
        }
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
