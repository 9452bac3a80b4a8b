/*
 * Walks the GUI draw list twice a frame: Prepare requests the glyphs its text needs, then Draw
 * paints the entries in list order, boxes and text interleaved, so later ones cover earlier ones.
 * Both read the same shared list, so it must not change in between.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the engine's GUI draw list: filled boxes, then text placed by its alignment.</summary>
internal sealed class GuiPass : IRenderPass
{
    internal GuiPass()
    {
    }

    public int Order => RenderPasses.GuiOrder;

    public void Prepare(RenderContext context)
    {
        var list = Gui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Keep this test the same as the one in Draw, or text could be drawn whose glyphs were
            // never requested.
            if (c.Kind == GuiDrawKind.Text && !string.IsNullOrEmpty(c.Text) && c.FontSize > 0)
                context.Text.Require(c.Text, c.FontSize);
        }
    }

    public void Draw(RenderContext context)
    {
        var list = Gui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var r = c.Rect;
            switch (c.Kind)
            {
                case GuiDrawKind.Fill:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Colors.ToRaylib(c.Color));
                    break;
                case GuiDrawKind.Text when !string.IsNullOrEmpty(c.Text) && c.FontSize > 0:
                    var size = context.Text.Measure(c.Text, c.FontSize);
                    var at = Place(r, size, c.Alignment);
                    context.Text.Draw(c.Text, at, c.FontSize, Colors.ToRaylib(c.Color));
                    break;
            }
        }
    }

    internal static Vector2 Place(RectF rect, Vector2 size, GuiAlign alignment)
    {
        // Centring halves the spare width: x 10, width 100 and text 35 wide give 42.5, rounded
        // below to the even 42. Text wider than the box starts left of it.
        var x = alignment is GuiAlign.TopCenter or GuiAlign.MiddleCenter ? rect.X + (rect.Width - size.X) / 2f : rect.X;
        var y = alignment is GuiAlign.MiddleLeft or GuiAlign.MiddleCenter ? rect.Y + (rect.Height - size.Y) / 2f : rect.Y;
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
