using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Pictures the gallery draws by code: panel frames, digits, flip-book frames, discs.</summary>
public static class DrawnArt
{
    /// <summary>An RGBA canvas drawn with a function of the pixel (x right, y up from the bottom-left).</summary>
    public static UiTexture Paint(string name, int width, int height, Func<int, int, Color32> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, height - 1 - y);
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }

        return new UiTexture(name, width, height, rgba);
    }

    /// <summary>A 64×64 panel: a dark rim, a light bevel and a flat inside, for nine-slicing.</summary>
    public static UiSprite Panel()
    {
        var t = Paint("panel", 64, 64, (x, y) =>
        {
            var edge = Math.Min(Math.Min(x, y), Math.Min(63 - x, 63 - y));
            return edge < 3 ? new Color32(40, 50, 90) : edge < 8 ? new Color32(120, 160, 230) : new Color32(230, 236, 250);
        });
        return new UiSprite("panel", t, new RectF(0, 0, 64, 64), 100f, border: new Vector4(8, 8, 8, 8));
    }

    /// <summary>A soft white disc with a dark rim, for circle images.</summary>
    public static UiSprite Disc()
    {
        var t = Paint("disc", 64, 64, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
            var shade = (byte)(255 - 70 * d);
            return new Color32(shade, shade, shade);
        });
        return UiSprite.Whole(t);
    }

    // Seven segments per digit: top, top-right, bottom-right, bottom, bottom-left, top-left, middle.
    static readonly string[] Segments = ["1111110", "0110000", "1101101", "1111001", "0110011", "1011011", "1011111", "1110000", "1111111", "1111011"];

    /// <summary>Digit sprites 0–9 and a "+" as sprite 10, drawn as seven-segment glyphs and packed into one sheet.</summary>
    public static SpriteSheet Digits(Color32 ink)
    {
        var pictures = new List<(string, UiTexture)>();
        for (var d = 0; d < 10; d++)
        {
            var on = Segments[d];
            pictures.Add((d.ToString(), Paint("d" + d, 24, 40, (x, y) => Lit(on, x, y) ? ink : Color32.Clear)));
        }

        pictures.Add(("+", Paint("plus", 24, 40, (x, y) => (Math.Abs(x - 12) < 3 && Math.Abs(y - 20) < 10) || (Math.Abs(y - 20) < 3 && Math.Abs(x - 12) < 10) ? ink : Color32.Clear)));
        return SpriteSheetPacker.Pack("digits", pictures);
    }

    static bool Lit(string on, int x, int y)
    {
        bool H(int cy) => y >= cy - 2 && y <= cy + 2 && x >= 5 && x <= 18;
        bool V(int cx, int y0, int y1) => x >= cx - 2 && x <= cx + 2 && y >= y0 && y <= y1;
        return (on[0] == '1' && H(36)) || (on[1] == '1' && V(19, 21, 36)) || (on[2] == '1' && V(19, 4, 19))
            || (on[3] == '1' && H(4)) || (on[4] == '1' && V(4, 4, 19)) || (on[5] == '1' && V(4, 21, 36)) || (on[6] == '1' && H(20));
    }

    /// <summary>Eight frames of a spinner: a bright spoke turning round a dim wheel.</summary>
    public static SpriteSheet Spinner()
    {
        var pictures = new List<(string, UiTexture)>();
        for (var f = 0; f < 8; f++)
        {
            var angle = f * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            pictures.Add(("spin" + f, Paint("spin" + f, 48, 48, (x, y) =>
            {
                var p = new Vector2(x - 23.5f, y - 23.5f);
                var r = p.Length();
                if (r > 22f)
                    return Color32.Clear;
                var along = Vector2.Dot(p, dir);
                var across = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
                if (along > 0 && across < 4f)
                    return new Color32(255, 160, 40);
                return r > 18f ? new Color32(90, 90, 120) : new Color32(30, 30, 50, 200);
            })));
        }

        return SpriteSheetPacker.Pack("spinner", pictures);
    }

    /// <summary>A solid square sprite of one colour.</summary>
    public static UiSprite Square(string name, Color32 colour, int size = 16, float pixelsPerUnit = 100f) =>
        UiSprite.Whole(Paint(name, size, size, (_, _) => colour), pixelsPerUnit);
}
