using Engine.UI;
using StbImageWriteSharp;

namespace Engine.Tests.Support;

/// <summary>Small pictures drawn by code, and PNG files of them for resource tests.</summary>
public static class Pictures
{
    /// <summary>A picture of one colour with a marker pixel at its top-left corner.</summary>
    public static UiTexture Solid(string name, int width, int height, Color32 fill, Color32? topLeft = null)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (fill.R, fill.G, fill.B, fill.A);
        if (topLeft is { } c)
            (rgba[0], rgba[1], rgba[2], rgba[3]) = (c.R, c.G, c.B, c.A);
        return new UiTexture(name, width, height, rgba);
    }

    public static byte[] Png(UiTexture picture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels!, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static string WritePng(string file, UiTexture picture)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png(picture));
        return file;
    }

    /// <summary>Writes a sheet as "Name.png" and "Name.sheet.json" into a folder (what a packing tool leaves).</summary>
    public static void WriteSheet(SpriteSheet sheet, string folder)
    {
        WritePng(Path.Combine(folder, sheet.Name + ".png"), sheet.Texture);
        File.WriteAllText(Path.Combine(folder, sheet.Name + SpriteSheet.FileSuffix), sheet.ToJson(sheet.Name + ".png"));
    }

    /// <summary>The pixel at (x, y) counted from the texture's bottom-left corner, as sprite rectangles count.</summary>
    public static Color32 At(UiTexture t, int x, int yFromBottom)
    {
        var i = ((t.Height - 1 - yFromBottom) * t.Width + x) * 4;
        var p = t.Pixels!;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
