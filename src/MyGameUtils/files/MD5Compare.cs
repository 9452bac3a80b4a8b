using System.Globalization;
using System.Text;

/// <summary>
/// Version manifests: lines of "path,digest[,size]" separated by line feeds. Fields are not trimmed,
/// lines with fewer than two fields are skipped, and a repeated path fails the parse.
/// </summary>
public static class MD5Compare
{
    /// <summary>path → digest.</summary>
    /// <exception cref="ArgumentException">A path occurs twice.</exception>
    public static Dictionary<string, string> ParseVersionFile(string? md5Str)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(md5Str))
            return result;
        foreach (string line in md5Str.Split('\n'))
        {
            string[] fields = line.Split(',');
            if (fields.Length >= 2)
                result.Add(fields[0], fields[1]);
        }
        return result;
    }

    /// <summary>path → size, for lines with a third field; a size that is not a number counts as 0.</summary>
    /// <exception cref="ArgumentException">A path occurs twice among those lines.</exception>
    public static Dictionary<string, int> ParseVersionSize(string? md5Str)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(md5Str))
            return result;
        foreach (string line in md5Str.Split('\n'))
        {
            string[] fields = line.Split(',');
            if (fields.Length >= 3)
                result.Add(fields[0], ToInt(fields[2]));
        }
        return result;
    }

    /// <summary>The paths of <paramref name="newDic"/>, in its order, that the old manifest lacks or holds with another digest.</summary>
    public static List<string> CompareVersion(Dictionary<string, string> oldDic, Dictionary<string, string> newDic)
    {
        ArgumentNullException.ThrowIfNull(oldDic);
        ArgumentNullException.ThrowIfNull(newDic);
        var result = new List<string>();
        foreach (var (path, digest) in newDic)
        {
            if (!oldDic.TryGetValue(path, out string? old) || !string.Equals(old, digest, StringComparison.Ordinal))
                result.Add(path);
        }
        return result;
    }

    /// <summary>The same from two manifest texts; <paramref name="thisIsOld"/> has no effect.</summary>
    public static List<string> CompareVersion(string oldStr, string newStr, bool thisIsOld) =>
        CompareVersion(ParseVersionFile(oldStr), ParseVersionFile(newStr));

    /// <summary>One row per path of the new manifest, changed or not.</summary>
    public static List<CompareItem> CompareVersion(string oldStr, string newStr)
    {
        Dictionary<string, string> oldDic = ParseVersionFile(oldStr);
        Dictionary<string, string> newDic = ParseVersionFile(newStr);
        Dictionary<string, int> sizes = ParseVersionSize(newStr);
        var rows = new List<CompareItem>(newDic.Count);
        foreach (var (path, digest) in newDic)
        {
            rows.Add(new CompareItem(path, oldDic.GetValueOrDefault(path, ""), digest)
            {
                FileSize = sizes.GetValueOrDefault(path),
            });
        }
        return rows;
    }

    /// <summary>The decimal 32-bit integer in <paramref name="str"/>, or 0.</summary>
    public static int ToInt(string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Manifest text from rows: the new digest for rows already fetched, the old one otherwise.</summary>
    public static string GetNewMd5Str(List<CompareItem> itemList)
    {
        ArgumentNullException.ThrowIfNull(itemList);
        var text = new StringBuilder();
        foreach (CompareItem item in itemList)
        {
            text.Append(item.ItemName).Append(',')
                .Append(item.IsUpdateOver ? item.NewValue : item.OldValue).Append(',')
                .Append(item.FileSize.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
