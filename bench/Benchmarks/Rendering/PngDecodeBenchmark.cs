using BenchmarkDotNet.Attributes;
using Engine;
using Raylib_cs;
using StbImageWriteSharp;

namespace Benchmarks.Rendering;

/// <summary>
/// Decoding one 2048×2048 RGBA sprite-sheet PNG: the engine's headless decoder against the desktop
/// graphics library's own loader, both from the same bytes in memory.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmark
{
    byte[] png = [];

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
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        png = stream.ToArray();
        Console.WriteLine($"// sheet: {size}x{size}, {png.Length / 1024} KiB as PNG");
    }

    [Benchmark(Baseline = true)]
    public int EngineDecoder() => ImageDecoder.Decode("sheet", png, "sheet.png").Width;

    [Benchmark]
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
