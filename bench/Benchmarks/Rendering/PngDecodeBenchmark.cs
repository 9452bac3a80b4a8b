using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Raylib_cs;
using SkiaSharp;
using StbImageWriteSharp;

namespace Benchmarks.Rendering;

/// <summary>
/// Decoding one 2048×2048 sprite-sheet PNG (RGBA, and RGB) from the same bytes in memory: the engine's decoder (vector
/// unfiltering, and the scalar loop) beside the general managed decoder it used before, a native decoder
/// package, and the desktop graphics library's own loader (the baseline). Inflating on one thread while another
/// unfiltered measured no faster than the vector unfilter alone on a busy machine, and is not kept.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PngDecodeBenchmark
{
    byte[] png = [];

    /// <summary>With alpha (the usual sprite sheet), or an opaque RGB picture such as a background.</summary>
    [Params("rgba", "rgb")]
    public string Pixels { get; set; } = "rgba";

    [GlobalSetup]
    public void Setup()
    {
        const int size = 2048;
        var rgba = new byte[size * size * 4];
        var random = new Random(7);
        // Sprite-like content: 64 px cells of smooth shapes over transparent ground, some noise.
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                int cx = x % 64 - 32, cy = y % 64 - 32;
                var inside = cx * cx + cy * cy < 28 * 28;
                rgba[i] = (byte)(x / 8);
                rgba[i + 1] = (byte)(y / 8);
                rgba[i + 2] = (byte)(inside ? 200 + random.Next(8) : 0);
                rgba[i + 3] = (byte)(inside ? 255 : 0);
            }
        }

        using var stream = new MemoryStream();
        if (Pixels == "rgb")
        {
            var rgb = new byte[size * size * 3];
            for (var i = 0; i < size * size; i++)
                (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]) = (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]);
            new ImageWriter().WritePng(rgb, size, size, ColorComponents.RedGreenBlue, stream);
        }
        else
            new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        png = stream.ToArray();
        Console.WriteLine($"// sheet: {size}x{size} {Pixels}, {png.Length / 1024} KiB as PNG");
    }

    [Benchmark]
    public int EngineDecoder() => ImageDecoder.Decode("sheet", png, "sheet.png").Width;

    [Benchmark]
    public int EngineScalarUnfilter() => PngDecoder.Decode("sheet", png, "sheet.png", PngDecoder.Unfiltering.Scalar).Width;

    /// <summary>The managed port of the graphics library's own decoder, which the engine used before.</summary>
    [Benchmark]
    public int ManagedGeneralDecoder() =>
        StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int NativePackageDecoder()
    {
        using var bitmap = SKBitmap.Decode(png, new SKImageInfo(2048, 2048, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        return bitmap.Width;
    }

    [Benchmark(Baseline = true)]
    public unsafe int DesktopLibraryLoader()
    {
        fixed (byte* data = png)
        {
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var image = Raylib.LoadImageFromMemory(type, data, png.Length);
            var width = image.Width;
            Raylib.UnloadImage(image);
            return width;
        }
    }
}
