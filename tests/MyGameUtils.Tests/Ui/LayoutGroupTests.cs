/*
 * Checks the components that place children or size objects: the grid and circle layouts, the
 * parent and scale fits, the preferred-size query and the image that follows a text. A test builds
 * a small tree of rectangles, sets properties, then triggers the layout either by a direct call
 * such as Rebuild or ResetSize or by stepping a frame, and compares positions or sizes. Inset and
 * FarInset turn a child's local position into distances from its parent's edges, so the expected
 * numbers read as padding plus cells plus gaps.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public class LayoutGroupTests : UiFixture
{
    /// <summary>A child's insets from its parent's left and top edges.</summary>
    static Vector2 Inset(UiRect c)
    {
        var pr = ((UiRect)c.Parent!).Rect;
        var lp = c.LocalPosition;
        var r = c.Rect;
        return new Vector2(lp.X + r.XMin - pr.XMin, pr.YMax - (lp.Y + r.YMax));
    }

    /// <summary>A child's insets from its parent's right and bottom edges.</summary>
    static Vector2 FarInset(UiRect c)
    {
        var pr = ((UiRect)c.Parent!).Rect;
        var lp = c.LocalPosition;
        var r = c.Rect;
        return new Vector2(pr.XMax - (lp.X + r.XMax), lp.Y + r.YMin - pr.YMin);
    }

    (MGridLayoutGroup Group, List<UiRect> Children) Grid(int children, Vector2 size)
    {
        // The children start at 10 x 10, so a later size equal to the cell size shows that the
        // layout wrote it.
        var r = Child("Grid", Vector2.Zero, size);
        var g = r.Owner.AddComponent<MGridLayoutGroup>();
        var list = Enumerable.Range(0, children).Select(i => Child("C" + i, Vector2.Zero, new Vector2(10, 10), r)).ToList();
        return (g, list);
    }

    /// <summary>
    /// Seven cells at three to a row make rows of 3, 3 and 1. The padding is given as left, right,
    /// top, bottom, and all four values differ so that a mix-up between sides shows.
    /// </summary>
    MGridLayoutGroup Flow7()
    {
        var (g, _) = Grid(7, new Vector2(500, 500));
        g.fixedCount = 3;
        g.cellSize = new Vector2(100, 50);
        g.space = new Vector2(10, 5);
        g.padding = new UiPadding(20, 7, 10, 3);
        return g;
    }

    /// <summary>
    /// Columns are 100 + 10 = 110 apart from the left padding of 20, and rows 50 + 5 = 55 apart
    /// from the top padding of 10. The seventh cell opens the third row at 10 + 2 * 55 = 120.
    /// </summary>
    [Fact]
    public void A_horizontal_flow_wraps_after_the_fixed_count()
    {
        var g = Flow7();
        g.Rebuild();
        var cells = Enumerable.Range(0, 7).Select(i => Inset((UiRect)g.Spatial.GetChild(i))).ToArray();
        Assert.Equal(
            [new(20, 10), new(130, 10), new(240, 10), new(20, 65), new(130, 65), new(240, 65), new(20, 120)],
            cells);
        Assert.Equal(new Vector2(100, 50), ((UiRect)g.Spatial.GetChild(6)).Size);
        // Width is 20 + 3 * 100 + 2 * 10 = 340 and height 10 + 3 * 50 + 2 * 5 = 170. The wrap size
        // then adds the right and bottom padding.
        Assert.Equal(new Vector2(340 + 7, 170 + 3), g.wrapSize);
    }

    /// <summary>
    /// The fitted size stops at the far edge of the last cell, 340 x 170, so it is smaller than
    /// wrapSize by the right and bottom padding.
    /// </summary>
    [Fact]
    public void Fitting_sizes_the_group_with_the_start_padding_only()
    {
        var g = Flow7();
        g.IsContentSizeFitH = g.IsContentSizeFitV = true;
        g.Rebuild();
        Assert.Equal(new Vector2(340, 170), g.rectTransform.SizeDelta);
    }

    /// <summary>
    /// From this corner the right padding of 6 and the bottom padding of 8 apply. Each cell is 40 +
    /// 5 = 45 above the one before: 8, 53, 98, 143.
    /// </summary>
    [Fact]
    public void A_column_from_the_bottom_right_stacks_upward_on_the_right_edge()
    {
        var (g, children) = Grid(4, new Vector2(300, 400));
        g.arrangement = MGridLayoutGroup.Arrangement.Vertical;
        g.startCorner = MGridLayoutGroup.StartCorner.BottomRight;
        g.cellSize = new Vector2(50, 40);
        g.space = new Vector2(0, 5);
        g.padding = new UiPadding(0, 6, 0, 8);
        g.Rebuild();
        Assert.Equal([new(6, 8), new(6, 53), new(6, 98), new(6, 143)], children.Select(FarInset));
    }

    /// <summary>
    /// The spare room is 400 - 310 = 90 across and 200 - 50 = 150 down. Right and bottom alignments
    /// get half of it, 45 and 75, the same as centring, and not the full 90 and 150.
    /// </summary>
    [Theory]
    [InlineData(MGridLayoutGroup.ChildAlignmentEnum.TopCenter, 45f, 0f)]
    [InlineData(MGridLayoutGroup.ChildAlignmentEnum.TopRight, 45f, 0f)]
    [InlineData(MGridLayoutGroup.ChildAlignmentEnum.BottomLeft, 0f, 75f)]
    [InlineData(MGridLayoutGroup.ChildAlignmentEnum.BottomRight, 45f, 75f)]
    [InlineData(MGridLayoutGroup.ChildAlignmentEnum.TopLeft, 0f, 0f)]
    public void Alignment_centres_the_block_even_for_the_far_sides(MGridLayoutGroup.ChildAlignmentEnum alignment, float x, float y)
    {
        // Three active cells of 100x50 with gaps of 5 in a 400x200 group: 310 x 50 of block.
        var (g, children) = Grid(4, new Vector2(400, 200));
        // An inactive child takes no cell; counted in, it would make the block 415 wide and change
        // the offsets.
        children[3].Owner.SetActive(false);
        g.arrangement = MGridLayoutGroup.Arrangement.Horizontal;
        g.cellSize = new Vector2(100, 50);
        g.space = new Vector2(5, 5);
        g.ChildAlignment = alignment;
        g.Rebuild();
        Assert.Equal(new Vector2(x, y), Inset(children[0]));
        Assert.Equal(new Vector2(x + 210, y), Inset(children[2]));
    }

    /// <summary>
    /// A width of 450 holds four cells of the default 100 x 100, so the fourth child is still in
    /// the first row and the fifth starts the second. Insets are measured from the top edge, so
    /// they hold even though the fit brings the group's height to 0.
    /// </summary>
    [Fact]
    public void A_flow_without_a_count_wraps_after_as_many_cells_as_fit()
    {
        var (g, children) = Grid(6, new Vector2(450, 300));
        g.IsContentSizeFitV = true;
        g.Rebuild();
        Assert.Equal(new Vector2(300, 0), Inset(children[3]));
        Assert.Equal(new Vector2(0, 100), Inset(children[4]));
        Assert.Equal(0f, g.rectTransform.SizeDelta.Y); // the fit sees no rows
    }

    /// <summary>
    /// Nothing moves on assignment, whether the value is new or not. The second child stays at 100
    /// until Rebuild puts it at 60, so code that changes a property must rebuild afterwards.
    /// </summary>
    [Fact]
    public void Setting_a_property_only_stores_it()
    {
        var (g, children) = Grid(2, new Vector2(450, 300));
        g.Rebuild();
        var before = Inset(children[1]);
        g.cellSize = new Vector2(100, 100); // the current value
        g.cellSize = new Vector2(60, 60);
        Assert.Equal(before, Inset(children[1]));
        g.Rebuild();
        Assert.Equal(new Vector2(60, 0), Inset(children[1]));
    }

    /// <summary>
    /// Children sit 30 degrees apart on a radius of 100, centred on the start direction, here
    /// straight up. Three are at 120, 90 and 60 degrees, so the first is at (-50, 86.6). A fourth
    /// shifts them to 135, 105, 75 and 45, and a frame step is enough for the layout to notice it.
    /// </summary>
    [Fact]
    public void A_circle_spreads_children_symmetrically_about_the_start_direction()
    {
        var r = Child("Circle", Vector2.Zero, new Vector2(300, 300));
        var kids = Enumerable.Range(0, 3).Select(i => Child("K" + i, Vector2.Zero, new Vector2(10, 10), r)).ToList();
        var c = r.Owner.AddComponent<CircleLayoutGroup>();
        c.StartDirection = 1;
        Step();
        Assert.Equal(-50f, kids[0].AnchoredPosition.X, 3);
        Assert.Equal(86.6f, kids[0].AnchoredPosition.Y, 1);
        Assert.Equal(0f, kids[1].AnchoredPosition.X, 3);
        Assert.Equal(100f, kids[1].AnchoredPosition.Y, 3);
        Assert.Equal(50f, kids[2].AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(100, 100), kids[2].Size);

        var added = Child("K3", Vector2.Zero, new Vector2(10, 10), r);
        Step();
        Assert.Equal(100f * MathF.Cos(45f * MathF.PI / 180f), added.AnchoredPosition.X, 3);
    }

    (ContentParentSizeFit Fit, UiRect Grid) Parent(ContentParentSizeFit.LayoutType type)
    {
        var own = Child("Own", Vector2.Zero, new Vector2(200, 100));
        var fit = own.Owner.AddComponent<ContentParentSizeFit>();
        fit.SortType = type;
        // This base value is added to the cells' extent, and is all that remains when the grid is
        // inactive.
        fit.OriginValue = 20;
        var grid = Child("Grid", Vector2.Zero, new Vector2(200, 100), own);
        var g = grid.Owner.AddComponent<UiGridLayoutGroup>();
        g.CellSize = new Vector2(60, 80);
        g.Spacing = new Vector2(4, 10);
        for (var i = 0; i < 5; i++)
            Child("I" + i, Vector2.Zero, new Vector2(10, 10), grid);
        fit.ListenerTrans = grid;
        return (fit, grid);
    }

    /// <summary>
    /// Along the chosen axis the size is the base value plus five cells and four gaps: 20 + 5 * 80
    /// + 4 * 10 = 460 vertically and 20 + 5 * 60 + 4 * 4 = 336 horizontally. The other axis keeps
    /// its 200 or 100.
    /// </summary>
    [Theory]
    [InlineData(ContentParentSizeFit.LayoutType.Vertical, true, 200f, 460f)]
    [InlineData(ContentParentSizeFit.LayoutType.Vertical, false, 200f, 20f)]
    [InlineData(ContentParentSizeFit.LayoutType.Horizontal, true, 336f, 100f)]
    [InlineData(ContentParentSizeFit.LayoutType.Horizontal, false, 20f, 100f)]
    public void The_parent_size_follows_the_active_cells_of_the_grid(ContentParentSizeFit.LayoutType type, bool active, float width, float height)
    {
        var (fit, grid) = Parent(type);
        grid.Owner.SetActive(active);
        fit.ResetSize();
        Assert.Equal(new Vector2(width, height), ((UiRect)fit.Spatial).SizeDelta);
    }

    /// <summary>
    /// Both a null listener and one without a grid layout log an error and leave the size alone
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void A_misconfigured_parent_fit_reports_and_keeps_its_size()
    {
        var (fit, grid) = Parent(ContentParentSizeFit.LayoutType.Vertical);
        fit.ListenerTrans = null;
        fit.ResetSize();
        fit.ListenerTrans = Child("Plain", Vector2.Zero, new Vector2(1, 1));
        fit.ResetSize();
        Assert.Equal(["ListenerTrans is null", $"the {fit.ListenerTrans} Must Attached GridLayoutGroup"], Errors);
        Assert.Equal(new Vector2(200, 100), ((UiRect)fit.Spatial).SizeDelta);
        _ = grid;
    }

    /// <summary>
    /// The scale is target width over original width, so 400 / 200 = 2. A zero original width skips
    /// the division and the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(400f, 200f, 2f)]
    [InlineData(100f, 200f, 0.5f)]
    [InlineData(100f, 0f, 1f)] // no original width: never scaled
    public void Grid_scale_follows_the_target_width(float targetWidth, float originalWidth, float scale)
    {
        var target = Child("Target", Vector2.Zero, new Vector2(targetWidth, 10));
        var fit = Child("Scaled", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<GridScaleFit>();
        fit.TargetRect = target;
        fit.OriginalWidth = originalWidth;
        Step();
        Assert.Equal(scale, fit.Spatial.LocalScale.X);
        // Scaling writes x and y and leaves z at 0; an object that is not scaled keeps its z of 1.
        Assert.Equal(scale == 1f ? 1f : 0f, fit.Spatial.LocalScale.Z);
    }

    /// <summary>
    /// An unconstrained axis answers the preferred size, just like PreferredSize. The minimum
    /// height of 5 must not appear, since the vertical mode is fixed at PreferredSize. The answer
    /// comes from the call itself, with no frame step.
    /// </summary>
    [Theory]
    [InlineData(UiFitMode.MinSize, 15f, 60f)]
    [InlineData(UiFitMode.PreferredSize, 40f, 60f)]
    [InlineData(UiFitMode.Unconstrained, 40f, 60f)]
    public void Content_immediate_answers_min_or_preferred_per_axis(UiFitMode horizontal, float width, float height)
    {
        var r = Child("Box", Vector2.Zero, new Vector2(10, 10));
        var e = r.Owner.AddComponent<UiLayoutElement>();
        e.MinWidth = 15;
        e.PreferredWidth = 40;
        e.MinHeight = 5;
        e.PreferredHeight = 60;
        var fitter = r.Owner.AddComponent<UiContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = UiFitMode.PreferredSize;
        var ci = r.Owner.AddComponent<ContentImmediate>();
        Assert.Equal(new Vector2(width, height), ci.GetPreferredSize());
    }

    /// <summary>
    /// The fitted size is the text's preferred size times its local scale of 0.5, plus a margin of
    /// 16 across and 4 down. Without widthFitter the width stays at 77. Expected sizes are computed
    /// from the label, so they do not depend on font metrics.
    /// </summary>
    [Fact]
    public void The_image_follows_the_text_size_times_its_scale_plus_the_margin()
    {
        var image = Child("Image", Vector2.Zero, new Vector2(77, 10));
        var text = Add<UiLabel>("Text", image);
        text.Spatial.LocalScale = new Vector3(0.5f, 0.5f, 1);
        text.Text = "hello";
        var fit = image.Owner.AddComponent<ImageFitterText>();
        fit.imageRectTrans = image;
        fit.targetText = text;
        Step();
        var preferred = new Vector2(text.PreferredWidth, text.PreferredHeight);
        Assert.Equal(new Vector2(77, preferred.Y * 0.5f + 4), image.SizeDelta);

        fit.widthFitter = true;
        // Called by hand because the frame update reacts to a changed text, not to a changed flag.
        fit.Refresh();
        Assert.Equal(preferred * 0.5f + new Vector2(16, 4), image.SizeDelta);

        text.Text = "hello\nworld";
        Step();
        Assert.Equal(new Vector2(text.PreferredWidth, text.PreferredHeight) * 0.5f + new Vector2(16, 4), image.SizeDelta);
        image.SizeDelta = new Vector2(1, 1); // an unchanged text does not fit again
        Step();
        Assert.Equal(new Vector2(1, 1), image.SizeDelta);
    }

    /// <summary>
    /// The missing text is logged as a single error on the first frame, and nothing is thrown.
    /// </summary>
    [Fact]
    public void The_image_fitter_without_a_text_reports_with_nothing_after_the_colon()
    {
        Child("Image", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<ImageFitterText>();
        Step();
        Assert.Equal(["请检查，目标Text是否为null："], Errors);
    }

    T Add<T>(string name, UiRect parent) where T : Component => Child(name, Vector2.Zero, new Vector2(300, 40), parent).Owner.AddComponent<T>();
}
