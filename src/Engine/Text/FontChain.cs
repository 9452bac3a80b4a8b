using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Text;

/// <summary>
/// An ordered list of faces that text is measured and drawn with: each code point comes from the
/// first face that has it. A code point none has may still be found by the host's lookup
/// (<see cref="FontChain(IEnumerable{Entry}, Func{int, Entry?}?)"/>), which appends a face; failing
/// that it is drawn as a replacement box, and reported once as a warning naming it (U+XXXX).
/// </summary>
/// <remarks>
/// Line metrics come from the faces given at construction, so a face added later for a rare
/// character does not move lines that were laid out before. One chain may serve engines on several
/// threads (<see cref="Empty"/> always does): glyphs found once are read without a lock, and finding a
/// new one takes the chain's lock.
/// </remarks>
public sealed class FontChain
{
    /// <summary>A face of the chain and why it is there (for the log).</summary>
    public readonly record struct Entry(FontFace Face, string Reason);

    /// <summary>The replacement box in ems, relative to the pen on the baseline (y down).</summary>
    public static readonly RectF ReplacementBox = new(0.1f, -0.7f, 0.4f, 0.7f);

    /// <summary>How far the pen moves after a replacement box, in ems.</summary>
    public const float ReplacementAdvance = 0.6f;

    // Without a face: about the proportions of a sans-serif face, so an empty chain still lays out.
    const float PlainAscent = 0.9f;
    const float PlainDescent = 0.25f;

    readonly List<Entry> entries;
    readonly Func<int, Entry?>? findMore;
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, FontGlyph> known = new();
    readonly Lock finding = new();
    readonly float gap;

    /// <summary>
    /// A chain over <paramref name="faces"/> in order. <paramref name="findMore"/> is asked once for each
    /// code point that no face has; the face it returns (if it has the code point) joins the chain's end.
    /// </summary>
    public FontChain(IEnumerable<Entry> faces, Func<int, Entry?>? findMore = null)
    {
        entries = faces.ToList();
        this.findMore = findMore;
        if (entries.Count == 0)
        {
            Ascent = PlainAscent;
            Descent = PlainDescent;
            gap = 0.1f;
            return;
        }

        foreach (var e in entries)
        {
            var em = (float)e.Face.UnitsPerEm;
            Ascent = MathF.Max(Ascent, e.Face.Ascender / em);
            Descent = MathF.Max(Descent, -e.Face.Descender / em);
            gap = MathF.Max(gap, Math.Max(0, e.Face.LineGap) / em);
        }
    }

    /// <summary>A chain with no face: every visible character is a replacement box, without warnings.</summary>
    public static FontChain Empty { get; } = new([]);

    /// <summary>The chain the host set up for this machine (text measuring without a window uses it too).</summary>
    public static FontChain Default
    {
        get => EngineInstance.Current.Setup.FontChain;
        set => EngineInstance.Current.Setup.FontChain = value ?? Empty;
    }

    /// <summary>The faces in lookup order, including those found later for single code points (a copy).</summary>
    public IReadOnlyList<Entry> Faces
    {
        get
        {
            lock (finding)
                return entries.ToArray();
        }
    }

    /// <summary>Height above the baseline, in ems: the tallest of the faces given at construction.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Distance from one line's top to the next, in ems.</summary>
    public float LineSpacing => Ascent + Descent + gap;

    /// <summary>Distance from one line's top to the next at <paramref name="size"/> pixels per em, in whole pixels.</summary>
    public float LineHeight(float size) => MathF.Ceiling(size * LineSpacing);

    /// <summary>Where the baseline sits below the line's top at this size, in whole pixels.</summary>
    public float Baseline(float size) => MathF.Round(size * (Ascent + gap / 2f));

    /// <summary>How the code point is drawn, finding a face for it on first use.</summary>
    public FontGlyph Glyph(int codepoint)
    {
        if (known.TryGetValue(codepoint, out var found))
            return found;
        lock (finding)
        {
            if (known.TryGetValue(codepoint, out found))
                return found;
            found = Resolve(codepoint);
            known[codepoint] = found;
            return found;
        }
    }

    /// <summary>The pen's advance after the code point at <paramref name="size"/> pixels per em.</summary>
    public float Advance(int codepoint, float size) => Glyph(codepoint).Advance * size;

    // The widest advance of any code point but a tab and the ideographic space, in ems; NaN until asked.
    float widest = float.NaN;

