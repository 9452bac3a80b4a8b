/*
 * Builds one canvas scene, lets it settle, makes a single change and steps a frame, then reads
 * from UiSystem whether the hierarchy was visited, how many graphics were rebuilt and which
 * objects were reached. Changes and Work are joined by their string keys, so a new case needs an
 * entry in both. The expected results rest on the places set in Build: Below lies 2000 units under
 * the others, and Hidden sits inside Masked but outside its mask. The later tests cover graphics
 * changed while out of sight, whose rebuild waits until a visit reaches them.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// What each kind of change costs the UI pass: which steps run (layout, rebuild, a visit of the
/// hierarchy) and which objects a visit reaches; the subtrees it does not reach are taken as they were
/// drawn or left out whole.
/// </summary>
public class PassWorkTests : UiTest
{
    /// <summary>
    /// Holds the objects that the changes and checks use; Build fills in every field before a test
    /// sees it. R2, Shown and C2 have no field, since they only show up by name in the visit log.
    /// </summary>
    sealed class Scene
    {
        public UiRect Left = null!, Right = null!, Below = null!, Masked = null!, Column = null!;
        public UiImage L1 = null!, R1 = null!, B1 = null!, Hidden = null!;
        public UiLabel L2 = null!, B2 = null!, C1 = null!;
        public UiGroupAlpha RightAlpha = null!;
    }

    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["recolour"] = s => s.L1.Color = new ColorF(1f, 0f, 0f, 1f),
        ["recolour below the window"] = s => s.B1.Color = new ColorF(1f, 0f, 0f, 1f),
        ["text below the window"] = s => s.B2.Text = "Other",
        ["text below the window that reaches into it"] = s => s.B2.Text = "Other\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\nTop",
        ["lines below the window that reach into it"] = s =>
        {
            // B2 is aligned to its lower edge, so more lines make the text grow upwards. The 130
            // breaks give 131 lines, enough to climb from below the window into it.
            s.B2.Wrap = false;
            s.B2.Text = "O" + new string('\n', 130) + "T";
        },
        ["recolour under a mask"] = s => s.Hidden.Color = new ColorF(1f, 0f, 0f, 1f),
        ["text of a free label"] = s => s.L2.Text = "Other",
        ["move a panel"] = s => s.Left.AnchoredPosition += new Vector2(10, 0),
        ["move a graphic"] = s => s.R1.Rect.AnchoredPosition += new Vector2(0, 5),
        ["move a graphic by its local position"] = s => s.R1.Rect.LocalPosition += new Vector3(0, 5, 0),
        ["a label in a column grows"] = s => s.C1.Text = "A much longer text",
        ["group alpha"] = s => s.RightAlpha.Alpha = 0.5f,
        ["move inside a subtree below the window"] = s => s.B1.Rect.AnchoredPosition += new Vector2(5, 0),
        ["window resize"] = _ => Viewport.SetSize(1000, 600),
        ["an object shows"] = s => UiRect.Create("New", s.Right).Owner.AddComponent<UiImage>(),
    };

    /// <summary>
    /// The names are compared as one string, so the order of the visit counts as well. "Canvas
    /// Below" without B1 means that the visit came to the panel and left out its content. Moves and
    /// group alpha need a visit but no rebuild, while a recolour in sight needs a rebuild but no
    /// visit.
    /// </summary>
    public static TheoryData<string, bool, int, string> Work => new()
    {
        // change, visited, rebuilt, objects the visit reached
        { "nothing", false, 0, "" },
        { "recolour", false, 1, "" },
        { "recolour below the window", false, 0, "" },
        { "text below the window", false, 0, "" },
        { "text below the window that reaches into it", true, 1, "Canvas Below B2" },
        { "lines below the window that reach into it", true, 1, "Canvas Below B2" },
        { "recolour under a mask", false, 0, "" },
        { "text of a free label", false, 1, "" },
        { "move a panel", true, 0, "Canvas Left L1 L2" },
        { "move a graphic", true, 0, "Canvas Right R1" },
        { "move a graphic by its local position", true, 0, "Canvas Right R1" },
        // The column is laid out again; only the label that moved and grew is reached, its sibling is kept.
        { "a label in a column grows", true, 1, "Canvas Column C1" },
        { "group alpha", true, 0, "Canvas Right R1 R2" },
        { "move inside a subtree below the window", true, 0, "Canvas Below" },
        { "window resize", true, 0, "Canvas Left L1 L2 Right R1 R2 Masked Shown Column C1 C2" },
        { "an object shows", true, 1, "Canvas Left L1 L2 Right R1 R2 New Below B1 B2 Masked Shown Hidden Column C1 C2" },
    };

    [Theory]
    [MemberData(nameof(Work))]
    public void A_change_runs_only_the_steps_it_needs_and_visits_only_the_subtrees_it_touches(string change, bool visited, int rebuilt, string reached)
    {
        var s = Build();
        Step();
        // A move visits with the bounds of the first visit: the subtree below the window is left out.
        s.Masked.AnchoredPosition += new Vector2(1, 0);
        Step();
        var ui = UiSystem.Current;
        // The two are Below, under the window, and Hidden, outside its mask.
        Assert.Equal(2, ui.LastSkippedSubtrees);
        var log = new List<Spatial>();
        // Attached only after the scene has settled, so that the log holds the visits of the
        // changed frame alone.
        ui.VisitLog = log;
        Changes[change](s);
        Step();
        Assert.Equal(visited, ui.LastPassVisited);
        Assert.Equal(rebuilt, ui.LastRebuildCount);
        Assert.Equal(reached, string.Join(" ", log.Select(o => o.Name)));

        // The next frame has nothing left to do.
        Step();
        // A change that kept marking something dirty would show up here as work in every frame.
        Assert.False(ui.LastPassVisited);
        Assert.Equal(0, ui.LastRebuildCount);
    }

    [Fact]
    public void A_graphic_changed_out_of_sight_is_rebuilt_when_a_visit_reaches_it()
    {
        var s = Build();
        Step(2);
        s.B1.Color = new ColorF(0f, 1f, 0f, 1f);
        s.B2.Text = "Changed below";
        Step();
        // Both graphics have changed, but the work is put off while they are out of sight; moving
        // their panel into the window then brings both rebuilds at once.
        Assert.Equal(0, UiSystem.LastRebuildCount);
        s.Below.AnchoredPosition = new Vector2(0, 0);
        Step();
        Assert.Equal(2, UiSystem.LastRebuildCount);
        Assert.Contains(s.B1, UiSystem.Drawn);
        // Looks in the shared draw list at B1's first vertex, to show that the new colour reached
        // what is drawn and not only the image's own mesh.
        Assert.Equal(new Color32(0, 255, 0, 255), UiSystem.DrawList.Colors[s.B1.DrawVertexStart]);
        Assert.Contains(s.B2, UiSystem.Drawn);
        // The space draws nothing, so 12 of the 13 characters give 4 vertices each, 48 in all.
        Assert.Equal(4 * "Changedbelow".Length, s.B2.DrawVertexCount);
    }

    public static TheoryData<string, UiTextAnchor, bool, bool> OutOfSightTexts => new()
    {
        // text, alignment, wrap, laid out while out of sight
        { "Other", UiTextAnchor.LowerLeft, true, false },
        { "Two\r\nlines", UiTextAnchor.UpperRight, true, false },
        { "中文 and more", UiTextAnchor.MiddleCenter, false, false },
        { "", UiTextAnchor.LowerLeft, true, false },
        // Tags or a text that may wrap: only a layout tells its extent.
        { "<color=red>Tagged</color>", UiTextAnchor.LowerLeft, true, true },
        { "A text long enough to wrap at the width", UiTextAnchor.LowerLeft, true, true },
    };

    [Theory]
    [MemberData(nameof(OutOfSightTexts))]
    public void An_out_of_sight_label_lays_its_new_text_out_only_when_it_comes_into_sight(string text, UiTextAnchor alignment, bool wrap, bool laidOut)
    {
        var s = Build();
        // Alignment and wrap are set before the scene settles, so the text is the only change that
        // the later step sees.
        s.B2.Alignment = alignment;
        s.B2.Wrap = wrap;
        Step(2);
        var scratch = EngineInstance.Current.TextScratch;
        // Read before and after the step: a different value means the text was parsed while the
        // label was still out of sight.
        var parsed = scratch.Parsed;
        s.B2.Text = text;
        Step();
        Assert.False(UiSystem.Current.LastPassVisited);
        Assert.Equal(0, UiSystem.LastRebuildCount);
        Assert.Equal(laidOut, scratch.Parsed != parsed);

        s.Below.AnchoredPosition = Vector2.Zero;
        Step();
        // The expected mesh comes from a direct call of the text layout with the label's own
        // settings, so putting the work off must not change a single vertex.
        var expected = new UiMeshBuilder();
        UiTextLayout.Build(text, new UiTextLayout.Settings(FixedGlyphs.Instance, s.B2.FontSize, s.B2.Color, true, wrap, 1f, alignment), s.B2.PixelAdjustedRect, expected);
        var built = s.B2.GetBuiltVertices();
        Assert.Equal(expected.VertexCount, built.Length);
        for (var i = 0; i < built.Length; i++)
            Assert.Equal(expected.GetVertex(i), built[i]);
        // Only the empty text may end without vertices; otherwise two empty meshes would pass the
        // comparison above.
        Assert.Equal(text.Length > 0, built.Length > 0);
        if (built.Length > 0)
            Assert.Equal(built.Length, s.B2.DrawVertexCount);
    }

    Scene Build()
    {
        var s = new Scene();
        s.Left = Child("Left", new Vector2(-300, 0), new Vector2(300, 300));
        s.L1 = Add<UiImage>("L1", new Vector2(0, 50), new Vector2(200, 100), s.Left);
        s.L2 = Add<UiLabel>("L2", new Vector2(0, -50), new Vector2(200, 40), s.Left);
        s.L2.Text = "Label";
        s.Right = Child("Right", new Vector2(300, 0), new Vector2(300, 300));
        s.RightAlpha = s.Right.Owner.AddComponent<UiGroupAlpha>();
        s.R1 = Add<UiImage>("R1", new Vector2(0, 50), new Vector2(200, 100), s.Right);
        Add<UiImage>("R2", new Vector2(0, -50), new Vector2(200, 100), s.Right);
        s.Below = Child("Below", new Vector2(0, -2000), new Vector2(300, 300));
        s.B1 = Add<UiImage>("B1", Vector2.Zero, new Vector2(200, 100), s.Below);
        s.B2 = Add<UiLabel>("B2", new Vector2(0, -100), new Vector2(200, 40), s.Below);
        s.B2.Text = "Below";
        s.B2.Alignment = UiTextAnchor.LowerLeft;
        s.Masked = Child("Masked", new Vector2(0, 250), new Vector2(200, 100));
        s.Masked.Owner.AddComponent<UiRectMask>();
        Add<UiImage>("Shown", Vector2.Zero, new Vector2(100, 50), s.Masked);
        // Reaches from 350 to 450 across, while the mask spans only -100 to 100, so no part of it
        // shows.
        s.Hidden = Add<UiImage>("Hidden", new Vector2(400, 0), new Vector2(100, 50), s.Masked);
        s.Column = Child("Column", new Vector2(-300, 250), new Vector2(300, 100));
        var column = s.Column.Owner.AddComponent<UiVerticalLayoutGroup>();
        // The column sizes its labels by their text, which is why they are created with a zero
        // size. Without forced expansion, spare room is not shared out among them.
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        s.C1 = Add<UiLabel>("C1", Vector2.Zero, Vector2.Zero, s.Column);
        // Without wrapping, a longer text makes C1 wider but not taller, so C2 keeps its place
        // below it and need not be visited.
        s.C1.Wrap = false;
        s.C1.Text = "Short";
        var c2 = Add<UiLabel>("C2", Vector2.Zero, Vector2.Zero, s.Column);
        c2.Wrap = false;
        c2.Text = "Below it";
        return s;
    }
}
