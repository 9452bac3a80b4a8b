/*
 * Times UiSystem.RunLayoutQueue alone after one small change to a nested layout. Setup builds the
 * grid, runs one engine step to settle it, then tries both kinds of change once and prints how
 * many controllers ran. Each benchmark advances the shared frame counter to pick its target, makes
 * its change and returns LastLayoutCount.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// The layout step over a grid of 1,000 cells, each a horizontal group of two sized children: with
/// one child's size changed only that cell's layout runs; with a cell switched off the grid (and so
/// every cell) runs, for comparison.
/// </summary>
[MemoryDiagnoser]
public class GridLayoutBenchmark
{
    const int Cells = 1_000;
    readonly List<UiLayoutElement> sized = new();
    readonly List<UiRect> cells = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        UiSystem.UseMouse = false;
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        var gridRect = UiRect.Create("Grid", canvas.Spatial);
        gridRect.SizeDelta = new Vector2(1280, 720);
        var grid = gridRect.Owner.AddComponent<UiGridLayoutGroup>();
        grid.CellSize = new Vector2(30, 20);
        grid.Constraint = UiGridConstraint.FixedColumnCount;
        // 1,000 cells in 40 columns make 25 rows, 1200 × 500 units before any spacing, inside the
        // 1280 × 720 grid.
        grid.ConstraintCount = 40;
        for (var i = 0; i < Cells; i++)
        {
            var cell = UiRect.Create("Cell" + i, gridRect);
            var h = cell.Owner.AddComponent<UiHorizontalLayoutGroup>();
            h.ChildForceExpandWidth = false;
            for (var k = 0; k < 2; k++)
            {
                var child = UiRect.Create("Part" + k, cell);
                var e = child.Owner.AddComponent<UiLayoutElement>();
                e.PreferredWidth = 10;
                e.PreferredHeight = 20;
                sized.Add(e);
            }

            cells.Add(cell);
        }

        EngineRuntime.Step();
        sized[500].PreferredWidth = 12;
        UiSystem.RunLayoutQueue();
        Console.WriteLine($"// one cell changed: {UiSystem.LastLayoutCount} layout controller(s) ran");
        cells[500].Owner.SetActive(false);
        UiSystem.RunLayoutQueue();
        Console.WriteLine($"// a cell switched off: {UiSystem.LastLayoutCount} layout controller(s) ran");
        // Switching the cell back on and draining the queue starts the timing with all cells
        // active.
        cells[500].Owner.SetActive(true);
        UiSystem.RunLayoutQueue();
    }

    [Benchmark]
    public int OneCellChanged()
    {
        frame++;
        // 37 shares no factor with the 2,000 elements, so successive calls spread over the grid:
        // 37, 74, 111.
        var e = sized[frame * 37 % sized.Count];
        // The width must really change to cause work; element 500, left at 12 by Setup, goes to 10
        // first.
        e.PreferredWidth = e.PreferredWidth == 10 ? 14 : 10;
        UiSystem.RunLayoutQueue();
        return UiSystem.LastLayoutCount;
    }

    [Benchmark]
    public int CellSwitchedOff()
    {
        frame++;
        var cell = cells[frame * 37 % cells.Count].Owner;
        // This toggles: the first 1,000 calls switch each cell off once, and the next 1,000 switch
        // them on again.
        cell.SetActive(!cell.ActiveSelf);
        UiSystem.RunLayoutQueue();
        return UiSystem.LastLayoutCount;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
