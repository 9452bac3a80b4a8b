using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// One UI frame at a growing element count: cells of four images under a label, 25 to a row, so most
/// of a large layout lies below the window. Each frame changes 1% of the elements, 25 of them, or
/// none, or scrolls the whole grid, then runs the UI pass and a pointer raycast. With
/// <see cref="SubtreeBounds"/> off the pass takes the path that visits every object on any move and
/// rebuilds what is out of sight at once, as a reference in the same run.
/// </summary>
[MemoryDiagnoser]
public class UiFrameScaleBenchmark
{
    readonly List<UiImage> images = new();
    readonly List<UiLabel> labels = new();
    UiRect grid = null!;
    int frame;

    [Params(2_500, 5_000, 20_000)]
    public int Images { get; set; }

    [Params(false, true)]
    public bool SubtreeBounds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var canvas = UiCellGrid.Boot();
        UiCellGrid.UseSubtreeBounds(SubtreeBounds);
        var font = new UiFont("Atlas", new UiCellGrid.OwnAtlas());
        grid = UiRect.Create("Grid", canvas.Spatial);
        grid.SizeDelta = new Vector2(1280, 720);
        UiCellGrid.AddCells(grid, Images / 4, font, images, labels);

        UiSystem.UseMouse = false;
        EngineRuntime.Step();
        Console.WriteLine($"// draw list: {UiSystem.DrawList.Batches.Count} batches, {UiSystem.DrawList.VertexCount} vertices, {UiSystem.Drawn.Count} graphics");
    }

    /// <summary>1% of the images recoloured and 1% of the labels with new text.</summary>
    [Benchmark]
    public int OnePercent() => Frame(images.Count / 100, labels.Count / 100);

    /// <summary>20 images recoloured and 5 labels with new text, whatever the total.</summary>
    [Benchmark]
    public int TwentyFive() => Frame(20, 5);

    [Benchmark]
    public int Unchanged() => Frame(0, 0);

    /// <summary>The whole grid moves a little, up and down: every element is placed anew.</summary>
    [Benchmark]
    public int Scrolled()
    {
        grid.AnchoredPosition = new Vector2(0, frame % 2 == 0 ? 3 : 0);
        return Frame(0, 0);
    }

    int Frame(int recolour, int retext)
    {
        frame++;
        for (var i = 0; i < recolour; i++)
            images[(int)(((long)frame * recolour + i) * 7 % images.Count)].Color = new ColorF((frame & 7) / 8f, 0.5f, 0.5f, 1f);
        for (var i = 0; i < retext; i++)
            labels[(int)(((long)frame * retext + i) * 13 % labels.Count)].Text = "Item " + (frame % 10000).ToString("D4") + " 等级一二三四五";
        UiSystem.RunPass();
        UiSystem.InjectMove(new Vector2(frame % 1280, frame * 7 % 720));
        return UiSystem.DrawList.Batches.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
