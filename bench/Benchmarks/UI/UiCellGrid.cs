using System.Numerics;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// The scene the UI frame benchmarks share: a booted engine with a canvas, and cells of four images
/// under a label, 25 to a row.
/// </summary>
static class UiCellGrid
{
    /// <summary>Boots the engine quietly at a fixed 60 frames a second and makes the canvas.</summary>
    public static UiCanvas Boot()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        return World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
    }

    /// <summary>Off, the UI pass visits every object on any move, rebuilds graphics out of sight at once and asks labels their size anew at every question (the path a run compares with).</summary>
    public static void UseSubtreeBounds(bool on)
    {
        World.Ui.UseSubtreeBounds = on;
        World.Ui.Layout.CacheAnswers = on;
    }

    /// <summary>Adds <paramref name="count"/> cells under <paramref name="parent"/>; <paramref name="font"/> null keeps the labels' default.</summary>
    public static void AddCells(Spatial parent, int count, UiFont? font, List<UiImage> images, List<UiLabel> labels, Action<UiImage>? eachImage = null)
    {
        for (var i = 0; i < count; i++)
        {
            var cell = UiRect.Create("Cell" + i, parent);
            cell.SizeDelta = new Vector2(50, 28);
            cell.AnchoredPosition = new Vector2(-625 + (i % 25) * 52, 340 - (i / 25) * 34);
            for (var k = 0; k < 4; k++)
            {
                var r = UiRect.Create("Img", cell);
                r.SizeDelta = new Vector2(12, 28);
                r.AnchoredPosition = new Vector2(-19 + k * 12.5f, 0);
                var image = r.Owner.AddComponent<UiImage>();
                eachImage?.Invoke(image);
                images.Add(image);
            }

            var lr = UiRect.Create("Label", cell);
            lr.SizeDelta = new Vector2(50, 28);
            var label = lr.Owner.AddComponent<UiLabel>();
            if (font is not null)
                label.Font = font;
            label.FontSize = 4;
            label.Text = "Item " + i.ToString("D4") + " 等级一二三四五";
            labels.Add(label);
        }
    }

    /// <summary>The change of frame <paramref name="frame"/> in a grid of 500 cells (1%): 20 images recoloured and 5 labels with new text.</summary>
    public static void ChangeOnePercent(List<UiImage> images, List<UiLabel> labels, int frame)
    {
        for (var i = 0; i < 20; i++)
            images[(frame * 20 + i) * 7 % images.Count].Color = new ColorF((frame & 7) / 8f, 0.5f, 0.5f, 1f);
        for (var i = 0; i < 5; i++)
            labels[(frame * 5 + i) * 13 % labels.Count].Text = "Item " + (frame % 10000).ToString("D4") + " 等级一二三四五";
    }

    /// <summary>A glyph source with an atlas of its own, so images and labels are two kinds of batch.</summary>
    public sealed class OwnAtlas : IUiGlyphSource
    {
        static readonly UiTexture atlas = new("atlas", 256, 256);
        public UiTexture Texture => atlas;
        public int Version => 0;
        public float LineHeight(float size) => FontGlyphs.Default.LineHeight(size);
        public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph) => FontGlyphs.Default.TryGetGlyph(codepoint, size, out glyph);
        public bool TryGetBound(ReadOnlySpan<char> text, float size, out UiGlyphBound bound) => FontGlyphs.Default.TryGetBound(text, size, out bound);
    }
}
