using System.Buffers.Binary;
using System.Diagnostics;
using Engine.Text;

namespace TestSupport;

/// <summary>
/// The faces scripts/setup.sh installs (DejaVu Sans and WenQuanYi Micro Hei, found through
/// fontconfig), and a Chinese-only face made from WenQuanYi for chains whose first face has no Latin.
/// </summary>
public static class InstalledFonts
{
    static readonly Lazy<string> dejaVu = new(() => Find("DejaVu Sans", "DejaVuSans.ttf"));
    static readonly Lazy<string> wenQuanYi = new(() => Find("WenQuanYi Micro Hei", "wqy-microhei.ttc"));

    public static string DejaVuSans => dejaVu.Value;

    public static string WenQuanYi => wenQuanYi.Value;

    static string Find(string family, string fileName)
    {
        var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%{file}", family })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var file = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        if (!file.EndsWith("/" + fileName, StringComparison.Ordinal) || !File.Exists(file))
            throw new InvalidOperationException($"The font {family} ({fileName}) is not installed (fontconfig answers '{file}'): run scripts/setup.sh, which installs it.");
        return file;
    }

    /// <summary>
    /// Writes WenQuanYi's first face with a character map that keeps only the wide characters
    /// (U+2E80 and up): a Chinese face without Latin, as Droid Sans Fallback is.
    /// </summary>
    public static string WriteChineseOnly(string dir)
    {
        var source = FontFace.Load(WenQuanYi);
        var face = source.Bytes.ToArray();
        var groups = new List<(int Start, int End, int Glyph)>();
        foreach (var (cp, g) in source.Mappings().Where(m => m.Codepoint >= 0x2E80))
        {
            if (groups.Count > 0 && groups[^1].End == cp - 1 && groups[^1].Glyph + (cp - groups[^1].Start) == g)
                groups[^1] = groups[^1] with { End = cp };
            else
                groups.Add((cp, cp, g));
        }

        // One Microsoft full-range record, format 12.
        var cmap = new byte[12 + 16 + 12 * groups.Count];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 12);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(16), (uint)(16 + 12 * groups.Count));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(24), (uint)groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            var at = cmap.AsSpan(28 + 12 * i);
            BinaryPrimitives.WriteUInt32BigEndian(at, (uint)groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(at[4..], (uint)groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(at[8..], (uint)groups[i].Glyph);
        }

        // The new map goes at the end; the table record points there.
        var offset = (face.Length + 3) & ~3;
        var file = new byte[offset + cmap.Length];
        face.CopyTo(file, 0);
        cmap.CopyTo(file, offset);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            if (!file.AsSpan(record, 4).SequenceEqual("cmap"u8))
                continue;
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)cmap.Length);
        }

        var path = Path.Combine(dir, "chinese-only.ttf");
        File.WriteAllBytes(path, file);
        return path;
    }

    public static FontChain Chain(params string[] files) =>
        new(files.Select(f => new FontChain.Entry(FontFace.Load(f), "test")));
}
