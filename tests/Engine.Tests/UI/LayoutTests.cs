/*
 * Checks how layout groups, grids and size fitters measure and place child rectangles, and how
 * little of that work is repeated after a change. Tests build a container with Container, fill it
 * with Child or Item, run a frame with Step and compare InParent, which gives positions as insets
 * from the parent's top-left corner. Layout happens late in the frame, so sizes read before the
 * Step are still the old ones unless a rebuild is forced. UiSystem.LastLayoutCount tells how many
 * layout roots the last pass ran.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiTest
{
    /// <summary>A child's rectangle as insets from its parent's left and top edges, with its size.</summary>
    static (float X, float Y, float W, float H) InParent(UiRect c)
    {
        var pr = ((UiRect)c.Parent!).Rect;
        var lp = c.LocalPosition;
        var r = c.Rect;
        // Local coordinates grow upwards and Rect is relative to the object's own pivot, so the
        // top inset is the parent's top minus the child's top. In a parent 300 high with a centred
        // pivot the top is at 150, and a child whose top edge is at 130 has an inset of 20.
        return (lp.X + r.XMin - pr.XMin, pr.YMax - (lp.Y + r.YMax), r.Width, r.Height);
    }

    UiRect Container(Vector2 size) => Child("Group", Vector2.Zero, size);

    UiRect Item(UiRect parent, float preferredWidth, float preferredHeight, string name = "Item")
    {
        // The starting size of 20 by 20 differs from the preferred sizes used in the tests, so a
        // child still at 20 has not been sized by its group.
        var r = Child(name, Vector2.Zero, new Vector2(20, 20), parent);
        var e = r.Owner.AddComponent<UiLayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        return r;
    }

    /// <summary>
    /// Padding leaves 180 by 280 of the 200 by 300 group. Stacked with spacing 5, the children are
    /// 30 + 5 + 40 = 75 high, so centring starts them at 20 + (280 - 75) / 2 = 122.5. With
    /// expansion the 205 left over are shared equally, 102.5 each, giving 132.5 and 142.5. Where
    /// sizes are kept, the stack is 20 + 5 + 20 = 45 high and starts at 20 + 117.5 = 137.5.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, UiChildAlignment, float[]> LineCases => new()
    {
        // kind, control size, force expand, vertical, alignment, expected x, y, w, h of both children
        { "vertical, sized, top-left", true, false, true, UiChildAlignment.UpperLeft, [10, 20, 50, 30, 10, 55, 50, 40] },
        { "vertical, sized, centred", true, false, true, UiChildAlignment.MiddleCenter, [75, 122.5f, 50, 30, 75, 157.5f, 50, 40] },
        { "vertical, expanded", true, true, true, UiChildAlignment.UpperLeft, [10, 20, 180, 132.5f, 10, 157.5f, 180, 142.5f] },
        { "horizontal, sized", true, false, false, UiChildAlignment.UpperLeft, [10, 20, 50, 30, 65, 20, 50, 40] },
        { "horizontal, lower-right", true, false, false, UiChildAlignment.LowerRight, [85, 270, 50, 30, 140, 260, 50, 40] },
        { "vertical, sizes kept, centred", false, false, true, UiChildAlignment.MiddleCenter, [90, 137.5f, 20, 20, 90, 162.5f, 20, 20] },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Line_groups_place_children_by_padding_spacing_alignment_and_size_control(
        string kind, bool control, bool expand, bool vertical, UiChildAlignment alignment, float[] expected)
    {
        // The text only names the case in the test report; the discard counts as a use of the
        // parameter.
        _ = kind;
        var group = Container(new Vector2(200, 300));
        UiHorizontalOrVerticalLayoutGroup g = vertical
            ? group.Owner.AddComponent<UiVerticalLayoutGroup>()
            : group.Owner.AddComponent<UiHorizontalLayoutGroup>();
        // The order is left, right, top, bottom. The zero at the bottom is why the lower-right
        // case ends exactly at 300: 270 + 30 and 260 + 40.
        g.Padding = new UiPadding(10, 10, 20, 0);
        g.Spacing = 5;
        g.ChildAlignment = alignment;
        g.ChildControlWidth = g.ChildControlHeight = control;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = expand;
        // The preferred heights differ, 30 and 40, so swapped children or a size taken from the
        // wrong one would show.
        var a = Item(group, 50, 30, "A");
        var b = Item(group, 50, 40, "B");
        Step();

        Assert.Equal((expected[0], expected[1], expected[2], expected[3]), InParent(a));
        Assert.Equal((expected[4], expected[5], expected[6], expected[7]), InParent(b));
    }

    /// <summary>
    /// The width left of the padding is 295, and five cells need 5 * 50 + 4 * 10 = 290, so all fit
    /// in one row. Two columns make a block of 110 by 130; centred, it starts at 5 + (295 - 110) /
    /// 2 = 97.5 and 10 + (290 - 130) / 2 = 90. The start corner changes the order of filling, not
    /// the place of the block: from the lower right, the first cell is at (65, 100) and the fifth
    /// at (65, 10).
    /// </summary>
    public static TheoryData<string, UiGridConstraint, UiGridCorner, UiGridAxis, UiChildAlignment, float[]> GridCases => new()
    {
        // 5 cells of 50x40, spacing (10, 5), padding left 5 and top 10, in a 300x300 group: x, y of each cell.
        { "as many as fit", UiGridConstraint.Flexible, UiGridCorner.UpperLeft, UiGridAxis.Horizontal, UiChildAlignment.UpperLeft, [5, 10, 65, 10, 125, 10, 185, 10, 245, 10] },
        { "two columns", UiGridConstraint.FixedColumnCount, UiGridCorner.UpperLeft, UiGridAxis.Horizontal, UiChildAlignment.UpperLeft, [5, 10, 65, 10, 5, 55, 65, 55, 5, 100] },
        { "two columns from lower right", UiGridConstraint.FixedColumnCount, UiGridCorner.LowerRight, UiGridAxis.Horizontal, UiChildAlignment.UpperLeft, [65, 100, 5, 100, 65, 55, 5, 55, 65, 10] },
        { "two rows, columns first", UiGridConstraint.FixedRowCount, UiGridCorner.UpperLeft, UiGridAxis.Vertical, UiChildAlignment.UpperLeft, [5, 10, 5, 55, 65, 10, 65, 55, 125, 10] },
        { "two columns, centred", UiGridConstraint.FixedColumnCount, UiGridCorner.UpperLeft, UiGridAxis.Horizontal, UiChildAlignment.MiddleCenter, [97.5f, 90, 157.5f, 90, 97.5f, 135, 157.5f, 135, 97.5f, 180] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_by_constraint_corner_axis_and_alignment(
        string kind, UiGridConstraint constraint, UiGridCorner corner, UiGridAxis axis, UiChildAlignment alignment, float[] expected)
    {
        _ = kind;
        var group = Container(new Vector2(300, 300));
        var g = group.Owner.AddComponent<UiGridLayoutGroup>();
        g.CellSize = new Vector2(50, 40);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new UiPadding(5, 0, 10, 0);
        g.Constraint = constraint;
        // Set in every case, but the flexible grid pays no heed to it and puts all five cells in a
        // row.
        g.ConstraintCount = 2;
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.ChildAlignment = alignment;
        // Children start at 10 by 10, so the expected 50 by 40 must come from the grid's cell
        // size.
        var cells = Enumerable.Range(0, 5).Select(i => Child("C" + i, Vector2.Zero, new Vector2(10, 10), group)).ToList();
        Step();

        for (var i = 0; i < 5; i++)
            Assert.Equal((expected[2 * i], expected[2 * i + 1], 50f, 40f), InParent(cells[i]));
    }

    [Fact]
    public void Grid_leaves_out_inactive_children_and_those_that_ignore_layout()
    {
        var group = Container(new Vector2(300, 300));
        var g = group.Owner.AddComponent<UiGridLayoutGroup>();
        g.CellSize = new Vector2(50, 50);
        var a = Child("A", Vector2.Zero, new Vector2(10, 10), group);
        var hidden = Child("Hidden", Vector2.Zero, new Vector2(10, 10), group);
        // Both excluded children stand between A and B, so B reaches the second cell only if
        // neither of them takes up a place.
        var ignored = Child("Ignored", new Vector2(7, 7), new Vector2(10, 10), group);
        var b = Child("B", Vector2.Zero, new Vector2(10, 10), group);
        hidden.Owner.SetActive(false);
        ignored.Owner.AddComponent<UiLayoutElement>().IgnoreLayout = true;
        Step();

        Assert.Equal((0f, 0f, 50f, 50f), InParent(a));
        Assert.Equal((50f, 0f, 50f, 50f), InParent(b));
        // Ignoring layout also means being left alone: the position set by hand is kept.
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    [Fact]
    public void A_content_size_fitter_follows_its_children()
    {
        var group = Container(new Vector2(200, 10));
        var g = group.Owner.AddComponent<UiVerticalLayoutGroup>();
        g.Padding = new UiPadding(0, 0, 20, 0);
        g.Spacing = 5;
        g.ChildForceExpandHeight = false;
        var fitter = group.Owner.AddComponent<UiContentSizeFitter>();
        fitter.VerticalFit = UiFitMode.PreferredSize;
        Item(group, 50, 30);
        Item(group, 50, 40);
        Step();
        // Top padding, two children and one gap: 20 + 30 + 5 + 40 = 95.
        Assert.Equal(95f, group.Height);
        Assert.Equal(200f, group.Width); // unconstrained axis untouched

        var added = Item(group, 50, 25);
        Step();
        // The third child brings its height and another gap: 95 + 5 + 25 = 125. Both must go again
        // when it is switched off.
        Assert.Equal(125f, group.Height);

        added.Owner.SetActive(false);
        Step();
        Assert.Equal(95f, group.Height);
    }

    [Theory]
    [InlineData(UiFitMode.MinSize, 15f)]
    [InlineData(UiFitMode.PreferredSize, 60f)]
    [InlineData(UiFitMode.Unconstrained, 10f)]
    public void A_fitter_takes_the_min_or_preferred_size_of_its_object(UiFitMode mode, float width)
    {
        // There are no children here: the sizes come from the layout element on the same object.
        // The width of 10 is below the minimum of 15, so the unconstrained case shows that the
        // fitter then leaves even a too small width alone.
        var r = Container(new Vector2(10, 10));
        var e = r.Owner.AddComponent<UiLayoutElement>();
        e.MinWidth = 15;
        e.PreferredWidth = 60;
        r.Owner.AddComponent<UiContentSizeFitter>().HorizontalFit = mode;
        Step();
        Assert.Equal(width, r.Width);
    }

    [Fact]
    public void Nested_groups_measure_inner_groups_first_and_arrange_outer_ones_first()
    {
        var outer = Container(new Vector2(10, 10));
        var v = outer.Owner.AddComponent<UiVerticalLayoutGroup>();
        v.Spacing = 10;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        // Only the outer group has a fitter. The rows get their sizes from the outer group, which
        // must know how large they want to be first; that is why measuring goes from the inside
        // out and placing from the outside in.
        var fit = outer.Owner.AddComponent<UiContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = UiFitMode.PreferredSize;
        var rows = new List<UiRect>();
        for (var i = 0; i < 2; i++)
        {
            var row = Child("Row" + i, Vector2.Zero, new Vector2(1, 1), outer);
            var h = row.Owner.AddComponent<UiHorizontalLayoutGroup>();
            h.Spacing = 4;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
            // Row 0 wants 30 + 4 + 50 = 84 by 25 and row 1 wants 40 + 4 + 50 = 94 by 30, the
            // height being that of the taller item.
            Item(row, 30 + i * 10, 20, "A");
            Item(row, 50, 25 + i * 5, "B");
            rows.Add(row);
        }

        Step();
        // Rows: 84 x 25 and 94 x 30; the outer group is as wide as the widest and as tall as both plus spacing.
        Assert.Equal(new Vector2(94, 65), outer.Size);
        // Without forced expansion the narrower row keeps its 84 and is not stretched to the 94 of
        // the outer group.
        Assert.Equal((0f, 0f, 84f, 25f), InParent(rows[0]));
        // The second row starts below the first and the spacing: 25 + 10 = 35.
        Assert.Equal((0f, 35f, 94f, 30f), InParent(rows[1]));
        // The second item starts after the first and the gap: 40 + 4 = 44.
        Assert.Equal((44f, 0f, 50f, 30f), InParent((UiRect)rows[1].GetChild(1)));
    }

    [Fact]
    public void Only_the_marked_layout_root_runs_again()
    {
        var left = Container(new Vector2(100, 300));
        left.Owner.AddComponent<UiVerticalLayoutGroup>();
        var right = Child("Right", new Vector2(300, 0), new Vector2(100, 300));
        right.Owner.AddComponent<UiVerticalLayoutGroup>();
        var changed = Item(left, 10, 10);
        Item(right, 10, 10);
        Step();
        // The two containers are separate roots, and both are new in this frame.
        Assert.Equal(2, UiSystem.LastLayoutCount);

        Step();
        // A frame without any change runs no layout, so the count goes back to zero instead of
        // keeping the last number.
        Assert.Equal(0, UiSystem.LastLayoutCount);

        // Setting the property is enough to mark the root above it; the other container stays out
        // of the pass.
        changed.Owner.GetComponent<UiLayoutElement>()!.PreferredHeight = 40;
        Step();
        Assert.Equal(1, UiSystem.LastLayoutCount);
    }

    [Fact]
    public void A_change_inside_a_grid_cell_runs_only_that_cell()
    {
        // The grid gives its cells a fixed size, so what a cell contains cannot change the grid.
        // Each cell can therefore be a layout root of its own, below the grid's.
        var grid = Container(new Vector2(400, 400));
        grid.Owner.AddComponent<UiGridLayoutGroup>().CellSize = new Vector2(100, 50);
        var cells = new List<UiRect>();
        for (var i = 0; i < 6; i++)
        {
            var cell = Child("Cell" + i, Vector2.Zero, new Vector2(10, 10), grid);
            cell.Owner.AddComponent<UiHorizontalLayoutGroup>().ChildForceExpandWidth = false;
            Item(cell, 20, 20, "A");
            Item(cell, 30, 20, "B");
            cells.Add(cell);
        }

        Step();
        // One run for the grid and one for each of the six cells.
        Assert.Equal(7, UiSystem.LastLayoutCount);

        // Four cells of 100 fit in a width of 400, so index 4 is the first cell of the second row,
        // at (0, 50).
        var b = (UiRect)cells[4].GetChild(1);
        b.Owner.GetComponent<UiLayoutElement>()!.PreferredWidth = 60;
        Step();
        Assert.Equal(1, UiSystem.LastLayoutCount);
        // The item begins after the 20 of its neighbour and takes its new width of 60. Its height
        // is the cell's 50, because only the expansion of widths was turned off.
        Assert.Equal((20f, 0f, 60f, 50f), InParent(b));
        Assert.Equal((0f, 50f, 100f, 50f), InParent(cells[4])); // the cell stays where the grid put it

        // Leaving the layout changes what the grid arranges: the grid runs again.
        cells[1].Owner.AddComponent<UiLayoutElement>().IgnoreLayout = true;
        Step();
        // With cell 1 out of the grid, cell 2 moves up from the third place at x = 200 to the
        // second at 100.
        Assert.Equal((100f, 0f, 100f, 50f), InParent(cells[2]));
    }

    [Fact]
    public void A_label_whose_text_grows_marks_its_group()
    {
        var group = Container(new Vector2(200, 10));
        var g = group.Owner.AddComponent<UiVerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        group.Owner.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        var label = Add<UiLabel>("Text", Vector2.Zero, new Vector2(200, 10), group);
        label.Text = "one";
        Step();
        var one = group.Height;
        // The fitter makes the group exactly as high as the label wants to be, so the group's
        // height can stand for the label's below.
        Assert.Equal(label.PreferredHeight, one);

        label.Text = "one\ntwo\nthree";
        Step();
        // More than twice is enough to show that the new text was measured, without tying the test
        // to an exact line height.
        Assert.True(group.Height > 2 * one, $"the group is {group.Height} high for three lines, one line is {one}");
    }

    [Fact]
    public void An_immediate_rebuild_places_children_before_the_frame_ends()
    {
        var group = Container(new Vector2(200, 300));
        var g = group.Owner.AddComponent<UiVerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        // Settles the empty group first, so that the children added next are the only thing
        // waiting for layout.
        Step();
        var a = Item(group, 50, 30);
        var b = Item(group, 50, 40);
        Assert.Equal(20f, b.Height); // not laid out yet

        // Runs the layout of this group at once, so code can read final sizes in the middle of a
        // frame. The width becomes the group's 200, since only the expansion of heights was turned
        // off, and B starts below the 30 of A.
        UiSystem.ForceRebuildLayoutImmediate(group);
        Assert.Equal((0f, 30f, 200f, 40f), InParent(b));
        Assert.Equal(30f, a.Height);
    }

    /// <summary>Adds a child to a group in the late pass: the same frame's layout step places it.</summary>
    public class LateAdder : Component
    {
        public UiRect? Group;
        public UiRect? Added;

        protected override void OnLateFrame()
        {
            // The late pass comes every frame, so the child already added stops a second one, and
            // nothing happens until the test has set the group.
            if (Added is not null || Group is null)
                return;
            Added = UiRect.Create("Late", Group);
            var e = Added.Owner.AddComponent<UiLayoutElement>();
            e.PreferredHeight = 33;
        }
    }

    [Fact]
    public void Layout_runs_after_the_late_pass_in_the_same_frame()
    {
        var group = Container(new Vector2(200, 300));
        var g = group.Owner.AddComponent<UiVerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        Item(group, 50, 30);
        var adder = World.Create("Adder").AddComponent<LateAdder>();
        adder.Group = group;
        // One frame does both: the late pass adds the child and the layout after it places it
        // below the 30 of the first item.
        Step();
        Assert.NotNull(adder.Added);
        Assert.Equal((0f, 30f, 200f, 33f), InParent(adder.Added!));
    }

    [Fact]
    public void Each_world_has_its_own_UI_and_a_reset_starts_a_fresh_one()
    {
        // The old object is kept and a setting is changed, so that both a reused UI and a setting
        // carried over would be noticed after the reboot.
        var before = UiSystem.Current;
        UiSystem.DragThreshold = 3;
        Add<UiImage>("I", Vector2.Zero, new Vector2(10, 10));
        Step();
        // Makes sure that there is something to lose; otherwise the empty list checked after the
        // reboot would prove nothing.
        Assert.NotEmpty(UiSystem.Drawn);

        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        Assert.NotSame(before, UiSystem.Current);
        Assert.Same(World.Ui, UiSystem.Current);
        // The new UI starts with its default of 10, not the 3 set before.
        Assert.Equal(10f, UiSystem.DragThreshold);
        Assert.Empty(UiSystem.Drawn);
    }
}
