using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using StbImageWriteSharp;

namespace Benchmarks.Rendering;

/// <summary>
/// Loading a scene of 50 images from a fresh resource cache until every image is decoded and set: 40 picture
/// files of 512×512 and 10 sprite sheets of 1024×1024 with a sprite each shown, and one frame. Each image decoded
/// on the building thread when its field is read (with the general decoder the engine used before, and with its
/// own), against all of them started on worker threads as the build begins.
/// </summary>
[MemoryDiagnoser]
public class SceneImagesBenchmark
{
    string folder = "";
    Template scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "scene-images-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(folder, "Art"));
        var json = new StringBuilder("""{ "objects": [ { "name": "Canvas", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiCanvas" } ], "children": [""");
        for (var i = 0; i < 50; i++)
        {
            var sheet = i % 5 == 4;
            var size = sheet ? 1024 : 512;
            var asset = $"Art/P{i}";
            File.WriteAllBytes(Path.Combine(folder, "Art", (sheet ? "S" : "P") + i + ".png"), Picture(size, i));
            if (sheet)
            {
                File.WriteAllText(Path.Combine(folder, "Art", $"P{i}.sheet.json"),
                    $$"""{ "image": "S{{i}}.png", "sprites": [ { "name": "a", "rect": [0, 0, 64, 64] }, { "name": "b", "rect": [64, 0, 64, 64] } ] }""");
                asset += "#b";
            }

            json.Append(i == 0 ? "" : ",").Append($$"""
                { "name": "I{{i}}", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiImage", "fields": { "sprite": { "asset": "{{asset}}" } } } ] }
                """);
        }

        json.Append("] } ] }");
        File.WriteAllText(Path.Combine(folder, "Fifty.scene.json"), json.ToString());
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        AppInfo.Configure(new AppConfig { ResourcesPath = folder });
        scene = Template.FromFile(Path.Combine(folder, "Fifty.scene.json"));
        if (Load(true) != 50 || Load(false) != 50)
            throw new InvalidOperationException("the scene did not show its 50 images");
    }

    static byte[] Picture(int size, int seed)
    {
        var rgba = new byte[size * size * 4];
        var random = new Random(seed);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                int cx = x % 64 - 32, cy = y % 64 - 32;
                var inside = cx * cx + cy * cy < 28 * 28;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) =
                    ((byte)(x / 4 + seed), (byte)(y / 4), (byte)(inside ? 200 + random.Next(8) : 0), (byte)(inside ? 255 : 0));
            }
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetStore.DecodeImagesAhead = true;
        EngineRuntime.Shutdown();
        AppInfo.Reset();
        Directory.Delete(folder, recursive: true);
    }

    int Load(bool ahead)
    {
        AssetStore.DecodeImagesAhead = ahead;
        AssetStore.ClearCache();
        World.LoadScene(scene);
        // One frame: the new images are laid out (the old scene let go of its images at the load).
        EngineRuntime.Step();
        return World.Find("Canvas")!.GetComponentsInChildren<UiImage>().Count(i => i.Sprite?.Texture.Pixels is not null);
    }

    /// <summary>As before: the general managed decoder, one image at a time.</summary>
    [Benchmark(Baseline = true)]
    public int GeneralDecoderOneAtATime()
    {
        ImageDecoder.PngThroughGeneralDecoder = true;
        try
        {
            return Load(false);
        }
        finally
        {
            ImageDecoder.PngThroughGeneralDecoder = false;
        }
    }

    [Benchmark]
    public int OneAtATime() => Load(false);

    [Benchmark]
    public int DecodedAhead() => Load(true);
}
