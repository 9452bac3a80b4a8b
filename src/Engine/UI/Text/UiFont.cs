namespace Engine.UI;

/// <summary>A font for text labels: a name and the glyph source that measures and draws it.</summary>
public sealed class UiFont : EngineObject
{
    static IUiGlyphSource defaultSource = EstimatedGlyphs.Instance;
    static readonly UiFont defaultFont = new("Default", null);
    readonly IUiGlyphSource? source;

    public UiFont(string name, IUiGlyphSource? source)
    {
        Name = name;
        this.source = source;
    }

    /// <summary>The font labels use when none is set; it draws through <see cref="DefaultSource"/>.</summary>
    public static UiFont Default => defaultFont;

    /// <summary>What the default font draws with; the desktop backend installs the system font here.</summary>
    public static IUiGlyphSource DefaultSource
    {
        get => defaultSource;
        set => defaultSource = value ?? EstimatedGlyphs.Instance;
    }

    public IUiGlyphSource Source => source ?? defaultSource;
}
