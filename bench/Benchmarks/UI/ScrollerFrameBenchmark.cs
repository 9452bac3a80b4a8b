/*
 * Times an engine step plus a pointer move while a long vertical list scrolls. Setup connects a
 * scroll view, its content rectangle and a UIScroller, and gives the scroller a Window that fills
 * its rows. Frame only moves the content; the scroll view's value-changed event carries the move
 * to the scroller. Window.FreshScrollItem then takes an item from the scroller's unused queue, or
 * builds one from the template, and adds it to the scroller's live list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A whole engine frame while a <see cref="UIScroller"/> list scrolls by one row per frame: the scroll
/// view's late pass and value-changed event, the scroller recycling a row, the layout and rebuild
/// steps, a pointer raycast and the draw list. The scrolling stays in a band of 900 rows in the
/// middle of the list, so every row count sees the same work per frame; the row texts come from a
/// table so that the logic's own string building does not count.
/// </summary>
[MemoryDiagnoser]
public class ScrollerFrameBenchmark
{
    /// <summary>
    /// Distance from one row's top to the next: 60 of cell height plus 4 of padding.
    /// </summary>
    const int Pitch = 64;
    const int Band = 900;

    [Params(1_000, 100_000, 1_000_000)]
    public int Rows;

    UiRect content = null!;
    int start;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        UiSystem.UseMouse = false;
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        var frame = UiRect.Create("List", canvas.Spatial);
        frame.SizeDelta = new Vector2(1000, 600);
        frame.Owner.AddComponent<UiImage>();
        frame.Owner.AddComponent<UiRectMask>();
        var view = frame.Owner.AddComponent<UiScrollView>();
        view.Horizontal = false;
        view.Inertia = false;
        content = UiRect.Create("Content", frame);
        // Anchored at the parent's top left, the content shows row 0 at y = 0, and a larger y
        // moves it up to later rows.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(1000, 0);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;

        var scroller = content.Owner.AddComponent<UIScroller>();
        scroller._movement = UIScroller.Arrangement.Vertical;
        scroller.cellHeight = Pitch - 4;
        scroller.cellPadiding = 4;
        scroller.viewCount = 12;
        scroller._content = content;
        scroller.ScrollView = view;
        var window = new Window(scroller, content, Template(frame));
        view.OnValueChanged.AddListener(scroller.OnValueChange);
        scroller.Init(window, Rows);

        // With 1,000 rows the band starts at 500 - 450 = 50 and ends at row 949; the clamp to 0
        // matters only for lists shorter than the band.
        start = Math.Max(0, Rows / 2 - Band / 2);
        content.AnchoredPosition = new Vector2(0, start * Pitch);
        for (var i = 0; i < 3; i++)
            EngineRuntime.Step();
        Console.WriteLine($"// {Rows} rows: {scroller._itemList.Count} items alive, {UiSystem.Drawn.Count} graphics drawn, {UiSystem.LastCulledCount} culled");
    }

    /// <summary>
    /// Builds the row that new items are made from. It is left inactive so that it is not drawn
    /// itself, which is why FreshScrollItem has to activate what it gets from GetNewObj.
    /// </summary>
    static SceneObject Template(UiRect parent)
    {
        var row = UiRect.Create("Row", parent);
        row.AnchorMin = new Vector2(0, 1);
        // Anchors spanning the parent's top edge, with a zero width delta, make the row as wide as
        // its parent.
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0, 1);
        row.SizeDelta = new Vector2(0, Pitch - 4);
        row.Owner.AddComponent<UiImage>();
        var label = UiRect.Create("Label", row);
        label.SizeDelta = new Vector2(600, 40);
        label.Owner.AddComponent<UiLabel>().FontSize = 24;
        var button = UiRect.Create("Button", row);
        button.SizeDelta = new Vector2(150, 44);
        button.AnchoredPosition = new Vector2(400, 0);
        button.Owner.AddComponent<UiImage>();
        button.Owner.AddComponent<TriggerButton>();
        var view = row.Owner.AddComponent<UIViewBase>();
        // This key must match the one FreshScrollItem passes to GetCommon.
        view.ObjList.Add(new ViewBindItem("Label", label.Owner));
        row.Owner.SetActive(false);
        return row.Owner;
    }

    [Benchmark]
    public int Frame()
    {
        // After step 899 the list jumps back to the start of the band, so one call in 900 replaces
        // all visible rows instead of one.
        step = (step + 1) % Band;
        content.AnchoredPosition = new Vector2(0, (start + step) * Pitch);
        EngineRuntime.Step();
        UiSystem.InjectMove(new Vector2(640, 200 + step % 300));
        return UiSystem.DrawList.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();

    sealed class Window(UIScroller scroller, UiRect content, SceneObject template) : IScrollWindow
    {
        static readonly string[] Texts = Enumerable.Range(0, 64).Select(i => "Row " + i + " · 名称").ToArray();

        public void FreshScrollItem(int n)
        {
            ItemIndex item;
            // Reused items already have their view active and their scroller set, so only the
            // index and text below need refreshing.
            if (scroller._unUsedQueue.Count > 0)
                item = scroller._unUsedQueue.Dequeue();
            else
            {
                item = new ItemIndex { View = scroller.GetNewObj(content, template) };
                item.View!.Owner.SetActive(true);
                item.Scroller = scroller;
            }

            item.Index = n;
            // The mask wraps the row number into the 64 prepared texts: row 130 shows text 2.
            item.View!.GetCommon<UiLabel>("Label")!.Text = Texts[n & 63];
            scroller._itemList.Add(item);
        }

        /// <summary>
        /// Window holds no changing state of its own, so there is nothing to reset.
        /// </summary>
        public void Reset()
        {
        }
    }
}
