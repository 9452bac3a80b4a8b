using Engine;

/// <summary>Writing and deleting files and folders.</summary>
public static partial class FileBaseUtils
{
    /// <summary>
    /// Writes a whole file, replacing an existing one. A write failure is logged and returns normally;
    /// the bytes go to a file beside the target first, so a failure leaves the old file as it was.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created (not caught).</exception>
    public static void SaveBytes(string filePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(bytes);
        string? dir = Path.GetDirectoryName(filePath);
        TDebug.LogFormat("SaveBytes：{0}   {1}", filePath, dir);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            Directory.CreateDirectory(dir);

        string partial = filePath + ".saving";
        try
        {
            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.Write(bytes, 0, bytes.Length);
            File.Move(partial, filePath, overwrite: true);
        }
        catch (Exception e)
        {
            TDebug.LogError(e.Message);
            TryDelete(partial);
        }
    }

    /// <summary>Deletes a folder with everything in it; true also when it did not exist, false (and a console error) when deletion failed.</summary>
    public static bool DeleteDirectory(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.Error(e.Message);
            return false;
        }
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the write failure is already reported; a stray partial file is harmless
        }
    }
}
