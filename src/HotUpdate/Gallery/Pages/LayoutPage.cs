/*
 * Build instantiates the LayoutPage template, looks up five layout groups by name and passes them
 * to a LayoutDriver on the page root. The driver's AddOne is the one place that creates items:
 * Build calls it five times for a first filling, and the Add button calls it once per click. Count
 * numbers the items and decides their colour, their size and which groups still accept one.
 */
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
        // The panels and their groups' settings come from the template; the page only fills the groups.
        var view = GalleryTemplates.Get("LayoutPage").Instantiate(root.Spatial).GetComponent<UIViewBase>()!;
        var driver = root.AddComponent<LayoutDriver>();
        driver.Setup(
            view.GetCommon<UiHorizontalLayoutGroup>("Horizontal")!,
            view.GetCommon<UiVerticalLayoutGroup>("Vertical")!,
            view.GetCommon<UiGridLayoutGroup>("Grid")!,
            view.GetCommon<MGridLayoutGroup>("Flow")!,
            view.GetCommon<CircleLayoutGroup>("Circle")!);
        // Has to follow Setup, because AddOne uses the group fields without a null check.
        for (var i = 0; i < 5; i++)
            driver.AddOne();
        view.GetCommon<UiButton>("Add")!.OnClick.AddListener(driver.AddOne);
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
            // n is the count before this item, so names and colours start at 0 while the visible
            // caption shows n + 1.
            var n = Count++;
            var colour = Boxes[n % Boxes.Length];
            // The row takes only the first six boxes; the column, grid and flow grow with every
            // call.
            if (n < 6)
            {
                var box = GalleryUi.Image(UiRect.Create("Box" + n, horizontal!.Rect), colour);
                var e = box.Owner.AddComponent<UiLayoutElement>();
                // Widths cycle through 14, 22 and 30, heights through 40, 60, 80 and 100, so the
                // group has uneven children to arrange; n = 5 gives 30 by 60.
                e.PreferredWidth = 14 + n % 3 * 8;
                e.PreferredHeight = 40 + n % 4 * 20;
            }

            var line = UiRect.Create("Line" + n, vertical!.Rect);
            GalleryUi.Image(line, colour);
            GalleryUi.Label(GalleryUi.Fill("Text", line, 6, 6, 2, 2), "条目 item " + (n + 1), 20);
            line.Owner.AddComponent<UiLayoutElement>().PreferredHeight = 30;

            GalleryUi.Image(UiRect.Create("Cell" + n, grid!.Rect), colour);
            GalleryUi.Image(UiRect.Create("Flow" + n, flow!.Spatial), colour);
            // The flow grid is rebuilt explicitly, after its new child is in place so that the
            // child is counted.
            flow.Rebuild();
            // The circle stops at nine dots.
            if (n < 9)
                GalleryUi.Image(UiRect.Create("Dot" + n, circle!.Spatial), colour);
        }
    }
}
