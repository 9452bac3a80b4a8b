/*
 * Checks that FontFace.Read takes code point maps, advances, line metrics and coverage out of a
 * font file and refuses one with a table missing or cut short. TestFont builds the bytes of a
 * small font in memory. The refusal tests split such a file with Tables, drop or shorten one table
 * and join the rest again with TestFont.Assemble.
 */
using Engine.Tests.Support;
using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

public sealed class FontFaceTests
{
    static FontFace Read(TestFont font) => FontFace.Read("test.ttf", font.Build());

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Code_points_map_to_their_glyphs_and_advances_in_either_map_format(bool format12)
    {
        // U+1F600 does not fit in 16 bits, so it is added only for the format 12 map; the other
        // case checks that it is absent.
        var face = Read(new TestFont { Format12 = format12, UnitsPerEm = 2048 }
            .With(1024, "AB").With(2048, 0x4E2D).With(600, format12 ? [0x1F600] : []));

        Assert.Equal(1, face.GlyphIndex('A'));
        Assert.Equal(2, face.GlyphIndex('B'));
        Assert.Equal(3, face.GlyphIndex(0x4E2D));
        // 'C' and '@' lie just after and just before the mapped range A to B, which catches a
        // range end that is off by one. Index 0 means no glyph.
        Assert.Equal(0, face.GlyphIndex('C'));
        Assert.Equal(0, face.GlyphIndex('@'));
        Assert.Equal(0.5f, face.Advance('A'));
        Assert.Equal(1f, face.Advance(0x4E2D));
        Assert.Equal(format12, face.HasGlyph(0x1F600));
        Assert.Equal(2048, face.UnitsPerEm);
    }

    [Fact]
    public void Glyphs_past_the_advance_count_share_the_last_advance()
    {
        // The two stored advances belong to glyph 0 and 'a', so 'b' and 'c' get 300 and their own
        // 700 is not used.
        var face = Read(new TestFont { AdvanceCount = 2 }.With(300, 'a').With(700, "bc"));

        Assert.Equal(300, face.AdvanceUnits(face.GlyphIndex('a')));
        Assert.Equal(300, face.AdvanceUnits(face.GlyphIndex('b')));
        Assert.Equal(300, face.AdvanceUnits(face.GlyphIndex('c')));
    }

    [Fact]
    public void Line_metrics_and_coverage_are_read()
    {
        var face = Read(new TestFont { Ascender = 900, Descender = -300, LineGap = 90 }.With(1000, "一二"));

        Assert.Equal((900, -300, 90), (face.Ascender, face.Descender, face.LineGap));
        // Both ends of the range count: U+4E00 is mapped and U+4E01 is not, which gives 1 of 2.
        Assert.Equal(0.5f, face.Coverage('一', '丁'));
        Assert.Equal(["一", "二"], face.Mappings().Select(m => char.ConvertFromUtf32(m.Codepoint)));
    }

    [Theory]
    [InlineData("head")]
    [InlineData("hhea")]
    [InlineData("hmtx")]
    [InlineData("cmap")]
    public void A_face_without_a_table_it_needs_is_refused_naming_the_table(string missing)
    {
        var full = new TestFont().With(500, "a").Build();
        var tables = Tables(full).Where(t => t.Tag != missing).ToList();

        var e = Assert.Throws<InvalidDataException>(() => FontFace.Read("x.ttf", TestFont.Assemble(tables)));
        Assert.Contains($"'{missing}'", e.Message);
    }

    [Fact]
    public void A_table_cut_short_is_refused()
    {
        var tables = Tables(new TestFont().With(500, "a").Build())
            .Select(t => t.Tag == "hhea" ? (t.Tag, t.Body[..20]) : t).ToList();

        Assert.Throws<InvalidDataException>(() => FontFace.Read("x.ttf", TestFont.Assemble(tables)));
    }

    static IEnumerable<(string Tag, byte[] Body)> Tables(byte[] face)
    {
        // The table count is a big-endian 16-bit number at byte 4. The directory starts at byte 12
        // with 16 bytes per table: the tag, a checksum that is skipped here, then the offset at 8
        // and the length at 12.
        int count = face[4] << 8 | face[5];
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(face, at, 4);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(face.AsSpan(at + 8));
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(face.AsSpan(at + 12));
            yield return (tag, face[offset..(offset + length)]);
        }
    }
}
