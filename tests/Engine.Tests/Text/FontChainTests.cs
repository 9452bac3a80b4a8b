/*
 * Checks how a FontChain picks a face for each code point, what it gives when no face has one, and
 * the line metrics and glyph bounds it reports. The faces are built in memory by TestFont with
 * round advances, so the expected widths can be worked out by hand. The constructor subscribes
 * Record to the console and Dispose takes it off again, so messages holds what was logged while
 * one test case ran. The two faces are static and shared by the tests, while chains are made
 * inside the tests, apart from FontChain.Empty.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

public sealed class FontChainTests : IDisposable
{
    readonly List<(string Text, LogKind Kind)> messages = new();

    // Latin only (0.5 em), and wide only (1 em) with a taller ascender.
    static readonly FontFace Latin = FontFace.Read("latin.ttf", new TestFont { Ascender = 800, Descender = -200 }.With(500, "AaBb ").Build());
    /// <summary>
    /// The space is in both faces on purpose: whichever face supplies it shows which one the chain
    /// asked first. The metrics are split as well, with Wide the taller above the baseline (900
    /// against 800) and Latin the deeper below it (200 against 150).
    /// </summary>
    static readonly FontFace Wide = FontFace.Read("wide.ttf", new TestFont { Ascender = 900, Descender = -150, LineGap = 100 }.With(1000, "中文").With(250, " ").Build());

    public FontChainTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => messages.Add((text, kind));

    /// <summary>
    /// Record is a named method rather than a lambda so that this removes the very handler the
    /// constructor added.
    /// </summary>
    public void Dispose() => EngineConsole.MessageLogged -= Record;

    static FontChain Chain(params FontFace[] faces) => new(faces.Select(f => new FontChain.Entry(f, "test")));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_code_point_comes_from_the_first_face_that_has_it(bool wideFirst)
    {
        // The order of the arguments is the order of preference. It decides only the space, since
        // 'A' and '中' are each in one face alone.
        var chain = wideFirst ? Chain(Wide, Latin) : Chain(Latin, Wide);

        Assert.Same(Latin, chain.Glyph('A').Face);
        Assert.Same(Wide, chain.Glyph('中').Face);
        Assert.Same(wideFirst ? Wide : Latin, chain.Glyph(' ').Face);
        Assert.Equal(FontGlyphKind.Drawn, chain.Glyph('a').Kind);
        Assert.Equal(FontGlyphKind.Blank, chain.Glyph(' ').Kind);
        // 10 for the 'A' plus 20 for the '中' gives 30 in either order, so a change of face within
        // a text adds nothing to its width.
        Assert.Equal(20f * 0.5f + 20f * 1f, chain.Measure("A中", 20f).X);
        Assert.DoesNotContain(messages, m => m.Kind == LogKind.Warning);
    }

    [Fact]
    public void Line_metrics_hold_the_tallest_face()
    {
        var chain = Chain(Latin, Wide);

        // Each metric is the largest over the faces, taken separately: the ascent and the line gap
        // of 0.1 come from Wide, the descent from Latin. The line height adds up all three and
        // rounds up, while the baseline sits half the gap plus the ascent down: 20 * 0.95 = 19.
        Assert.Equal(0.9f, chain.Ascent);
        Assert.Equal(0.2f, chain.Descent);
        Assert.Equal(MathF.Ceiling(20f * (0.9f + 0.2f + 0.1f)), chain.LineHeight(20f));
        Assert.Equal(MathF.Round(20f * (0.9f + 0.05f)), chain.Baseline(20f));
        // "\r\n" counts as one break and a lone "\r" as another, which makes three lines. The
        // widest decides the width: '中' and "Aa" both give 20, the last 'A' only 10.
        Assert.Equal(new Vector2(20f, 3 * chain.LineHeight(20f)), chain.Measure("中\r\nAa\rA", 20f));
    }

    [Fact]
    public void A_chain_shared_by_engines_on_two_threads_looks_each_code_point_up_once()
    {
        // Counts the lookup's calls for each code point. It is a concurrent dictionary because the
        // lookup can run on either thread.
        var asked = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        var chain = new FontChain([new FontChain.Entry(Latin, "test")], cp =>
        {
            asked.AddOrUpdate(cp, 1, (_, n) => n + 1);
            return null;
        });
        // Latin has none of these 5000 code points, so every one of them must go through the
        // lookup.
        const int First = 0x4E00, Count = 5000;
        // The barrier lets both threads go at the same moment, so that they compete for the same
        // code points instead of running one after the other.
        using var start = new Barrier(2);
        var glyphs = new FontGlyph[2][];
        var failures = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            try
            {
                // Each thread is an app of its own, whose console keeps its warnings to itself.
                EngineConsole.EchoToStandardStreams = false;
                start.SignalAndWait();
                glyphs[t] = Enumerable.Range(First, Count).Select(chain.Glyph).ToArray();
            }
            catch (Exception e)
            {
                // An exception that escapes a plain thread would end the test process, so it is
                // kept here and checked on the test's own thread.
                failures[t] = e;
            }
        })).ToArray();
        // A started thread normally inherits its creator's execution context. With the flow
        // suppressed, neither thread carries over this test's context.
        using (ExecutionContext.SuppressFlow())
        {
            foreach (var t in threads)
                t.Start();
        }

        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread did not finish");
        Assert.Equal([null, null], failures);
        Assert.Equal(Count, asked.Count);
        Assert.All(asked.Values, n => Assert.Equal(1, n));
        Assert.Equal(glyphs[0], glyphs[1]);
        Assert.All(glyphs[0], g => Assert.Equal(FontGlyphKind.Replacement, g.Kind));
    }

    [Fact]
    public void A_code_point_no_face_has_is_a_box_reported_once_by_its_number()
    {
        var chain = Chain(Latin);

        // The code point is asked for four times, twice here and twice through Measure, and the
        // chain must still warn only once.
        var g = chain.Glyph(0x10FFFD);
        chain.Glyph(0x10FFFD);
        chain.Measure("\U0010FFFD\U0010FFFD", 14f);

        Assert.Equal(FontGlyphKind.Replacement, g.Kind);
        Assert.Equal(FontChain.ReplacementAdvance, g.Advance);
        var warning = Assert.Single(messages, m => m.Kind == LogKind.Warning);
        Assert.Equal("No font has a glyph for U+10FFFD; it is drawn as a box.", warning.Text);
    }

    [Fact]
    public void The_hosts_lookup_adds_a_face_for_a_missing_code_point_without_moving_lines()
    {
        var asked = new List<int>();
        var chain = new FontChain([new FontChain.Entry(Latin, "test")], cp =>
        {
            asked.Add(cp);
            return cp == '中' ? new FontChain.Entry(Wide, "lookup") : null;
        });
        // Taken before the lookup brings Wide in. Wide's taller ascender and its gap would raise
        // the line height if added faces counted, and text already laid out would shift.
        var lineHeight = chain.LineHeight(20f);

        Assert.Same(Wide, chain.Glyph('中').Face);
        // Wide joined the chain with '中', so '文' is found there without another call. A failed
        // lookup is remembered too: 'x' is asked for twice but appears once in the list.
        Assert.Same(Wide, chain.Glyph('文').Face);
        Assert.Equal(FontGlyphKind.Replacement, chain.Glyph('x').Kind);
        chain.Glyph('x');

        Assert.Equal(['中', 'x'], asked);
        Assert.Equal([Latin, Wide], chain.Faces.Select(f => f.Face));
        Assert.Equal(lineHeight, chain.LineHeight(20f));
        Assert.Contains(messages, m => m.Kind == LogKind.Log && m.Text.Contains("wide.ttf (lookup)"));
        Assert.Single(messages, m => m.Kind == LogKind.Warning && m.Text.Contains("U+0078 'x'"));
    }

    [Theory]
    [InlineData('\t', 2f)] // four spaces of the face that has a space
    [InlineData(0x200B, 0f)] // a format character
    [InlineData(0x0007, 0f)] // a control
    public void Characters_that_draw_nothing_move_the_pen_without_a_box_or_a_warning(int codepoint, float advanceEm)
    {
        var g = Chain(Latin).Glyph(codepoint);

        Assert.Equal(FontGlyphKind.Blank, g.Kind);
        Assert.Equal(advanceEm, g.Advance);
        Assert.DoesNotContain(messages, m => m.Kind == LogKind.Warning);
    }

    [Fact]
    public void An_empty_chain_draws_boxes_without_warnings()
    {
        // With no face at all a box is the normal result, so nothing is logged. The line height
        // must still exceed the font size although there are no face metrics to take it from.
        Assert.Equal(FontGlyphKind.Replacement, FontChain.Empty.Glyph('A').Kind);
        Assert.True(FontChain.Empty.LineHeight(20f) > 20f);
        Assert.Empty(messages);
    }

    public static TheoryData<string, string> BoundTexts => new()
    {
        // chain, text
        { "none", "Item 0001 等级一二三四五" },
        { "none", "tab\there" },
        { "none", "ideographic\u3000space\u0001" },
        { "latin, wide", "AaBb 中文 missing" },
        { "latin, wide", "A\tB\u3000中" },
        { "wide, latin", "\ud83d\ude00 and a lone \ud800" },
    };

    [Theory]
    [MemberData(nameof(BoundTexts))]
    public void The_glyph_bound_of_a_text_holds_every_glyph_of_it(string chain, string text)
    {
        var fonts = chain switch
        {
            "none" => FontChain.Empty,
            "latin, wide" => Chain(Latin, Wide),
            _ => Chain(Wide, Latin),
        };
        var glyphs = new Engine.UI.FontGlyphs(fonts);
        const float size = 20f;

        Assert.True(glyphs.TryGetBound(text, size, out var bound));
        var widest = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value == System.Text.Rune.ReplacementChar.Value ? 0xD800 : rune.Value;
            Assert.True(glyphs.TryGetGlyph(cp, size, out var g));
            widest = MathF.Max(widest, g.Advance);
            Assert.InRange(g.Advance, 0f, bound.MaxAdvance);
            if (g.Width > 0f && g.Height > 0f)
            {
                // Overhang is measured from the end of the glyph's own advance, not from the
                // widest one, so the right edge is checked against g.Advance plus the overhang.
                Assert.True(g.OffsetX >= bound.Left && g.OffsetX + g.Width <= g.Advance + bound.Overhang, $"U+{cp:X4} across");
                Assert.True(g.OffsetY >= bound.Top && g.OffsetY + g.Height <= bound.Bottom, $"U+{cp:X4} down");
            }
        }

        // Keeps the loop from passing on glyphs that all have a zero advance.
        Assert.True(widest > 0f);
    }

    [Fact]
    public void A_chain_that_may_still_take_faces_in_gives_no_glyph_bound()
    {
        // Having a lookup is enough to refuse a bound, even one that returns null and for a text
        // Latin covers, because a face added later could be wider.
        var chain = new FontChain([new FontChain.Entry(Latin, "test")], _ => null);

        Assert.False(chain.TryMaxAdvance("A", out _));
        Assert.False(new Engine.UI.FontGlyphs(chain).TryGetBound("A", 12f, out _));
        Assert.True(Chain(Latin).TryMaxAdvance("A", out var em));
        // The bound may be larger than the real advance: 'A' is 0.5 em wide in Latin.
        Assert.Equal(0.6f, em);
    }
}
