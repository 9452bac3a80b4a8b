using System.Buffers.Binary;

namespace TestSupport;

/// <summary>
/// Writes small metrics-only font files (head, hhea, maxp, hmtx, cmap; no outlines) with chosen
/// code points and advances, so the font reader and the chain can be checked on exact numbers.
/// </summary>
public sealed class TestFont
{
    readonly List<(int Codepoint, int Advance)> glyphs = new();

    public int UnitsPerEm { get; init; } = 1000;

    public int Ascender { get; init; } = 800;

    public int Descender { get; init; } = -200;

    public int LineGap { get; init; }

    /// <summary>Write the map as format 12 (full range) instead of format 4 (basic plane).</summary>
    public bool Format12 { get; init; }

    /// <summary>Glyphs past this many share the last advance, as the format allows (0: one advance per glyph).</summary>
    public int AdvanceCount { get; init; }

    /// <summary>Adds a glyph for each code point with the advance in font units.</summary>
    public TestFont With(int advance, params int[] codepoints)
    {
        foreach (var cp in codepoints)
            glyphs.Add((cp, advance));
        return this;
    }

    public TestFont With(int advance, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            glyphs.Add((rune.Value, advance));
        return this;
    }

    public byte[] Build()
    {
        var sorted = glyphs.OrderBy(g => g.Codepoint).ToList();
        var count = sorted.Count + 1; // glyph 0 is the missing glyph
        var advances = AdvanceCount > 0 ? AdvanceCount : count;
        var tables = new List<(string Tag, byte[] Body)>
        {
            ("cmap", Format12 ? Cmap12Of(sorted) : Cmap4(sorted)),
            ("head", Head()),
            ("hhea", Hhea(advances)),
            ("hmtx", Hmtx(sorted, advances)),
            ("maxp", Maxp(count)),
        };
        return Assemble(tables);
    }

    public string Write(string path)
    {
        File.WriteAllBytes(path, Build());
        return path;
    }

    /// <summary>A plain face file from tables; offsets 4-byte aligned, checksums left 0.</summary>
    public static byte[] Assemble(IReadOnlyList<(string Tag, byte[] Body)> tables)
    {
        var offset = 12 + 16 * tables.Count;
        var records = new List<(string Tag, int Offset, byte[] Body)>();
        foreach (var (tag, body) in tables)
        {
            records.Add((tag, offset, body));
            offset += (body.Length + 3) & ~3;
        }

        var file = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var at = 12 + 16 * i;
            System.Text.Encoding.ASCII.GetBytes(records[i].Tag).CopyTo(file, at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 8), (uint)records[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12), (uint)records[i].Body.Length);
            records[i].Body.CopyTo(file, records[i].Offset);
        }

        return file;
    }

    /// <summary>A format 12 map (one Microsoft full-range record) from code point to glyph.</summary>
    public static byte[] Cmap12(IReadOnlyList<(int Codepoint, int Glyph)> map)
    {
        var groups = new List<(int Start, int End, int Glyph)>();
        foreach (var (cp, g) in map.OrderBy(m => m.Codepoint))
        {
            if (groups.Count > 0 && groups[^1].End == cp - 1 && groups[^1].Glyph + (cp - groups[^1].Start) == g)
                groups[^1] = groups[^1] with { End = cp };
            else
                groups.Add((cp, cp, g));
        }

        var body = new byte[12 + 16 + 12 * groups.Count];
        var t = CmapSubtable(body, 10);
        BinaryPrimitives.WriteUInt16BigEndian(t, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t[4..], (uint)(16 + 12 * groups.Count));
        BinaryPrimitives.WriteUInt32BigEndian(t[12..], (uint)groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            var g = t[(16 + 12 * i)..];
            BinaryPrimitives.WriteUInt32BigEndian(g, (uint)groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], (uint)groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], (uint)groups[i].Glyph);
        }

        return body;
    }

    /// <summary>Writes the cmap header with its one Windows record (platform 3, <paramref name="encoding"/>) and returns the subtable after it.</summary>
    static Span<byte> CmapSubtable(byte[] body, ushort encoding)
    {
        var s = body.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], encoding);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 12);
        return s[12..];
    }

    static byte[] Cmap12Of(List<(int Codepoint, int Advance)> sorted) =>
        Cmap12(sorted.Select((g, i) => (g.Codepoint, i + 1)).ToList());

    // One segment per code point, listing its glyph in the id array (idRangeOffset form), plus the final 0xFFFF segment.
    static byte[] Cmap4(List<(int Codepoint, int Advance)> sorted)
    {
        var segments = sorted.Count + 1;
        var length = 16 + 8 * segments + 2 * sorted.Count;
        var body = new byte[12 + length];
        var t = CmapSubtable(body, 1);
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], (ushort)(2 * segments));
        var ends = 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        var ids = ranges + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            var cp = i < sorted.Count ? sorted[i].Codepoint : 0xFFFF;
            BinaryPrimitives.WriteUInt16BigEndian(t[(ends + 2 * i)..], (ushort)cp);
            BinaryPrimitives.WriteUInt16BigEndian(t[(starts + 2 * i)..], (ushort)cp);
            if (i < sorted.Count)
            {
                // Offset from this idRangeOffset entry to the glyph id listed for the segment.
                BinaryPrimitives.WriteUInt16BigEndian(t[(ranges + 2 * i)..], (ushort)(ids + 2 * i - (ranges + 2 * i)));
                BinaryPrimitives.WriteUInt16BigEndian(t[(ids + 2 * i)..], (ushort)(i + 1));
            }
            else
                BinaryPrimitives.WriteInt16BigEndian(t[(deltas + 2 * i)..], 1);
        }

        return body;
    }

    byte[] Head()
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), (ushort)UnitsPerEm);
        return b;
    }

    byte[] Hhea(int advances)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), (short)Ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), (short)Descender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), (short)LineGap);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)advances);
        return b;
    }

    static byte[] Hmtx(List<(int Codepoint, int Advance)> sorted, int advances)
    {
        var b = new byte[4 * advances + 2 * System.Math.Max(0, sorted.Count + 1 - advances)];
        BinaryPrimitives.WriteUInt16BigEndian(b, 500); // the missing glyph
        for (var i = 1; i < advances && i <= sorted.Count; i++)
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4 * i), (ushort)sorted[i - 1].Advance);
        return b;
    }

    static byte[] Maxp(int count)
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)count);
        return b;
    }
}
