using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label: font, size, colour, alignment, wrapping and rich text. Each visible glyph becomes a
/// quad (top-left, top-right, bottom-right, bottom-left; as triangles TL, TR, BR, BR, BL, TL) that
/// passes through the mesh modifiers like any other graphic.
/// </summary>
public class UiLabel : UiPreferredSizeGraphic
{
    [EditorField] string text = "";
    [EditorField] UiFont? font;
    [EditorField] int fontSize = 14;
    [EditorField] UiTextAnchor alignment = UiTextAnchor.UpperLeft;
    [EditorField] bool wrap = true;
    [EditorField] bool richText = true;
    [EditorField] float lineSpacing = 1f;

    int builtFontVersion = -1;
    IUiGlyphSource? builtSource;

    // The size answers as last measured: the unwrapped width and the height wrapped at measuredWidth.
    // They stand until the label's own input changes (or, for the height of wrapped text, its width).
    Vector2 measured;
    float measuredWidth = float.NaN;
    IUiGlyphSource? measuredSource;
    int measuredVersion;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value)
                return;
            text = value;
            Reshape();
        }
    }

    /// <summary>The font; the default font when none is set.</summary>
    public UiFont Font
    {
        get => font ?? UiFont.Default;
        set
        {
            font = value;
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value)
                return;
            fontSize = Math.Max(1, value);
            Reshape();
        }
    }

    public UiTextAnchor Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Breaks lines that would run past the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            Reshape();
        }
    }

    public bool RichText
    {
        get => richText;
        set
        {
            richText = value;
            Reshape();
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            Reshape();
        }
    }

    public override UiTexture MainTexture => Font.Source.Texture;

    UiTextLayout.Settings Settings => new(Font.Source, fontSize, Color, richText, wrap, lineSpacing, alignment);

    /// <summary>The width of the widest line, unwrapped, from the current text.</summary>
    public override float PreferredWidth => Measured().X;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public override float PreferredHeight => Measured().Y;

    // A new text or text setting: new size answers and a new mesh, same material.
    void Reshape()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    protected override void LayoutInputChanged() => measuredWidth = float.NaN;

    Vector2 Measured()
    {
        var width = Rect.Width;
        var source = Font.Source;
        if (!float.IsNaN(measuredWidth) && (width == measuredWidth || !wrap) && (!IsAlive || World.Ui.Layout.CacheAnswers) && ReferenceEquals(source, measuredSource) && source.Version == measuredVersion)
            return measured;
        measured = UiTextLayout.Measure(text, Settings, width);
        measuredWidth = width;
        measuredSource = source;
        measuredVersion = source.Version;
        if (IsAlive)
            World.Ui.TextMeasured();
        return measured;
    }

    internal override IUiGlyphSource? WatchedSource => Font.Source;

    protected override bool NeedsRebuild() => !ReferenceEquals(builtSource, Font.Source) || builtFontVersion != Font.Source.Version;

    internal override bool TryNextMeshBounds(out RectF bounds, out bool empty)
    {
        bounds = default;
        empty = true;
        if (HasMeshModifier())
            return false;
        empty = text.Length == 0 || !UiTextLayout.Bounds(text, Settings, PixelAdjustedRect, out bounds);
        return true;
    }

    // From the count of characters and lines alone: while the widest advance times the characters
    // fits the width, nothing wraps and the lines are the text's own.
    internal override bool TryBoundNextMesh(RectF rect, out RectF bounds, out bool empty)
    {
        bounds = default;
        empty = text.Length == 0;
        if (empty)
            return !HasMeshModifier();
        var span = text.AsSpan();
        if (richText && span.Contains('<') || !(lineSpacing >= 0f) || HasMeshModifier())
            return false;
        var source = Font.Source;
        if (!source.TryGetBound(span, fontSize, out var g) || !(g.MaxAdvance >= 0f))
            return false;
        // Every UTF-16 unit but a break counted as a character (a pair counted twice only widens it);
        // the margin covers the rounding of the line breaker's running sum.
        var breaks = span.Count('\n') + span.Count('\r');
        var widest = (text.Length - breaks) * g.MaxAdvance;
        if (text.Length > 1000 || wrap && !(widest * 1.0001f <= rect.Width))
            return false;
        var lines = 1 + breaks - span.Count("\r\n");
        var lh = source.LineHeight(fontSize) * lineSpacing;
        if (!(lh >= 0f) || float.IsInfinity(widest))
            return false;
        // Where a line's top and its start and end may be for any number of lines up to this one and
        // any line width up to the widest.
        var total = lines * lh;
        var row = (int)alignment / 3;
        var col = (int)alignment % 3;
        var (topLow, topHigh) = row switch
        {
            0 => (rect.YMax - total + lh, rect.YMax),
            1 => (rect.Center.Y - total / 2f + lh, rect.Center.Y + total / 2f),
            _ => (rect.YMin + lh, rect.YMin + total),
        };
        var (lineLow, lineHigh) = col switch
        {
            0 => (rect.XMin, rect.XMin + widest),
            1 => (rect.Center.X - widest / 2f, rect.Center.X + widest / 2f),
            _ => (rect.XMax - widest, rect.XMax),
        };
        bounds = RectF.FromMinMax(lineLow + g.Left, topLow - g.Bottom, lineHigh + g.Overhang, topHigh - g.Top);
        return true;
    }

    protected override void BuildMesh(UiMeshBuilder mesh)
    {
        mesh.Clear();
        builtSource = Font.Source;
        builtFontVersion = Font.Source.Version;
        if (text.Length == 0)
            return;
        UiTextLayout.Build(text, Settings, PixelAdjustedRect, mesh);
    }
}
