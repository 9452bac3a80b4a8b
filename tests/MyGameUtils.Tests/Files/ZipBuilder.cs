using System.IO.Compression;
using System.Text;

namespace MyGameUtils.Tests.Files;

/// <summary>Builds ZIP archives in memory with any entry names, stored or deflated.</summary>
public static class ZipBuilder
{
    public static byte[] Build(params (string Name, string? Text)[] entries) =>
        Build(CompressionLevel.Optimal, entries);

    /// <summary>A null text makes an entry without data (a folder entry when the name ends in "/").</summary>
    public static byte[] Build(CompressionLevel level, params (string Name, string? Text)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            foreach (var (name, text) in entries)
            {
                ZipArchiveEntry entry = zip.CreateEntry(name, level);
                if (text is null)
                    continue;
                using Stream s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    /// <summary>Offset of the first local or central header whose name is <paramref name="name"/>'s bytes.</summary>
    public static List<int> NameOffsets(byte[] zip, string name)
    {
        byte[] needle = Encoding.UTF8.GetBytes(name);
        var found = new List<int>();
        for (int i = zip.AsSpan().IndexOf(needle); i >= 0;)
        {
            found.Add(i);
            int next = zip.AsSpan(i + 1).IndexOf(needle);
            i = next < 0 ? -1 : i + 1 + next;
        }
        return found;
    }

    /// <summary>Offset of the first central-directory header.</summary>
    public static int CentralDirectory(byte[] zip)
    {
        for (int i = zip.Length - 22; i >= 0; i--)
        {
            if (zip[i] == 0x50 && zip[i + 1] == 0x4B && zip[i + 2] == 0x05 && zip[i + 3] == 0x06)
                return BitConverter.ToInt32(zip, i + 16);
        }
        throw new InvalidDataException("no end record");
    }
}
