namespace Engine.UI;

/// <summary>A font for text labels: a name and the glyph source that measures and draws it.</summary>
public sealed class UiFont : EngineObject
{
    static readonly UiFont defaultFont = new("Default", null);
    readonly IUiGlyphSource? source;

    public UiFont(string name, IUiGlyphSource? source)
    {
        Name = name;
        this.source = source;
    }

    /// <summary>The font labels use when none is set; it draws through <see cref="DefaultSource"/>.</summary>
    public static UiFont Default => defaultFont;

    /// <summary>
    /// What the default font draws with: the desktop window installs its glyph atlas here; unset (or
    /// set to null) it is the metrics of <see cref="Text.FontChain.Default"/> (<see cref="FontGlyphs.Default"/>).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IUiGlyphSource DefaultSource
    {
        get => EngineInstance.Current.GlyphSource ?? FontGlyphs.Default;
        set => EngineInstance.Current.GlyphSource = value;
    }

    public IUiGlyphSource Source => source ?? DefaultSource;
}
