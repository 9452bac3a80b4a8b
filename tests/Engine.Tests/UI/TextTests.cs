using System.Numerics;
using Engine.Tests.Support;
using Engine.Text;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

// The fixture's glyphs (FixedGlyphs): Latin 0.55 em (rounded), CJK 1 em, line height ceil(1.25 em).
public class TextTests : UiTest
{
    /// <summary>
    /// The rectangle is centred on the canvas, so at the default width its left edge is at -200 and
    /// its right edge at 200.
    /// </summary>
    UiLabel Label(string text, float width = 400, int size = 20)
    {
        var l = Add<UiLabel>("L", Vector2.Zero, new Vector2(width, 100));
        l.FontSize = size;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Each_glyph_streams_tl_tr_br_br_bl_tl()
    {
        var l = Label("AB");
        l.Rebuild();
        var s = l.GetBuiltTriangles();
        Assert.Equal(12, s.Count);
        for (var q = 0; q < 2; q++)
        {
            var tl = s[q * 6];
            var tr = s[q * 6 + 1];
            var br = s[q * 6 + 2];
            var bl = s[q * 6 + 4];
            Assert.Equal(br, s[q * 6 + 3]);
            Assert.Equal(tl, s[q * 6 + 5]);
            Assert.True(tl.Position.X < tr.Position.X && tl.Position.Y == tr.Position.Y);
            Assert.True(br.Position.Y < tr.Position.Y && br.Position.X == tr.Position.X);
            Assert.True(bl.Position.X == tl.Position.X && bl.Position.Y == br.Position.Y);
        }

        // Upper-left: the first glyph starts at the rectangle's left edge.
        Assert.Equal(-200, s[0].Position.X);
        // One Latin advance: 0.55 * 20 = 11.
        Assert.Equal(-200 + 11, s[6].Position.X);
    }

    /// <summary>
    /// Mixed sizes add up per glyph and the tallest sets the line: 11 + 32 + 11 = 54 wide, 1.25 *
    /// 32 = 40 high. An unknown tag counts as plain text, 7 * 11 = 77.
    /// </summary>
    [Theory]
    [InlineData("abcd", 44f, 25f)]
    [InlineData("ab\ncd", 22f, 50f)]
    [InlineData("ab\r\ncd", 22f, 50f)]
    [InlineData("ab\r\n\r\ncd", 22f, 75f)]
    [InlineData("加载中", 60f, 25f)]
    [InlineData("a<size=32>加</size>b", 54f, 40f)]
    [InlineData("<color=#FF0000>ab</color>", 22f, 25f)]
    [InlineData("<bogus>", 77f, 25f)]
    public void Preferred_size_is_known_at_once(string text, float width, float height)
    {
        var l = Label(text);
        Assert.Equal(width, l.PreferredWidth);
        Assert.Equal(height, l.PreferredHeight);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_wide_characters()
    {
        var l = Label("aaaa bbbb", width: 60);
        // The preferred width ignores wrapping, 9 * 11 = 99, while the height follows it: the
        // second word does not fit in 60.
        Assert.Equal(99f, l.PreferredWidth);
        Assert.Equal(50f, l.PreferredHeight);
        l.Text = "一二三四五六";
        Assert.Equal(50f, l.PreferredHeight); // three per line
        l.Wrap = false;
        Assert.Equal(25f, l.PreferredHeight);
    }

    [Fact]
    public void Rich_text_colours_only_its_span_and_size_enlarges_it()
    {
        var l = Label("a<color=#00FF00>b</color><size=40>c</size>");
        l.Color = new ColorF(1, 1, 1, 0.5f);
        l.Rebuild();
        var v = l.GetBuiltVertices();
        Assert.Equal(12, v.Length);
        Assert.Equal(new Color32(255, 255, 255, 128), v[0].Color);
        // The tag replaces red, green and blue, but the label's alpha still applies: 0.5 becomes
        // 128. Each glyph has four vertices, so index 4 starts the second.
        Assert.Equal(new Color32(0, 255, 0, 128), v[4].Color);
        var heightC = v[8].Position.Y - v[10].Position.Y;
        var heightA = v[0].Position.Y - v[2].Position.Y;
        Assert.Equal(2 * heightA, heightC, 0);
    }

    [Fact]
    public void Alignment_moves_the_block()
    {
        var l = Label("ab");
        l.Alignment = UiTextAnchor.MiddleCenter;
        l.Rebuild();
        var v = l.GetBuiltVertices();
        // The block is 2 * 11 = 22 wide, so centred it starts at -11; aligned right, its second
        // glyph starts 11 before the edge.
        Assert.Equal(-11f, v[0].Position.X);
        l.Alignment = UiTextAnchor.LowerRight;
        l.Rebuild();
        v = l.GetBuiltVertices();
        Assert.Equal(200f - 11f, v[4].Position.X);
    }

    [Fact]
    public void Without_a_window_labels_and_the_gui_measure_with_the_font_chains_advances()
    {
        var latin = FontFace.Read("latin.ttf", new TestFont { LineGap = 200 }.With(500, "Ab").With(250, " ").Build());
        var wide = FontFace.Read("wide.ttf", new TestFont().With(1000, "中").Build());
        // The wide face comes first and lacks Latin, so "Ab" must be found in the second face.
        var chain = new FontChain([new(wide, "test"), new(latin, "test")]);
        var saved = FontChain.Default;
        try
        {
            FontChain.Default = chain;
            // With no default source the label has to measure through the font chain.
            UiFont.DefaultSource = null;
            var l = Label("Ab 中", size: 20);

            // 10 + 10 + 5 + 20, on one line of 20 × (0.8 + 0.2 + 0.2) = 24 pixels.
            Assert.Equal(45f, l.PreferredWidth);
            Assert.Equal(24f, l.PreferredHeight);
            Assert.Equal(new Vector2(45f, 48f), Engine.Gui.MeasureText("Ab 中\nA", 20));
            l.Rebuild();
            Assert.Equal(3 * 6, l.GetBuiltTriangles().Count); // A, b and 中; no quad for the space
        }
        finally
        {
            // The default chain is static, so leaving the test fonts in place would alter later
            // tests.
            FontChain.Default = saved;
        }
    }
}
