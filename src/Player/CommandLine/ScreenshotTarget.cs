namespace Player.CommandLine;

/// <summary>Where --screenshot writes: checked before the run, so that a mistyped folder is told at once and never made.</summary>
public static class ScreenshotTarget
{
    /// <summary>What is wrong with <paramref name="path"/> as the screenshot's file, or null when it can be written there.</summary>
    public static string? Problem(string? path)
    {
        if (path is null)
            return null;
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            return $"--screenshot '{path}' is a folder; give the file to write, such as '{Path.Combine(path, "shot.png")}'.";
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            return $"--screenshot '{path}': there is no folder {folder} to write it in; make the folder first or choose another file.";
        return null;
    }
}
