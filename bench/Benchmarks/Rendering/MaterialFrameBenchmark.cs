using System.Numerics;
using BenchmarkDotNet.Attributes;
using Benchmarks.UI;
using Engine;
using Engine.UI;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of one UI frame with 2,000 images drawn through one shared non-default material (a
/// rounded-rectangle shader with its two parameters) and 500 labels, 1% of them changing per frame:
/// rebuild of the dirty ones and the draw list batched by texture and material.
/// </summary>
[MemoryDiagnoser]
public class MaterialFrameBenchmark
{
    const int Cells = 500;
    readonly List<UiImage> images = new();
    readonly List<UiLabel> labels = new();
    int frame;

    /// <summary>Whether the images draw through the shared shader material or the default one.</summary>
    [Params(false, true)]
    public bool SharedMaterial;

    [GlobalSetup]
    public void Setup()
    {
        var canvas = UiCellGrid.Boot();
        var rounded = new UiMaterial("Unlit/CircleRect");
        rounded.SetFloat("_RadiusScale", 1f);
        rounded.SetFloat("_RadiusRatio", 0.4f);
        UiCellGrid.AddCells(canvas.Spatial, Cells, null, images, labels, image =>
        {
            if (SharedMaterial)
                image.Material = rounded;
        });

        UiSystem.UseMouse = false;
        EngineRuntime.Step();
        Console.WriteLine($"// shared material {SharedMaterial}: {UiSystem.DrawList.Batches.Count} batches ({string.Join(", ", UiSystem.DrawList.Batches.Select(b => b.Material.Shader).Distinct())}), {UiSystem.DrawList.VertexCount} vertices, {UiSystem.Drawn.Count} graphics");
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        UiCellGrid.ChangeOnePercent(images, labels, frame);
        UiSystem.RunPass();
        return UiSystem.DrawList.Batches.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
