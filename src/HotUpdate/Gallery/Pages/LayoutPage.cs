using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The layout groups side by side: the engine's line and grid groups, and the flow grid and circle of the library.</summary>
public sealed class LayoutPage : IGalleryPage
{
    static readonly ColorF[] Boxes =
    [
        new(0.3f, 0.5f, 0.85f, 1f), new(0.35f, 0.7f, 0.55f, 1f), new(0.75f, 0.4f, 0.6f, 1f), new(0.5f, 0.45f, 0.8f, 1f),
    ];

    public string Name => "layout";

    public string Title => "布局 · layout groups";

    public void Build(SceneObject root)
    {
        var page = (UiRect)root.Spatial;
        var add = GalleryUi.At("Add", page, 24, 8, 260, 40);
        var row = GalleryUi.Fill("Panels", page, 16, 16, 60, 16);
        var panels = row.Owner.AddComponent<UiHorizontalLayoutGroup>();
        panels.Spacing = 12;
        panels.ChildForceExpandWidth = panels.ChildForceExpandHeight = true;

        var horizontal = Panel(row, "Horizontal").Owner.AddComponent<UiHorizontalLayoutGroup>();
        horizontal.Padding = new UiPadding(8, 8, 8, 8);
        horizontal.Spacing = 6;
        horizontal.ChildForceExpandHeight = false;
        horizontal.ChildForceExpandWidth = false;
        horizontal.ChildAlignment = UiChildAlignment.MiddleCenter;

        var vertical = Panel(row, "Vertical").Owner.AddComponent<UiVerticalLayoutGroup>();
        vertical.Padding = new UiPadding(8, 8, 8, 8);
        vertical.Spacing = 6;
        vertical.ChildForceExpandHeight = false;

        var grid = Panel(row, "Grid").Owner.AddComponent<UiGridLayoutGroup>();
        grid.Padding = new UiPadding(8, 8, 8, 8);
        grid.CellSize = new Vector2(44, 44);
        grid.Spacing = new Vector2(6, 6);
        grid.Constraint = UiGridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;

        // The flow grid centres against its size delta, so it gets a rectangle of a fixed size.
        var flowRect = GalleryUi.At("Flow", Panel(row, "MGrid flow"), 0, 0, 232, 400);
        var flow = flowRect.Owner.AddComponent<MGridLayoutGroup>();
        flow.fixedCount = 3;
        flow.cellSize = new Vector2(52, 40);
        flow.space = new Vector2(8, 8);
        flow.padding = new UiPadding(10, 10, 10, 10);
        flow.ChildAlignment = MGridLayoutGroup.ChildAlignmentEnum.TopCenter;

        var circleRect = Panel(row, "Circle");
        var circle = circleRect.Owner.AddComponent<CircleLayoutGroup>();
        circle.Radius = 80;
        circle.AngleDelta = 30;
        circle.StartDirection = 1;
        circle.ChildSize = new Vector2(36, 36);

        var driver = root.AddComponent<LayoutDriver>();
        driver.Setup(horizontal, vertical, grid, flow, circle);
        for (var i = 0; i < 5; i++)
            driver.AddOne();
        GalleryUi.Button(add, "添加 Add one", driver.AddOne, 24);
    }

    /// <summary>A captioned panel; returns the area under the caption that the group fills.</summary>
    static UiRect Panel(UiRect row, string caption)
    {
        var panel = UiRect.Create(caption, row);
        GalleryUi.Image(panel, GalleryUi.Panel);
        GalleryUi.Label(GalleryUi.At("Caption", panel, 10, 6, 220, 30), caption, 22);
        return GalleryUi.Fill("Area", panel, 0, 0, 40, 0);
    }

    /// <summary>Adds one item to every panel, as a game adds entries to its screens.</summary>
    public sealed class LayoutDriver : Component
    {
        UiHorizontalLayoutGroup? horizontal;
        UiVerticalLayoutGroup? vertical;
        UiGridLayoutGroup? grid;
        MGridLayoutGroup? flow;
        CircleLayoutGroup? circle;

        public int Count { get; private set; }

        public void Setup(UiHorizontalLayoutGroup h, UiVerticalLayoutGroup v, UiGridLayoutGroup g, MGridLayoutGroup f, CircleLayoutGroup c)
        {
            (horizontal, vertical, grid, flow, circle) = (h, v, g, f, c);
        }

        public void AddOne()
        {
            var n = Count++;
            var colour = Boxes[n % Boxes.Length];
            if (n < 6)
            {
                var box = GalleryUi.Image(UiRect.Create("Box" + n, horizontal!.Rect), colour);
                var e = box.Owner.AddComponent<UiLayoutElement>();
                e.PreferredWidth = 14 + n % 3 * 8;
                e.PreferredHeight = 40 + n % 4 * 20;
            }

            var line = UiRect.Create("Line" + n, vertical!.Rect);
            GalleryUi.Image(line, colour);
            GalleryUi.Label(GalleryUi.Fill("Text", line, 6, 6, 2, 2), "条目 item " + (n + 1), 20);
            line.Owner.AddComponent<UiLayoutElement>().PreferredHeight = 30;

            GalleryUi.Image(UiRect.Create("Cell" + n, grid!.Rect), colour);
            GalleryUi.Image(UiRect.Create("Flow" + n, flow!.Spatial), colour);
            flow.Rebuild();
            if (n < 9)
                GalleryUi.Image(UiRect.Create("Dot" + n, circle!.Spatial), colour);
        }
    }
}
