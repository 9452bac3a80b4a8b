/*
 * Lays pictures out on shelves, copies their pixels into one new texture and returns a sheet over
 * it. Pack first picks a width from the total area, then places the pictures, then derives the
 * height from the space used. Placement works top-down like the pixel rows, and is flipped only
 * when the sprites are made. PackFolder loads a folder's PNG files and hands them to Pack.
 */
using Engine.UI;

namespace Engine;

/// <summary>
/// Packs pictures into one sheet: tallest first into rows (shelves) of a power-of-two width, with a
/// transparent gap between sprites so filtering never bleeds a neighbour in.
/// </summary>
public static class SpriteSheetPacker
{
    /// <summary>Packs named RGBA pictures (top row first) into one texture and a sheet over it.</summary>
    public static SpriteSheet Pack(string name, IReadOnlyList<(string Name, UiTexture Picture)> pictures, float pixelsPerUnit = 100f, int gap = 2, int maxWidth = 4096)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        foreach (var (n, p) in pictures)
        {
            if (p.Pixels is null)
                throw new ArgumentException($"The picture '{n}' has no pixels to pack.", nameof(pictures));
        }

        // Each picture is counted with a gap on its right and below. The sum is long because many
        // large pictures can exceed an int.
        var area = pictures.Sum(p => (long)(p.Picture.Width + gap) * (p.Picture.Height + gap));
        var widest = pictures.Count == 0 ? 1 : pictures.Max(p => p.Picture.Width + gap);
        var width = 1;
        // Doubles until the widest picture fits and a square of this width covers the area. Two
        // 30x30 pictures with gap 2 need 2048 pixels: 32 squared is 1024, so the width becomes 64.
        while (width < widest || (long)width * width < area)
            width *= 2;
        if (width > maxWidth)
            throw new ArgumentException($"The pictures need a sheet wider than {maxWidth} pixels.", nameof(pictures));

        // Equal heights are ordered by name, so the layout of uniquely named pictures does not
        // depend on input order.
        var order = Enumerable.Range(0, pictures.Count)
            .OrderByDescending(i => pictures[i].Picture.Height)
            .ThenBy(i => pictures[i].Name, StringComparer.Ordinal)
            .ToArray();
        // Top-left placements, y down.
        var places = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var p = pictures[i].Picture;
            // The trailing gap is not tested, so a picture may touch the right edge. An empty
            // shelf has room for any picture, as the width is at least the widest.
            if (x + p.Width > width)
            {
                x = 0;
                y += shelf + gap;
                shelf = 0;
            }

            // Stored under the input index, so the loops below can run in the caller's order.
            places[i] = (x, y);
            x += p.Width + gap;
            shelf = Math.Max(shelf, p.Height);
        }

        var used = y + shelf;
        var height = 1;
        while (height < used)
            height *= 2;

        // A new array is all zero, which leaves the gaps and unused space transparent.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i].Picture;
            var (px, py) = places[i];
            for (var row = 0; row < p.Height; row++)
                p.Pixels.AsSpan(row * p.Width * 4, p.Width * 4).CopyTo(rgba.AsSpan(((py + row) * width + px) * 4));
        }

        var texture = new UiTexture(name, width, height, rgba);
        var sprites = new List<UiSprite>(pictures.Count);
        // Sprites come out in input order. In a sheet 32 high, a picture 30 high placed at y 0
        // gets the bottom-up y 32 - 0 - 30 = 2.
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i].Picture;
            var (px, py) = places[i];
            // Sprites keep their rectangles bottom-up.
            sprites.Add(new UiSprite(pictures[i].Name, texture, new RectF(px, height - py - p.Height, p.Width, p.Height), pixelsPerUnit));
        }

        return new SpriteSheet(name, texture, sprites);
    }

    /// <summary>Packs every PNG directly in <paramref name="folder"/>, each named after its file.</summary>
    public static SpriteSheet PackFolder(string name, string folder, float pixelsPerUnit = 100f)
    {
        // Sorted because the file system promises no order, and sprite order follows this list.
        var files = Directory.EnumerateFiles(folder, "*.png").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
            throw new ArgumentException($"{folder} holds no PNG files to pack.", nameof(folder));
        var pictures = files.Select(f => (Path.GetFileNameWithoutExtension(f), ImageDecoder.Load(f))).ToList();
        return Pack(name, pictures, pixelsPerUnit);
    }
}
