using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// One label's text changing each frame: alone on the canvas; in a vertical group of five labels sized
/// by their text (the group laid out again); and among 5,000 such labels in 1,000 groups, most below
/// the window. With <see cref="SubtreeBounds"/> off the pass re-lays and measures as it did before
/// cached answers and visits every object on any move, as a reference in the same run. The setup
/// prints the texts measured per change.
/// </summary>
[MemoryDiagnoser]
public class UiInvalidationBenchmark
{
    readonly List<UiLabel> labels = new();
    UiLabel changing = null!;
    int frame;

    [Params(1, 5, 5_000)]
    public int Labels { get; set; }

    [Params(false, true)]
    public bool SubtreeBounds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var canvas = UiCellGrid.Boot();
        UiCellGrid.UseSubtreeBounds(SubtreeBounds);
        var font = new UiFont("Atlas", new UiCellGrid.OwnAtlas());
        if (Labels == 1)
        {
            var r = UiRect.Create("Label", canvas.Spatial);
            r.SizeDelta = new Vector2(200, 30);
            labels.Add(NewLabel(r, font, 0));
        }
        else
        {
            for (var g = 0; g < Labels / 5; g++)
            {
                var group = UiRect.Create("Group" + g, canvas.Spatial);
                group.SizeDelta = new Vector2(120, 150);
                group.AnchoredPosition = new Vector2(-580 + g % 10 * 128, 280 - g / 10 * 160);
                var v = group.Owner.AddComponent<UiVerticalLayoutGroup>();
                v.ChildControlWidth = v.ChildControlHeight = true;
                v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
                for (var i = 0; i < 5; i++)
                    labels.Add(NewLabel(UiRect.Create("Label" + i, group), font, g * 5 + i));
            }
        }

        // The one that changes sits in the first group, in the window.
        changing = labels[Math.Min(2, labels.Count - 1)];
        UiSystem.UseMouse = false;
        EngineRuntime.Step();
        Frame();
        Console.WriteLine($"// {Labels} labels, subtree bounds {SubtreeBounds}: {UiSystem.Current.LastTextMeasureCount} texts measured, {UiSystem.LastLayoutCount} layout controllers run, {UiSystem.Current.LastVisitedCount} objects visited per change");
    }

    static UiLabel NewLabel(UiRect r, UiFont font, int i)
    {
        var label = r.Owner.AddComponent<UiLabel>();
        label.Font = font;
        label.FontSize = 12;
        label.Wrap = false;
        label.Text = "Label " + i;
        return label;
    }

    /// <summary>The label's text changes width every frame, so a group above it is laid out again.</summary>
    [Benchmark]
    public int Frame()
    {
        frame++;
        changing.Text = frame % 2 == 0 ? "Short" : "A longer text";
        UiSystem.RunPass();
        return UiSystem.DrawList.Batches.Count;
    }

    /// <summary>The label's text changes but not its size (the same glyphs in another order), as a counter does.</summary>
    [Benchmark]
    public int SameSize()
    {
        frame++;
        changing.Text = frame % 2 == 0 ? "Score 1234" : "Score 4321";
        UiSystem.RunPass();
        return UiSystem.DrawList.Batches.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
