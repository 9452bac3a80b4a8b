/// <summary>The manifest's file name and file lengths. Digests and manifests are made outside this program.</summary>
public static class MD5Utils
{
    public const string VersionMd5TxtName = "versionMd5.txt";

    /// <summary>The length of the file at <paramref name="dirPath"/>; 0 when there is none.</summary>
    public static long GetFileLength(string dirPath)
    {
        var info = new FileInfo(dirPath);
        return info.Exists ? info.Length : 0;
    }

    public static void CheckAndCreateVersion(string versionSavePath)
    {
    }

    public static string MD5File(string file) => "";
}
