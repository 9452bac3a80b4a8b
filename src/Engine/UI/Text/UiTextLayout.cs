/*
 * Turns label text into placed glyph quads, or just their size or extent, by passing over scratch
 * lists that the current engine holds. Parse resolves tags into one styled entry per code point or
 * line break, BreakLines groups the entries into lines by glyph advance, and Lay walks those lines
 * to emit quads or grow a rectangle. Measure stops after line breaking, while Build and Bounds
 * share Lay and so place glyphs alike. Parse has to run first: it numbers the parse, and LookUp
 * fetches glyphs again when that number or the source has changed.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays out label text: rich-text tags (size, colour; bold and italic are accepted and drawn plain),
/// line breaks ("\r\n" or "\n"), wrapping at the width, alignment, then glyph quads.
/// </summary>
/// <remarks>Main thread only: the scratch lists belong to the current engine.</remarks>
public static class UiTextLayout
{
    /// <summary>
    /// A code point or a line break with the style in force there. Its index in Chars is also its
    /// index in Glyphs, so a Line's range works on both lists.
    /// </summary>
    internal struct StyledChar
    {
        public int Codepoint;
        public float Size;
        public ColorF Color;
        public bool Break;
        /// <summary>
        /// False when no colour tag was open; Lay then takes the label's colour and ignores Color.
        /// </summary>
        public bool HasColor;
    }

    /// <summary>
    /// A range of Chars from Start up to but not including End. A line break, or the space a line
    /// was wrapped at, belongs to the line it ends.
    /// </summary>
    internal struct Line
    {
        public int Start;
        public int End;
        /// <summary>
        /// Leaves out the space the line was wrapped at, so that space doesn't shift centred or
        /// right-aligned text.
        /// </summary>
        public float Width;
        public float Height;
    }

    // Scratch lists of the current engine: two engines on two threads lay text out apart.
    // Each step takes them once: the current engine is a thread's look-up.
    static UiTextScratch Scratch => EngineInstance.Current.TextScratch;

    /// <summary>
    /// With Rich off, tags stay in the text as plain characters. LineSpacing multiplies the
    /// source's line height.
    /// </summary>
    public readonly record struct Settings(IUiGlyphSource Source, float Size, ColorF Color, bool Rich, bool Wrap, float LineSpacing, UiTextAnchor Anchor);

    /// <summary>The size the text takes: the widest line without wrapping, and the height wrapped at <paramref name="width"/>.</summary>
    public static Vector2 Measure(string text, in Settings s, float width)
    {
        var lines = Scratch.Lines;
        Parse(text, s);
        // Unbounded, so only the text's own breaks end a line. The second pass below refills the
        // same list at the real width and reuses the parse and its glyphs.
        BreakLines(s, wrapWidth: float.PositiveInfinity);
        var w = 0f;
        foreach (var l in lines)
            w = MathF.Max(w, l.Width);
        BreakLines(s, s.Wrap ? width : float.PositiveInfinity);
        var h = 0f;
        foreach (var l in lines)
            h += l.Height;
        return new Vector2(w, h);
    }

    /// <summary>Appends one quad per visible glyph, corners top-left, top-right, bottom-right, bottom-left.</summary>
    public static void Build(string text, in Settings s, RectF rect, UiMeshBuilder mesh)
    {
        // Lay needs an extent to pass along, but leaves it untouched when it has a mesh.
        var bounds = Empty;
        Lay(text, s, rect, mesh, ref bounds);
    }

    /// <summary>The extent of the quads <see cref="Build"/> would append, without making them; false when there are none.</summary>
    internal static bool Bounds(string text, in Settings s, RectF rect, out RectF bounds)
    {
        var b = Empty;
        Lay(text, s, rect, null, ref b);
        // The extent starts inside out, so X0 <= X1 holds only once a quad has been added.
        bounds = b.X0 <= b.X1 ? RectF.FromMinMax(b.X0, b.Y0, b.X1, b.Y1) : default;
        return b.X0 <= b.X1;
    }

    record struct Extent(float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// Inside out on purpose: the first Min and Max against it yield the first quad's own corners.
    /// </summary>
    static Extent Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>
    /// Appends quads when given a mesh, otherwise only widens the bounds by the same corners.
    /// </summary>
    static void Lay(string text, in Settings s, RectF rect, UiMeshBuilder? mesh, ref Extent bounds)
    {
        var scratch = Scratch;
        var chars = scratch.Chars;
        var lines = scratch.Lines;
        Parse(text, s);
        BreakLines(s, s.Wrap ? rect.Width : float.PositiveInfinity);
        // BreakLines has already filled the glyph list for this parse, so this returns it without
        // asking the source again.
        var glyphs = LookUp(scratch, s.Source);
        var total = 0f;
        foreach (var l in lines)
            total += l.Height;
        // The anchor counts row by row, three to a row: a value of 5 gives row 1 and column 2,
        // centred vertically and aligned right.
        var row = (int)s.Anchor / 3;
        var col = (int)s.Anchor % 3;
        // The upper edge of the first line, with y growing upward. For a rectangle from 0 to 100
        // and 40 units of text, the rows start at 100, 70 and 40.
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2f,
            _ => rect.YMin + total,
        };

        // NaN differs from every number, so the first visible glyph fetches its line height.
        var lhSize = float.NaN;
        var lh = 0f;
        foreach (var l in lines)
        {
            var x = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - l.Width / 2f,
                _ => rect.XMax - l.Width,
            };
            for (var i = l.Start; i < l.End; i++)
            {
                var ch = chars[i];
                if (ch.Break)
                    continue;
                var g = glyphs[i];
                // A glyph without a box, such as one the source lacks, makes no quad.
                if (g.Width > 0f && g.Height > 0f)
                {
                    // Smaller glyphs sit on the bottom of a taller line, near enough a shared baseline.
                    if (ch.Size != lhSize)
                    {
                        lhSize = ch.Size;
                        lh = s.Source.LineHeight(ch.Size) * s.LineSpacing;
                    }

                    var cellTop = top - (l.Height - lh);
                    var x0 = x + g.OffsetX;
                    var y1 = cellTop - g.OffsetY;
                    var x1 = x0 + g.Width;
                    var y0 = y1 - g.Height;
                    if (mesh is null)
                    {
                        bounds = new Extent(MathF.Min(bounds.X0, MathF.Min(x0, x1)), MathF.Min(bounds.Y0, MathF.Min(y0, y1)),
                            MathF.Max(bounds.X1, MathF.Max(x0, x1)), MathF.Max(bounds.Y1, MathF.Max(y0, y1)));
                        // The continue skips the shared advance below, so the pen has to move
                        // here.
                        x += g.Advance;
                        continue;
                    }

                    // A tag replaces the label's colour but not its fade: alpha 0.5 in the tag and
                    // 0.5 on the label give 0.25.
                    Color32 c = ch.HasColor ? new ColorF(ch.Color.R, ch.Color.G, ch.Color.B, ch.Color.A * s.Color.A) : s.Color;
                    var uv = g.Uv;
                    mesh.AddQuad(
                        new UiVertex(new Vector3(x0, y1, 0f), c, new Vector2(uv.X, uv.W)),
                        new UiVertex(new Vector3(x1, y1, 0f), c, new Vector2(uv.Z, uv.W)),
                        new UiVertex(new Vector3(x1, y0, 0f), c, new Vector2(uv.Z, uv.Y)),
                        new UiVertex(new Vector3(x0, y0, 0f), c, new Vector2(uv.X, uv.Y)));
                }

                x += g.Advance;
            }

            top -= l.Height;
        }
    }

    /// <summary>Number of lines of the last layout.</summary>
    public static int LastLineCount => Scratch.Lines.Count;

    /// <summary>The text without its rich-text tags.</summary>
    public static string StripTags(string text, float size = 14f)
    {
        // The size and font passed on don't affect the result, since no glyph is looked up. Breaks
        // come back as "\n" whichever form they had.
        var chars = Scratch.Chars;
        Parse(text, new Settings(FontGlyphs.Default, size, ColorF.White, true, false, 1f, UiTextAnchor.UpperLeft));
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars)
            sb.Append(c.Break ? "\n" : char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    static void Parse(string text, in Settings s)
    {
        var scratch = Scratch;
        var chars = scratch.Chars;
        var sizeStack = scratch.SizeStack;
        var colorStack = scratch.ColorStack;
        // A new number makes LookUp drop the glyphs of the previous text.
        scratch.Parsed++;
        chars.Clear();
        sizeStack.Clear();
        colorStack.Clear();
        var size = s.Size;
        ColorF? color = null;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // A recognised tag leaves no entry. When TryTag refuses, size and colour are unchanged
            // and the '<' is kept as an ordinary character.
            if (c == '<' && s.Rich && TryTag(text, i, ref size, ref color, s.Size, out var next))
            {
                i = next;
                continue;
            }

            if (c == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n')
                    i++;
                // The break carries the current size, which gives an otherwise empty line its
                // height.
                chars.Add(new StyledChar { Break = true, Size = size });
                i++;
                continue;
            }

            if (c == '\n')
            {
                chars.Add(new StyledChar { Break = true, Size = size });
                i++;
                continue;
            }

            int cp = c;
            // A surrogate pair becomes one entry, so it gets one glyph and can't be split by
            // wrapping.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            chars.Add(new StyledChar { Codepoint = cp, Size = size, Color = color ?? default, HasColor = color.HasValue });
            i++;
        }
    }

    static bool TryTag(string text, int at, ref float size, ref ColorF? color, float baseSize, out int next)
    {
        var sizeStack = Scratch.SizeStack;
        var colorStack = Scratch.ColorStack;
        next = at;
        // For a '<' at the very end the search starts at the text's length, which IndexOf accepts
        // and answers with -1.
        var close = text.IndexOf('>', at + 1);
        if (close < 0)
            return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        next = close + 1;
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            // Written as !(v > 0f) so that NaN is refused along with zero and negative sizes.
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0f))
                return false;
            sizeStack.Add(size);
            size = v;
            return true;
        }

        if (tag.SequenceEqual("/size"))
        {
            // Sizes nest: from 14, opening 20 and then 30 closes back to 20, then 14. A surplus
            // closing tag falls back to the label's size.
            if (sizeStack.Count == 0)
                size = baseSize;
            else
            {
                size = sizeStack[^1];
                sizeStack.RemoveAt(sizeStack.Count - 1);
            }

            return true;
        }

        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(tag[6..].Trim('"').ToString(), out var c))
                return false;
            // The stack can't hold null, so a NaN red stands for "no colour tag open" and is
            // turned back into null on closing.
            colorStack.Add(color ?? new ColorF(float.NaN, 0, 0, 0));
            color = c;
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            if (colorStack.Count == 0)
                color = null;
            else
            {
                var prev = colorStack[^1];
                colorStack.RemoveAt(colorStack.Count - 1);
                color = float.IsNaN(prev.R) ? null : prev;
            }

            return true;
        }

        // These are swallowed without effect. Any other tag, including one in capitals, is refused
        // and shows up as text.
        return tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("i") || tag.SequenceEqual("/i");
    }

    static bool TryColor(string value, out ColorF c)
    {
        if (value.StartsWith('#'))
            return ColorF.TryParseHex(value, out c);
        // Names match in lower case only; the NaN red marks an unknown one for the test below.
        c = value switch
        {
            "white" => ColorF.White,
            "black" => ColorF.Black,
            "red" => ColorF.Red,
            "green" => ColorF.Green,
            "blue" => ColorF.Blue,
            "yellow" => ColorF.Yellow,
            "grey" or "gray" => ColorF.Gray,
            _ => new ColorF(float.NaN, 0f, 0f, 0f),
        };
        return !float.IsNaN(c.R);
    }

    /// <summary>
    /// Fills Lines greedily from the parsed characters. With advances of 10 and a width of 40, "ab
    /// cde" overflows at 'd': the line is cut after the space with width 20, 'c' moves down, and
    /// the second line ends 30 wide.
    /// </summary>
    static void BreakLines(in Settings s, float wrapWidth)
    {
        var chars = Scratch.Chars;
        var lines = Scratch.Lines;
        var glyphs = LookUp(Scratch, s.Source);
        lines.Clear();
        var start = 0;
        var width = 0f;
        var height = 0f;
        var lastBreak = -1; // index after which the line may be broken
        var widthAtBreak = 0f;
        var i = 0;
        // Runs of one size ask the source once.
        var lhSize = float.NaN;
        var lh = 0f;
        while (i < chars.Count)
        {
            var ch = chars[i];
            if (ch.Size != lhSize)
            {
                lhSize = ch.Size;
                lh = s.Source.LineHeight(ch.Size) * s.LineSpacing;
            }

            if (ch.Break)
            {
                height = MathF.Max(height, lh);
                lines.Add(new Line { Start = start, End = i + 1, Width = width, Height = height });
                start = i + 1;
                width = height = 0f;
                lastBreak = -1;
                i++;
                continue;
            }

            var advance = glyphs[i].Advance;
            var space = ch.Codepoint == ' ';
            // A space never starts a wrap, so it may hang past the edge. The slack absorbs
            // rounding in the summed advances, and i > start keeps at least one character on a
            // line however narrow the width.
            if (!space && width + advance > wrapWidth + 0.001f && i > start)
            {
                int cut;
                float cutWidth;
                // Cuts after the last break point if this line has one. Otherwise a long word is
                // split before the current character, as is the line when that character is a wide
                // one.
                if (lastBreak >= start && !(ch.Codepoint >= 0x2E80))
                {
                    cut = lastBreak + 1;
                    cutWidth = widthAtBreak;
                }
                else
                {
                    cut = i;
                    cutWidth = width;
                }

                // Measured again over the kept range, because the running height also covers the
                // characters that move down.
                lines.Add(new Line { Start = start, End = cut, Width = cutWidth, Height = MathF.Max(LineHeightOf(s, start, cut), 0f) });
                start = cut;
                // Re-measure what moved to the new line.
                width = 0f;
                // Stops before i, whose advance is added at the end of this pass.
                for (var k = cut; k < i; k++)
                    width += glyphs[k].Advance;
                height = LineHeightOf(s, cut, i);
                lastBreak = -1;
            }

            if (space)
            {
                // The width is noted before the space is added, which keeps the space out of the
                // line's width.
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (ch.Codepoint >= 0x2E80)
            {
                // Wide characters may break before themselves.
                lastBreak = i - 1;
                widthAtBreak = width;
            }

            width += advance;
            height = MathF.Max(height, lh);
            i++;
        }

        // Closes the text left over. Empty text still gets one line, and "a\n" gets an empty
        // second one. The count is tested before chars[^1], which doesn't exist for empty text.
        if (start < chars.Count || lines.Count == 0 || chars[^1].Break)
        {
            if (height == 0f)
                height = s.Source.LineHeight(chars.Count > 0 ? chars[^1].Size : s.Size) * s.LineSpacing;
            lines.Add(new Line { Start = start, End = chars.Count, Width = width, Height = height });
        }
    }

    // Each character's glyph from the source, once per parsed text (no advance or box when the source
    // has none): line breaking and layout read them from here.
    static ReadOnlySpan<UiGlyph> LookUp(UiTextScratch scratch, IUiGlyphSource source)
    {
        var chars = scratch.Chars;
        var glyphs = scratch.Glyphs;
        // Sizes are stored in the parsed characters, so the parse number covers them and only the
        // source needs its own check.
        if (scratch.GlyphsFor != scratch.Parsed || !ReferenceEquals(scratch.GlyphSource, source))
        {
            glyphs.Clear();
            for (var i = 0; i < chars.Count; i++)
            {
                var ch = chars[i];
                // Breaks get an empty glyph too, which keeps the indices in step with Chars.
                glyphs.Add(!ch.Break && source.TryGetGlyph(ch.Codepoint, ch.Size, out var g) ? g : default);
            }

            scratch.GlyphsFor = scratch.Parsed;
            scratch.GlyphSource = source;
        }

        // A view of the list's own storage, valid only until the list is next refilled.
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs);
    }

    static float LineHeightOf(in Settings s, int from, int to)
    {
        var chars = Scratch.Chars;
        var h = 0f;
        for (var k = from; k < to; k++)
            h = MathF.Max(h, s.Source.LineHeight(chars[k].Size) * s.LineSpacing);
        // An empty range, as after a cut right before the current character, takes the height of
        // the label's own size.
        return h == 0f ? s.Source.LineHeight(s.Size) * s.LineSpacing : h;
    }
}
