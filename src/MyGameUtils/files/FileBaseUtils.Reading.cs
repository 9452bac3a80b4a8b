using System.Text;
using Engine;

/// <summary>Reading streaming assets, persistent files and resources.</summary>
public static partial class FileBaseUtils
{
    /// <summary>The streaming asset as UTF-8 text; null when the Android package has no such asset.</summary>
    /// <exception cref="FileNotFoundException">Off Android, when the file is missing.</exception>
    public static string? StreamingAssetsPathReadString_UTF8(string url, string filename)
    {
        string path = StreamingAssetsPathReadPath(url, filename);
        byte[]? bytes = PlatformUtils.EnviormentTy == EnviormentType.Android
            ? JavaHelper.Instance.GetStreamAssets(path)
            : File.ReadAllBytes(path);
        return bytes is null ? null : DecodeUtf8(bytes);
    }

    /// <summary>A whole file; null when it is missing. On Android a path into the package goes through the native assets class.</summary>
    public static byte[]? SyncReadStreamFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (PlatformUtils.EnviormentTy != EnviormentType.Android)
            return File.Exists(path) ? File.ReadAllBytes(path) : null;

        if (path.Contains(JavaHelper.PackageAssetsMarker, StringComparison.Ordinal))
            return JavaHelper.Instance.GetStreamAssets(path);
        if (File.Exists(path))
            return File.ReadAllBytes(path);
        EngineConsole.Error("文件不存在" + path);
        return null;
    }

    /// <summary>The first resource of the folder whose name is exactly <paramref name="fileName"/>, or null. Loads the whole folder.</summary>
    public static EngineObject? LoadResourceFile(string folderDir, string fileName)
    {
        foreach (EngineObject resource in AssetStore.LoadAll(folderDir))
        {
            if (string.Equals(resource.Name, fileName, StringComparison.Ordinal))
                return resource;
        }
        return null;
    }

    // A byte-order mark is not part of the text (resources drop it the same way).
    static string DecodeUtf8(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
