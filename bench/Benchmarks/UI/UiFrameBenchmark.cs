using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// One UI frame: 2,000 images and 500 labels of 20 characters in 500 cells (four images under each
/// label), 1% of them changing per frame; layout, rebuild of the dirty ones, a pointer raycast and the
/// draw list.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    const int Cells = 500;
    readonly List<UiImage> images = new();
    readonly List<UiLabel> labels = new();
    int frame;

    /// <summary>Batches in the last draw list (printed once by the setup for the report).</summary>
    public static int Batches;

    [GlobalSetup]
    public void Setup()
    {
        var canvas = UiCellGrid.Boot();
        // Labels draw from a font atlas of their own, so images and labels are two kinds of batch.
        var font = new UiFont("Atlas", new UiCellGrid.OwnAtlas());
        UiCellGrid.AddCells(canvas.Spatial, Cells, font, images, labels);

        UiSystem.UseMouse = false;
        EngineRuntime.Step();
        Batches = UiSystem.DrawList.Batches.Count;
        Console.WriteLine($"// draw list: {UiSystem.DrawList.Batches.Count} batches, {UiSystem.DrawList.VertexCount} vertices, {UiSystem.Drawn.Count} graphics");
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        UiCellGrid.ChangeOnePercent(images, labels, frame);
        UiSystem.RunPass();
        UiSystem.InjectMove(new Vector2(frame % 1280, frame * 7 % 720));
        return UiSystem.DrawList.Batches.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
