/*
 * Builds one fixed-size demo page whose blocks are independent: two rows of nine-sliced panels,
 * clickable circle shapes, styled captions and rounded rectangles. Build runs once per opening,
 * and each block places rectangles with the GalleryUi helpers, then adds effect components to
 * their owners. Positions are centres measured right and down from the content's top-left corner,
 * so the coordinates only fit together inside ContentSize. Click counts live in listener closures,
 * so reopening the page starts them from zero.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static GalleryUi;

/// <summary>
/// Mesh effects: nine-slice panels at several sizes (by fractions and by the sprite's borders), discs and rings (whole and partial) that
/// count clicks only inside their shapes, outlined and gradient texts, rounded rectangles from the shader.
/// </summary>
public sealed class EffectsPage : IGalleryPage
{
    public string Name => "effects";

    public string Title => "网格特效 · Mesh effects";

    /// <summary>The extent of the page's content; a smaller window scrolls it.</summary>
    public static readonly Vector2 ContentSize = new(1140, 510);

    public void Build(SceneObject root)
    {
        // Everything below hangs under the scrolled content, not under root; a child of root would
        // neither scroll nor be clipped.
        var page = GalleryUi.ScrollArea(root.Spatial, ContentSize.X, ContentSize.Y);
        var panel = DrawnArt.Panel();

        Caption(page, "Nine-slice by fractions", 291, 20);
        (float W, float H)[] sizes = [(90, 60), (160, 90), (260, 120)];
        // Holds the left edge of the next panel, while Centred wants a centre, hence the half
        // sizes. The edges are 20, 126 and 302, and the row ends at 562, which puts its middle at
        // the caption's 291.
        var x = 20f;
        foreach (var (w, h) in sizes)
        {
            var img = Centred("panel", page, x + w / 2f, 60 + h / 2f, w, h).Owner.AddComponent<FillChangeImage>();
            img.sprite = panel;
            // Dividing by the panel's own size keeps the fraction worth 12 units on each of them:
            // 12 / 90 is about 0.133, 12 / 260 about 0.046.
            img.XFillPercent = 12f / w;
            img.YFillPercent = 12f / h;
            img.m_FillCenter = true;
            x += w + 16;
        }

        // Beside the text column's foot, at the same sizes as the row by fractions.
        Caption(page, "Nine-slice by sprite borders", 851, 250);
        // The same widths from 580 end at 1122, inside the content's 1140, with their middle at
        // 851.
        x = 580f;
        foreach (var (w, h) in sizes)
        {
            var img = Centred("sliced", page, x + w / 2f, 290 + h / 2f, w, h).Owner.AddComponent<UiImage>();
            img.Sprite = panel;
            img.Kind = UiImageKind.Sliced;
            x += w + 16;
        }

        Caption(page, "Click inside the shapes", 250, 210);
        var disc = DrawnArt.Disc();
        (bool Fill, float Percent, string Caption)[] shapes = [(true, 1f, "disc"), (false, 1f, "ring"), (true, 0.6f, "60% disc"), (false, 0.75f, "75% ring")];
        for (var i = 0; i < shapes.Length; i++)
        {
            var (fill, percent, caption) = shapes[i];
            var cx = 70 + i * 120;
            var shape = Centred(caption, page, cx, 300, 100, 100).Owner.AddComponent<CircleImage>();
            shape.sprite = disc;
            shape.fill = fill;
            shape.fillPercent = percent;
            shape.thickness = 18;
            shape.segements = 48;
            shape.Color = new ColorF(0.4f + 0.15f * i, 0.7f, 1f - 0.15f * i);
            var counter = Caption(page, caption, cx, 370, 120, 18);
            // Declared inside the loop, so each listener captures its own count and label; moved
            // outside, the four shapes would share one total.
            var clicks = 0;
            var button = shape.Owner.AddComponent<UiButton>();
            button.OnClick.AddListener(() => counter.Text = $"{caption}: {++clicks}");
        }

        Caption(page, "Outlined and gradient text", 851, 20);
        var outlined = Caption(page, "描边文字 Outline", 851, 70, 420, 40);
        outlined.Color = ColorF.White;
        var outline = outlined.Owner.AddComponent<OutlineEight>();
        outline.EffectColor = new Color32(200, 40, 60);
        outline.EffectDistance = new Vector2(2, 2);

        var shadowed = Caption(page, "阴影 Drop shadow", 851, 130, 420, 40);
        var withShadow = shadowed.Owner.AddComponent<OutlineEight>();
        withShadow.EffectColor = new Color32(20, 20, 40);
        withShadow.EffectDistance = new Vector2(1.5f, 1.5f);
        withShadow.AddShadow = true;
        withShadow.ShadowColor = new Color32(0, 0, 0, 140);
        withShadow.ShadowOffset = new Vector2(4, -4);
        withShadow.ShadowScale = 1f;

        var gradient = Caption(page, "渐变 Gradient", 851, 190, 420, 44);
        var g = gradient.Owner.AddComponent<TextGradient>();
        g.topColor = new Color32(255, 230, 80);
        g.bottomColor = new Color32(230, 60, 30);
        g.center = 0.4f;

        // Under the shapes, in their columns.
        Caption(page, "Rounded rectangles (shader)", 250, 405);
        float[] ratios = [0f, 0.3f, 0.6f, 1f];
        for (var i = 0; i < ratios.Length; i++)
        {
            var ratio = ratios[i];
            var owner = Centred("rounded", page, 70 + i * 120, 447, 96, 52).Owner;
            // The setup runs while the object is inactive and finishes before the call returns, so
            // capturing the loop variable i is harmless here.
            AddConfigured<CircleRectImage>(owner, c =>
            {
                c.RadiusScale = 1f;
                c.RadiusRatio = ratio;
                c.Color = new ColorF(0.3f, 0.8f - 0.1f * i, 0.5f + 0.1f * i);
            });
            // The lowest item: 28.8 high around 490, it ends near 504, so anything added below
            // needs a taller ContentSize.
            Caption(page, $"{ratio:0.0}", 70 + i * 120, 490, 100, 18);
        }
    }
}
