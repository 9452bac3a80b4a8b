using Engine.UI;
using StbImageSharp;

namespace Engine;

/// <summary>
/// Turns PNG (and other common image) bytes into an RGBA texture without a window, so headless runs
/// and tests see the real pixels and sizes. Rows are kept top row first, as the backend uploads them.
/// PNG has a decoder of its own, built for speed and for allocating little beyond the pixels; other
/// formats go through a general decoder.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Sends the current engine's PNG files through the general decoder too, as before the engine had its own (for benchmarks).</summary>
    internal static bool PngThroughGeneralDecoder
    {
        get => EngineInstance.Current.Assets.PngThroughGeneralDecoder;
        set => EngineInstance.Current.Assets.PngThroughGeneralDecoder = value;
    }

    /// <summary>Decodes <paramref name="bytes"/>; <paramref name="source"/> names the file in errors.</summary>
    public static UiTexture Decode(string name, byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
            throw new AssetFormatException(source, "the image file is empty.");
        if (PngDecoder.IsPng(bytes) && !PngThroughGeneralDecoder)
        {
            try
            {
                return PngDecoder.Decode(name, bytes, source);
            }
            catch (Exception e) when (e is not (OutOfMemoryException or AssetFormatException))
            {
                // Whatever a damaged file may still provoke, it is reported as that file's fault.
                throw new AssetFormatException(source, $"not a readable PNG ({e.Message}).", e);
            }
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException(source, $"not a readable image ({e.Message}).", e);
        }

        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new AssetFormatException(source, "the image has no pixels.");
        return new UiTexture(name, image.Width, image.Height, image.Data, source);
    }

    /// <summary>Reads and decodes an image file; the texture is named after the file.</summary>
    public static UiTexture Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException(path, $"could not be read ({e.Message}).", e);
        }

        return Decode(Path.GetFileNameWithoutExtension(path), bytes, path);
    }
}