    /// <summary>
    /// The widest advance, in ems, of any code point in <paramref name="text"/>, without looking each up;
    /// false for a chain that may still take faces in (one of them could be wider).
    /// </summary>
    public bool TryMaxAdvance(ReadOnlySpan<char> text, out float em)
    {
        em = 0f;
        if (findMore is not null)
            return false;
        if (float.IsNaN(widest))
        {
            // Code points no face has are blank (a space's advance or none) or a replacement box.
            var w = MathF.Max(ReplacementAdvance, SpaceAdvance());
            foreach (var e in entries)
                w = MathF.Max(w, e.Face.MaxAdvanceUnits / (float)e.Face.UnitsPerEm);
            widest = w;
        }

        em = widest;
        if (text.Contains('\t'))
            em = MathF.Max(em, 4f * SpaceAdvance());
        if (text.Contains('\u3000'))
            em = MathF.Max(em, 1f);
        return true;
    }

    /// <summary>Width of the widest line and height of all lines; "\n", "\r\n" and "\r" break lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return new Vector2(0f, LineHeight(size));
        float widest = 0f, x = 0f;
        var lines = 1;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(used, 1);
            if (rune.Value == '\r' && i < text.Length && text[i] == '\n')
                continue;
            if (rune.Value is '\n' or '\r')
            {
                widest = MathF.Max(widest, x);
                x = 0f;
                lines++;
                continue;
            }

            x += Advance(rune.Value, size);
        }

        return new Vector2(MathF.Max(widest, x), lines * LineHeight(size));
    }

    FontGlyph Resolve(int codepoint)
    {
        if (FromFaces(codepoint) is { } own)
            return own;
        if (Blank(codepoint) is { } blank)
            return blank;
        if (findMore?.Invoke(codepoint) is { } more && more.Face.HasGlyph(codepoint) && !entries.Exists(e => SameFace(e.Face, more.Face)))
        {
            entries.Add(more);
            EngineConsole.Log($"Text font {entries.Count}: {more.Face.Name} ({more.Reason}).");
            return FromFaces(codepoint)!.Value;
        }

        if (entries.Count > 0)
            EngineConsole.Warning($"No font has a glyph for {Describe(codepoint)}; it is drawn as a box.");
        return new FontGlyph(null, 0, ReplacementAdvance, FontGlyphKind.Replacement);
    }

    FontGlyph? FromFaces(int codepoint)
    {
        foreach (var e in entries)
        {
            var glyph = e.Face.GlyphIndex(codepoint);
            if (glyph == 0)
                continue;
            var kind = IsBlank(codepoint) ? FontGlyphKind.Blank : FontGlyphKind.Drawn;
            var advance = codepoint == '\t' ? 4f * SpaceAdvance() : e.Face.AdvanceUnits(glyph) / (float)e.Face.UnitsPerEm;
            return new FontGlyph(e.Face, glyph, advance, kind);
        }

        return null;
    }

    // Characters that draw nothing move the pen even when no face has them, and are not reported.
    FontGlyph? Blank(int codepoint)
    {
        if (codepoint == '\t')
            return new FontGlyph(null, 0, 4f * SpaceAdvance(), FontGlyphKind.Blank);
        if (codepoint < 0 || codepoint > 0x10FFFF)
            return new FontGlyph(null, 0, 0f, FontGlyphKind.Blank);
        // A lone surrogate is text that went wrong: show it.
        if (!Rune.IsValid(codepoint))
            return null;
        if (Rune.IsControl(new Rune(codepoint)) || CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.Format)
            return new FontGlyph(null, 0, 0f, FontGlyphKind.Blank);
        if (Rune.IsWhiteSpace(new Rune(codepoint)))
            return new FontGlyph(null, 0, codepoint is 0x3000 ? 1f : SpaceAdvance(), FontGlyphKind.Blank);
        return null;
    }

    float SpaceAdvance() => FromFaces(' ')?.Advance ?? 0.3f;

    static bool IsBlank(int codepoint) =>
        codepoint == '\t' || !Rune.IsValid(codepoint) || Rune.IsWhiteSpace(new Rune(codepoint)) || Rune.IsControl(new Rune(codepoint));

    static bool SameFace(FontFace a, FontFace b) => a.Index == b.Index && string.Equals(a.Path, b.Path, StringComparison.Ordinal);

    /// <summary>"U+4E2D '中'" (the character itself only where it can be seen).</summary>
    public static string Describe(int codepoint)
    {
        var name = $"U+{codepoint:X4}";
        if (!Rune.IsValid(codepoint))
            return name;
        // Only characters a reader can see: no controls, spaces, private-use or unassigned ones.
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => name,
            _ => $"{name} '{new Rune(codepoint)}'",
        };
    }
}
