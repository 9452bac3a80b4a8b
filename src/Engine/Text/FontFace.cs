using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// One face of a font file, read for its metrics only: which code points it has, their advances and
/// the face's line metrics, all without a window or a rasteriser. The single-face bytes are kept for
/// a backend that rasterises the glyphs.
/// </summary>
public sealed class FontFace
{
    readonly byte[] data;
    readonly CharacterMap cmap;
    readonly int hmtx;
    readonly int advanceCount;
    readonly int glyphCount;
    readonly int head;
    readonly int loca = -1;
    readonly int glyf = -1;
    readonly int glyfLength;
    readonly bool longOffsets;

    FontFace(string path, int index, byte[] face)
    {
        Path = path;
        Index = index;
        data = face;
        head = Table("head", 54);
        var hhea = Table("hhea", 36);
        var maxp = Table("maxp", 6);
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm is < 16 or > 16384)
            throw new InvalidDataException($"The face's units per em ({UnitsPerEm}) are out of range.");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        if (Ascender - Descender <= 0)
            throw new InvalidDataException("The face's ascender and descender give no line height.");
        advanceCount = U16(hhea + 34);
        glyphCount = U16(maxp + 4);
        if (advanceCount == 0)
            throw new InvalidDataException("The face has no horizontal metrics.");
        hmtx = Table("hmtx", 4 * advanceCount);
        cmap = CharacterMap.Read(data, Table("cmap", 4), TableLength("cmap"));
        var (locaAt, locaLength) = Find("loca");
        var (glyfAt, glyfSize) = Find("glyf");
        longOffsets = S16(head + 50) != 0;
        if (locaAt >= 0 && glyfAt >= 0 && (long)glyfAt + glyfSize <= data.Length
            && (long)locaAt + locaLength <= data.Length && locaLength >= (glyphCount + 1) * (longOffsets ? 4 : 2))
        {
            loca = locaAt;
            glyf = glyfAt;
            glyfLength = glyfSize;
        }
    }

    /// <summary>The font file the face was read from.</summary>
    public string Path { get; }

    /// <summary>The face's index in its file (0 unless the file is a collection).</summary>
    public int Index { get; }

    public int UnitsPerEm { get; }

    /// <summary>Line metrics of the horizontal header, in font units (descender negative).</summary>
    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The face as a plain (single-face) font file, for a rasteriser.</summary>
    public ReadOnlySpan<byte> Bytes => data;

    /// <summary>"file" or "file#index" for messages.</summary>
    public string Name => Index == 0 ? Path : $"{Path}#{Index}";

    /// <summary>Reads face <paramref name="index"/> of a font file.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is no usable font.</exception>
    public static FontFace Load(string path, int index = 0) => Read(path, File.ReadAllBytes(path), index);

    /// <summary>Reads face <paramref name="index"/> of font file bytes; <paramref name="path"/> names it in messages.</summary>
    /// <exception cref="InvalidDataException">The bytes are no usable font.</exception>
    public static FontFace Read(string path, byte[] file, int index = 0)
    {
        try
        {
            return new FontFace(path, index, FontFile.Face(file, index));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("A table of the font lies outside the file.", e);
        }
    }

    /// <summary>The face's glyph for a code point; 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        var g = cmap.Lookup(codepoint);
        return g < glyphCount || glyphCount == 0 ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How far the pen moves after the glyph, in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        var i = Math.Min(Math.Max(glyph, 0), advanceCount - 1);
        return U16(hmtx + 4 * i);
    }

    int maxAdvanceUnits = -1;

    /// <summary>The widest advance of any glyph, in font units (read from the metrics, not the header's claim).</summary>
    public int MaxAdvanceUnits
    {
        get
        {
            if (maxAdvanceUnits < 0)
            {
                var max = 0;
                for (var i = 0; i < advanceCount; i++)
                    max = Math.Max(max, U16(hmtx + 4 * i));
                maxAdvanceUnits = max;
            }

            return maxAdvanceUnits;
        }
    }

    /// <summary>How far the pen moves after the code point's glyph, in ems.</summary>
    public float Advance(int codepoint) => AdvanceUnits(GlyphIndex(codepoint)) / (float)UnitsPerEm;

    /// <summary>
    /// The box of the glyph's outline in font units (y up), from its outline header, so a backend can
    /// set aside room for the glyph before drawing it; null for a glyph with no outline. A face whose
    /// outlines carry no header (CFF) answers with the box of the whole face, which holds every glyph.
    /// </summary>
    public (int XMin, int YMin, int XMax, int YMax)? GlyphBox(int glyph)
    {
        if (glyf < 0)
            return (S16(head + 36), S16(head + 38), S16(head + 40), S16(head + 42));
        if (glyph < 0 || glyph >= glyphCount)
            return null;
        long start = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca + 4 * glyph)) : 2L * U16(loca + 2 * glyph);
        long end = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca + 4 * glyph + 4)) : 2L * U16(loca + 2 * glyph + 2);
        if (end <= start || start + 10 > glyfLength)
            return null;
        var at = glyf + (int)start;
        return (S16(at + 2), S16(at + 4), S16(at + 6), S16(at + 8));
    }

    /// <summary>The share (0 to 1) of the code points from <paramref name="first"/> to <paramref name="last"/> that the face has.</summary>
    public float Coverage(int first, int last)
    {
        if (last < first)
            return 0f;
        var found = 0;
        for (var cp = first; cp <= last; cp++)
        {
            if (HasGlyph(cp))
                found++;
        }

        return found / (float)(last - first + 1);
    }

    /// <summary>Every code point the face maps, with its glyph, in rising order.</summary>
    public IEnumerable<(int Codepoint, int Glyph)> Mappings() => cmap.Mappings().Where(m => m.Glyph != 0 && m.Glyph < glyphCount);

    int Table(string tag, int minLength)
    {
        var (offset, length) = Find(tag);
        if (offset < 0)
            throw new InvalidDataException($"The face has no '{tag}' table.");
        if (length < minLength || (long)offset + length > data.Length)
            throw new InvalidDataException($"The face's '{tag}' table is cut short.");
        return offset;
    }

    int TableLength(string tag) => Find(tag).Length;

    (int Offset, int Length) Find(string tag)
    {
        int tables = U16(4);
        var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record)) != wanted)
                continue;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            if (offset > int.MaxValue || length > int.MaxValue)
                return (-1, 0);
            return ((int)offset, (int)length);
        }

        return (-1, 0);
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
