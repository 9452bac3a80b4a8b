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

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value)
                return;
            text = value;
            SetAllDirty();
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
            SetAllDirty();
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
            SetAllDirty();
        }
    }

    public bool RichText
    {
        get => richText;
        set
        {
            richText = value;
            SetAllDirty();
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            SetAllDirty();
        }
    }

    public override UiTexture MainTexture => Font.Source.Texture;

    UiTextLayout.Settings Settings => new(Font.Source, fontSize, Color, richText, wrap, lineSpacing, alignment);

    /// <summary>The width of the widest line, unwrapped, from the current text.</summary>
    public override float PreferredWidth => UiTextLayout.Measure(text, Settings, Rect.Width).X;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public override float PreferredHeight => UiTextLayout.Measure(text, Settings, Rect.Width).Y;

    internal override IUiGlyphSource? WatchedSource => Font.Source;

    protected override bool NeedsRebuild() => !ReferenceEquals(builtSource, Font.Source) || builtFontVersion != Font.Source.Version;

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
