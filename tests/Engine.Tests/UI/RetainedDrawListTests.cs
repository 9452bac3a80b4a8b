/*
 * Steps one scripted UI scene through named changes, once with the draw list retained and once
 * without, and compares a text snapshot of every frame. The theory takes each name from Changes;
 * Run boots a fresh engine, calls Build for the scene, applies the change in two phases and
 * records what Snapshot writes, and Diff words the first mismatch. Laid and Builds are filled by
 * Run and cleared by the next one, so the kept run is checked before the rebuilt one starts. The
 * remaining tests work on the fixture's own canvas and pin down when the list is patched, when it
 * is laid out anew, and what is left out of it.
 */
using System.Numerics;
using System.Text;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The draw list kept from frame to frame against one built from the hierarchy every frame: the same
/// scene goes through the same changes twice, and after every frame both lists (vertices, colours,
/// texture coordinates, indices, batches) and the pointer hits must be equal.
/// </summary>
public class RetainedDrawListTests : UiTest
{
    /// <summary>Everything a change may touch, made the same way in both runs.</summary>
    sealed class Scene
    {
        public readonly List<UiRect> Cells = new();
        public readonly List<UiImage> Images = new();
        public readonly List<UiLabel> Labels = new();
        public UiRect Grid = null!;
        public UiRect Panel = null!;
        public UiRectMask Mask = null!;
        public UiGroupAlpha Group = null!;
        public UiRawImage Raw = null!;
        public UiLabel Overflow = null!;
        public UiLabel Watched = null!;
        public UiLabel Wide = null!;
        public UiImage Hidden = null!;
        public UiLabel HiddenLabel = null!;
        public Spatial Holder = null!;
        public Camera Camera = null!;
        public Spatial Rig = null!;
        public VersionedGlyphs Glyphs = null!;
        public UiCanvas Second = null!;
        public UiImage OnSecond = null!;
        /// <summary>
        /// Serves both Raw and the atlas behind Wide. Snapshot writes textures by name, so the
        /// separate instances made by the two runs still compare equal.
        /// </summary>
        public readonly UiTexture Other = new("other", 4, 4);
        public readonly UiMaterial Grey = new("UI/Grey");
    }

    // A glyph source whose atlas changes without the labels being told.
    sealed class VersionedGlyphs : IUiGlyphSource
    {
        /// <summary>
        /// Raised by the "font atlas changed" case with no call on the label, so the new number is
        /// the sole sign that the glyphs differ.
        /// </summary>
        public int Version { get; set; }
        public UiTexture Texture => UiTexture.White;
        public float LineHeight(float size) => FixedGlyphs.Instance.LineHeight(size);

        /// <summary>
        /// An odd version looks glyphs up at 1.5 times the size, so 20 is fetched as 30, while
        /// LineHeight stays unscaled. The change raises Version once a phase: 0 to 1 enlarges the
        /// glyphs, 1 to 2 brings the first ones back.
        /// </summary>
        public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph) =>
            FixedGlyphs.Instance.TryGetGlyph(codepoint, Version % 2 == 0 ? size : size * 1.5f, out glyph);
    }

    /// <summary>
    /// Has the metrics of FixedGlyphs but hands out the texture it is given, so text set in it
    /// cannot share a texture with images drawn from another one.
    /// </summary>
    sealed class OtherAtlas(UiTexture texture) : IUiGlyphSource
    {
        public int Version => 0;
        public UiTexture Texture => texture;
        public float LineHeight(float size) => FixedGlyphs.Instance.LineHeight(size);
        public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph) => FixedGlyphs.Instance.TryGetGlyph(codepoint, size, out glyph);
    }

    /// <summary>
    /// Each action gets the scene and a phase, 0 then 1, and phase 1 starts from what phase 0 left
    /// behind. An action must do the same in both runs, so it may depend only on the scene, the
    /// phase and the engine's current state; random values or state carried between runs would make
    /// the snapshots differ. The keys are also the test case names.
    /// </summary>
    static readonly Dictionary<string, Action<Scene, int>> Changes = new()
    {
        ["move"] = (s, p) => s.Images[3].Rect.AnchoredPosition += new Vector2(30, p == 0 ? 10 : -25),
        ["move out of the window and back"] = (s, p) => s.Images[1].Rect.AnchoredPosition = p == 0 ? new Vector2(-3000, 0) : new Vector2(5, 0),
        ["one leaves the window, then one drawn after it moves"] = (s, p) =>
        {
            // Image 1 gives up its vertices when it leaves, so those of image 3 start earlier in
            // the list. Moving image 3 afterwards must work from the new place, not the one it had
            // in the first frame.
            if (p == 0)
                s.Images[1].Rect.AnchoredPosition = new Vector2(-3000, 0);
            else
                s.Images[3].Rect.AnchoredPosition += new Vector2(0, 12);
        },
        ["a move and a recolour elsewhere in one frame"] = (s, p) =>
        {
            // Two kinds of change meet here: a move, which needs a new layout, and a colour, which
            // alone could be patched in place. Neither may swallow the other.
            s.Images[3].Rect.AnchoredPosition += new Vector2(p == 0 ? 8 : -8, 0);
            s.Images[8].Color = new ColorF(0.1f, p, 0.9f, 1f);
        },
        ["move one from below into the window"] = (s, p) => s.Cells[^1].AnchoredPosition = p == 0 ? new Vector2(0, 300) : new Vector2(120, 310),
        ["recolour"] = (s, p) => s.Images[p * 5].Color = new ColorF(0.2f, 0.4f, p, 0.8f),
        ["recolour below the window"] = (s, p) => s.Images[^(p + 1)].Color = new ColorF(1f, 0f, 0f, 1f),
        ["recolour to transparent and back"] = (s, p) => s.Images[2].Color = new ColorF(1f, 1f, 1f, p == 0 ? 0f : 1f),
        ["text of fewer glyphs and a recolour after it in one frame"] = (s, p) =>
        {
            // Label 5 is drawn before image 7, so losing the last character shifts the vertices of
            // image 7 in the very frame its colour changes. A colour written at the old start
            // would land on another graphic.
            s.Labels[5].Text = p == 0 ? "Item" : "Item 5";
            s.Images[7].Color = new ColorF(p, 1f, 0f, 1f);
        },
        ["recolour below the window, then scroll to it"] = (s, p) =>
        {
            // The last cell lies at 300 - 9 * 140 = -960, and the scroll of 1100 lifts it to 140.
            // The colour set while it was out of sight has to be there when it appears.
            if (p == 0)
                s.Images[^1].Color = new ColorF(1f, 0f, 0f, 1f);
            else
                s.Grid.AnchoredPosition += new Vector2(0, 1100);
        },
        ["recolour and new text under a mask, then shown"] = (s, p) =>
        {
            // Both graphics change while wholly clipped and are moved into the panel only in the
            // next phase, so a change skipped for being invisible would show up there as a stale
            // colour or text.
            if (p == 0)
            {
                s.Hidden.Color = new ColorF(0f, 0f, 1f, 1f);
                s.HiddenLabel.Text = "Now a longer text";
            }
            else
            {
                s.Hidden.Rect.AnchoredPosition = new Vector2(0, 0);
                s.HiddenLabel.Rect.AnchoredPosition = new Vector2(0, -20);
            }
        },
        ["text of the same length"] = (s, p) => s.Labels[4].Text = p == 0 ? "Item 99" : "Item 77",
        ["text longer then empty"] = (s, p) => s.Labels[5].Text = p == 0 ? "A much longer text that wraps" : "",
        ["text reaching into the window from outside"] = (s, p) => s.Overflow.Text = p == 0 ? new string('W', 120) : "W",
        ["text longer, then a recolour in the same frame"] = (s, p) =>
        {
            // Here the text first grows: 29 glyphs of 9 units make 261, more than the label's 160,
            // so it wraps. It then becomes empty, which leaves the label with no glyphs, while
            // image 8 behind it in the list is recoloured both times.
            s.Labels[5].Text = p == 0 ? "A much longer text that wraps" : "";
            s.Images[8].Color = new ColorF(0.9f, 0.1f, p, 1f);
        },
        ["text widening over a neighbour drawn differently"] = (s, p) => s.Wide.Text = p == 0 ? "漢字漢字" : "abcd",
        ["font atlas changed under a label"] = (s, p) => s.Glyphs.Version++,
        ["disable and enable a graphic"] = (s, p) => s.Images[6].Enabled = p != 0,
        ["deactivate and activate a cell"] = (s, p) => s.Cells[2].Owner.SetActive(p != 0),
        ["add a graphic"] = (s, p) =>
        {
            // The new graphic is appended as the last child of cell 1, and phase 1 finds it again
            // by that position, so nothing else may be added to the cell in between.
            if (p == 0)
                UiRect.Create("New", s.Cells[1]).Owner.AddComponent<UiImage>().Color = new ColorF(0f, 1f, 0f, 1f);
            else
                s.Cells[1].GetChild(s.Cells[1].ChildCount - 1).Owner.GetComponent<UiImage>()!.Color = ColorF.Black;
        },
        ["destroy a cell"] = (s, p) =>
        {
            // Phase 1 does nothing, so its frames check that the list stays right after the loss.
            // The scene still refers to the destroyed cell, which must not be touched again.
            if (p == 0)
                World.Destroy(s.Cells[3].Owner);
        },
        ["reparent"] = (s, p) => s.Images[0].Rect.SetParent(s.Cells[p == 0 ? 7 : 8], keepWorld: p == 0),
        ["material"] = (s, p) => s.Images[4].Material = p == 0 ? s.Grey : null!,
        ["texture"] = (s, p) => s.Raw.Texture = p == 0 ? UiTexture.White : s.Other,
        ["sibling order"] = (s, p) =>
        {
            // As last sibling, cell 0 is drawn after the other cells, which reorders vertices
            // without any graphic changing its own look.
            if (p == 0)
                s.Cells[0].SetAsLastSibling();
            else
                s.Images[9].Rect.SetAsFirstSibling();
        },
        ["mask resized and disabled"] = (s, p) =>
        {
            // The panel shrinks from 200 by 120 to 60 by 40, and the clip has to follow. Phase 1
            // keeps the small panel and drops the mask, so children that were cut off come into
            // view.
            if (p == 0)
                s.Panel.SizeDelta = new Vector2(60, 40);
            else
                s.Mask.Enabled = false;
        },
        ["group alpha and raycast blocking"] = (s, p) =>
        {
            // Alpha shows in the vertex colours, whereas raycast blocking concerns pointer hits,
            // which is one reason Snapshot records hits beside the geometry.
            if (p == 0)
                s.Group.Alpha = 0.25f;
            else
                s.Group.BlocksRaycasts = false;
        },
        ["scroll the grid"] = (s, p) => s.Grid.AnchoredPosition += new Vector2(0, 400),
        ["window resize"] = (s, p) => Viewport.SetSize(p == 0 ? 800 : 1600, p == 0 ? 500 : 900),
        ["second canvas order"] = (s, p) =>
        {
            // Going from 1 to -1 moves the whole second canvas in the drawing order; its image
            // overlaps Raw, so the order matters to both pixels and hits.
            if (p == 0)
                s.Second.SortOrder = -1;
            else
                s.OnSecond.Color = new ColorF(0f, 0f, 1f, 1f);
        },
        ["a plain transform inside the UI moves"] = (s, p) => s.Holder.LocalPosition += new Vector3(p == 0 ? 40 : 0, p == 0 ? 0 : -30, 0),
        ["a canvas's camera and the canvas's parent move"] = (s, p) =>
        {
            // Neither phase touches a rectangle of the canvas itself: first the camera moves, then
            // the plain parent above it. Both alter where the canvas appears, so both must reach
            // the list.
            if (p == 0)
                s.Camera.Spatial.LocalPosition += new Vector3(50, 20, 0);
            else
                s.Rig.LocalPosition += new Vector3(-30, 10, 0);
        },
        ["a canvas's camera turns"] = (s, p) => s.Camera.Spatial.LocalEulerAngles = new Vector3(0, 0, p == 0 ? 20 : -10),
        ["nothing"] = (_, _) => { },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>
    /// Each run yields five snapshots: frame 0 is the untouched scene, 1 and 3 directly follow a
    /// change, and 2 and 4 repeat the step with nothing changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Kept_list_equals_a_list_built_from_scratch_after(string change)
    {
        // The kept run comes first because the assertions below read Laid, Builds and
        // UiSystem.Current, which the second Run clears or replaces.
        var kept = Run(change, retain: true);
        // The kept run really kept its list once things were quiet.
        Assert.False(Laid[^1]);
        Assert.True(UiSystem.Current.RetainDrawList);
        // A frame lays the list out once when it lays it out at all.
        Assert.Equal(Laid.Select(l => l ? 1 : 0), Builds);
        var rebuilt = Run(change, retain: false);
        Assert.Equal(rebuilt.Count, kept.Count);
        // Frames are compared as exact text, so a difference in the last printed digit of a
        // position fails the case.
        for (var i = 0; i < kept.Count; i++)
            Assert.True(rebuilt[i] == kept[i], $"frame {i} differs after '{change}':\n{Diff(rebuilt[i], kept[i])}");
    }

    /// <summary>
    /// Shows the two ways a change reaches the list: a colour is written into the existing
    /// vertices, with the generation kept and one range reported, while a move gives a new
    /// generation and reports no ranges.
    /// </summary>
    [Fact]
    public void A_frame_without_changes_keeps_the_list_and_a_recolour_rewrites_only_its_own_range()
    {
        var s = Build();
        // The first step lays the list out, so the generation must be read after it to serve as a
        // baseline.
        Step();
        // The same reference is read after later steps, so the test relies on the list being
        // updated in place.
        var list = UiSystem.DrawList;
        var generation = list.Generation;
        Step();
        Assert.False(UiSystem.Current.LastPassRebuiltList);
        Assert.Equal(generation, list.Generation);

        var image = s.Images[3];
        image.Color = new ColorF(0f, 1f, 0f, 1f);
        Step();
        Assert.False(UiSystem.Current.LastPassRebuiltList);
        Assert.Equal(generation, list.Generation);
        var range = Assert.Single(list.ChangedRanges);
        // DrawVertexStart links the graphic to its vertices; the reported range has to begin
        // there, and the colour (0, 1, 0, 1) must be found there as bytes (0, 255, 0, 255).
        Assert.Equal(image.DrawVertexStart, range.VertexStart);
        Assert.Equal(new Color32(0, 255, 0, 255), list.Colors[range.VertexStart]);
        // Of 60 cells with an image and a label each, just the recoloured image may be rebuilt.
        Assert.Equal(1, UiSystem.LastRebuildCount);

        // Even a shift of three units takes the full path. The ranges are empty afterwards, since
        // a new generation already tells a reader to take the whole list.
        image.Rect.AnchoredPosition += new Vector2(3, 0);
        Step();
        Assert.True(UiSystem.Current.LastPassRebuiltList);
        Assert.NotEqual(generation, list.Generation);
        Assert.Empty(list.ChangedRanges);
    }

    /// <summary>
    /// Guards against change tracking that is too coarse: transforms and components outside the UI
    /// must not cost a new layout. The image is there so that there is a list to keep.
    /// </summary>
    [Fact]
    public void A_world_object_moving_or_switching_components_leaves_the_kept_list_alone()
    {
        Add<UiImage>("Image", Vector2.Zero, new Vector2(100, 100));
        var sprite = World.Create("Sprite");
        Step();
        sprite.Spatial.LocalPosition += new Vector3(5, 0, 0);
        Step();
        Assert.False(UiSystem.Current.LastPassRebuiltList);
        // Adding the component and disabling it both fall into one frame, so the next step answers
        // for the two together.
        sprite.AddComponent<SpriteRenderer>().Enabled = false;
        Step();
        Assert.False(UiSystem.Current.LastPassRebuiltList);
    }

    [Fact]
    public void Graphics_wholly_outside_the_window_are_neither_drawn_nor_hit()
    {
        // The window spans -640 to 640 about its centre. Edge covers -730 to -630, leaving a strip
        // of 10 inside; Outside covers -850 to -750 and misses it. The two that remain give 2 * 4
        // = 8 vertices.
        var inside = Add<UiImage>("Inside", new Vector2(0, 0), new Vector2(100, 100));
        var edge = Add<UiImage>("Edge", new Vector2(-680, 0), new Vector2(100, 100));
        var outside = Add<UiImage>("Outside", new Vector2(-800, 0), new Vector2(100, 100));
        Step();
        Assert.Equal([inside, edge], UiSystem.Drawn);
        Assert.Equal(1, UiSystem.Current.LastOutsideCount);
        Assert.Equal(8, UiSystem.DrawList.VertexCount);
        // Screen x is 640 plus the canvas x, so -160 is the very centre of Outside, and 5 lies in
        // the visible strip of Edge.
        Assert.Empty(UiSystem.Raycast(new Vector2(-160, 360)));
        Assert.Equal([edge], UiSystem.Raycast(new Vector2(5, 360)));

        // Back in the window it takes its place by sibling order, last, rather than the place of
        // its return by chance.
        outside.Rect.AnchoredPosition = new Vector2(100, 0);
        Step();
        Assert.Equal([inside, edge, outside], UiSystem.Drawn);
        Assert.Equal(0, UiSystem.Current.LastOutsideCount);
    }

    // Whether each frame after the first laid the list out anew.
    readonly List<bool> Laid = new();

    // Draw-list layouts per frame stepped after the first.
    readonly List<int> Builds = new();

    /// <summary>
    /// Returns one snapshot per frame, five in all. Laid and Builds receive four entries each,
    /// since they are cleared after the first frame, which has to lay the list out in either mode.
    /// </summary>
    List<string> Run(string change, bool retain)
    {
        // World, Viewport and UiSystem are static, so without a restart the second run would build
        // its scene among the objects of the first.
        EngineRuntime.Shutdown();
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        // Keeps the real pointer out of the run, and the fixed glyph source below keeps text
        // geometry independent of installed fonts.
        UiSystem.UseMouse = false;
        UiFont.DefaultSource = FixedGlyphs.Instance;
        var root = World.Create<UiRect>("Canvas");
        root.AddComponent<UiCanvas>();
        // Set after the boot, on the system now current, and before the first Step, so that each
        // recorded frame is made in the wanted mode.
        UiSystem.Current.RetainDrawList = retain;
        // Takes the root made above, because the fixture's Canvas dates from before the restart.
        var s = Build((UiRect)root.Spatial);
        var frames = new List<string>();
        Step();
        frames.Add(Snapshot());
        Laid.Clear();
        Builds.Clear();
        for (var phase = 0; phase < 2; phase++)
        {
            Changes[change](s, phase);
            // The first step takes in the change and the second has nothing new to do. That quiet
            // step is what lets the caller demand that the last entry of Laid is false.
            for (var again = 0; again < 2; again++)
            {
                // BuildCount runs on across frames, so the difference around Step gives the
                // layouts of this frame: 0 if the list was kept, 1 if it was laid out.
                var before = UiSystem.DrawList.BuildCount;
                Step();
                Builds.Add(UiSystem.DrawList.BuildCount - before);
                Laid.Add(UiSystem.Current.LastPassRebuiltList);
                frames.Add(Snapshot());
            }
        }

        return frames;
    }

    Scene Build() => Build(Canvas.Rect);

    /// <summary>
    /// Creates the same objects in the same order on each call. The order counts, since siblings
    /// are drawn in it and the change table picks cells, images and labels by index.
    /// </summary>
    static Scene Build(UiRect canvas)
    {
        var s = new Scene();
        // Leaves anchors and pivot at their defaults, so positions here are offsets from the
        // parent's centre.
        UiRect Rect(string name, Vector2 at, Vector2 size, UiRect parent)
        {
            var r = UiRect.Create(name, parent);
            r.SizeDelta = size;
            r.AnchoredPosition = at;
            return r;
        }

        // A grid of overlapping image-and-label cells running far below the window.
        s.Grid = Rect("Grid", new Vector2(0, 0), new Vector2(1200, 700), canvas);
        for (var i = 0; i < 60; i++)
        {
            // Six columns 190 apart and ten rows 140 apart: cell 0 is at (-500, 300), cell 7 at
            // (-310, 160) and cell 59 at (450, -960).
            var cell = Rect("Cell" + i, new Vector2(-500 + i % 6 * 190, 300 - i / 6 * 140), new Vector2(180, 120), s.Grid);
            s.Cells.Add(cell);
            // The image spans -90 to 50 across the cell and the label below spans -70 to 90, so
            // they overlap and their drawing order cannot be swapped freely.
            var image = Rect("Image" + i, new Vector2(-20, 0), new Vector2(140, 100), cell).Owner.AddComponent<UiImage>();
            // Red cycles through three values and blue through five, so neighbours differ and
            // misplaced vertices show up as wrong colours. For i = 7, red is 1 / 2 = 0.5 and blue
            // is 1 - 2 / 4 = 0.5.
            image.Color = new ColorF(i % 3 / 2f, 0.5f, 1f - i % 5 / 4f, 1f);
            s.Images.Add(image);
            var label = Rect("Label" + i, new Vector2(10, -10), new Vector2(160, 40), cell).Owner.AddComponent<UiLabel>();
            label.Text = "Item " + i;
            label.FontSize = 16;
            s.Labels.Add(label);
        }

        s.Raw = Rect("Raw", new Vector2(-300, -100), new Vector2(200, 80), canvas).Owner.AddComponent<UiRawImage>();
        s.Raw.Texture = s.Other;

        // A masked panel whose children stick out of it, one wholly.
        s.Panel = Rect("Panel", new Vector2(300, -200), new Vector2(200, 120), canvas);
        s.Mask = s.Panel.Owner.AddComponent<UiRectMask>();
        // The panel reaches 100 to each side. InPanel spans -125 to 25 and HalfOut 50 to 130, so
        // both are cut; Hidden spans 260 to 340 and is clipped entirely.
        Rect("InPanel", new Vector2(-50, 0), new Vector2(150, 60), s.Panel).Owner.AddComponent<UiImage>();
        Rect("HalfOut", new Vector2(90, 0), new Vector2(80, 60), s.Panel).Owner.AddComponent<UiImage>();
        s.Hidden = Rect("Hidden", new Vector2(300, 0), new Vector2(80, 60), s.Panel).Owner.AddComponent<UiImage>();
        // Spans 185 to 215 in height, above the panel's top edge at 60, so its text is clipped
        // until the change moves it down.
        s.HiddenLabel = Rect("HiddenLabel", new Vector2(0, 200), new Vector2(150, 30), s.Panel).Owner.AddComponent<UiLabel>();
        s.HiddenLabel.Text = "Hidden";

        var faded = Rect("Faded", new Vector2(-400, -250), new Vector2(200, 100), canvas);
        s.Group = faded.Owner.AddComponent<UiGroupAlpha>();
        Rect("FadedImage", Vector2.Zero, new Vector2(180, 90), faded).Owner.AddComponent<UiImage>();

        // Left of the window: only its text, running right, can show.
        s.Overflow = Rect("Overflow", new Vector2(-800, 150), new Vector2(100, 30), canvas).Owner.AddComponent<UiLabel>();
        // Must stay off: the rectangle ends at -750 and wrapped text would remain there. Starting
        // at -850, a single line has to pass 210 units to reach the window, which 120 glyphs do
        // once each is wider than 1.75.
        s.Overflow.Wrap = false;
        s.Overflow.Text = "W";

        // Narrow text just left of an image, from an atlas of its own: widened, it covers the image,
        // which must then draw after it.
        s.Wide = Rect("Wide", new Vector2(-400, -330), new Vector2(200, 30), canvas).Owner.AddComponent<UiLabel>();
        s.Wide.Font = new UiFont("OtherAtlas", new OtherAtlas(s.Other));
        s.Wide.Wrap = false;
        s.Wide.FontSize = 20;
        // The text starts at -500. Four Latin glyphs of 11 end at -456, short of Neighbour, which
        // spans -440 to -420; four wide glyphs of 20 end at -420 and cover it.
        s.Wide.Text = "abcd";
        Rect("Neighbour", new Vector2(-430, -330), new Vector2(20, 30), canvas).Owner.AddComponent<UiImage>();

        s.Glyphs = new VersionedGlyphs();
        s.Watched = Rect("Watched", new Vector2(0, -320), new Vector2(300, 40), canvas).Owner.AddComponent<UiLabel>();
        s.Watched.Font = new UiFont("Versioned", s.Glyphs);
        s.Watched.Text = "Watched";

        // A plain transform inside the tree, with UI below it.
        var holder = World.Create("Holder");
        holder.Spatial.SetParent(canvas, keepWorld: false);
        s.Holder = holder.Spatial;
        // Made under the canvas first because the helper accepts only a UiRect as parent, then
        // moved below the plain transform.
        Rect("Held", Vector2.Zero, new Vector2(80, 80), canvas).SetParent(s.Holder, keepWorld: false);
        ((UiRect)s.Holder.GetChild(0)).Owner.AddComponent<UiImage>().Color = new ColorF(1f, 0f, 1f, 1f);

        // A canvas drawn through a camera (one unit a pixel), under a plain transform of the world.
        s.Camera = World.Create("Camera").AddComponent<Camera>();
        // Half the visible height, so the camera shows 2 * 360 = 720 units.
        s.Camera.OrthographicSize = 360;
        s.Rig = World.Create("Rig").Spatial;
        var onCamera = World.Create<UiRect>("OnCamera");
        onCamera.Spatial.SetParent(s.Rig, keepWorld: false);
        var cameraCanvas = onCamera.AddComponent<UiCanvas>();
        cameraCanvas.Mode = UiCanvasMode.Camera;
        cameraCanvas.Camera = s.Camera;
        var cameraRect = (UiRect)onCamera.Spatial;
        // Enabled as an overlay first, it was fitted to the window; in camera mode it sits at the rig.
        cameraRect.LocalPosition = Vector3.Zero;
        cameraRect.LocalScale = Vector3.One;
        cameraRect.SizeDelta = new Vector2(400, 300);
        Rect("CameraImage", new Vector2(100, 50), new Vector2(120, 90), (UiRect)onCamera.Spatial).Owner.AddComponent<UiImage>().Color = new ColorF(0f, 1f, 1f, 1f);

        var second = World.Create<UiRect>("Second");
        s.Second = second.AddComponent<UiCanvas>();
        s.Second.SortOrder = 1;
        // Spans -400 to -100 across and -150 to -90 in height, overlapping Raw on the first
        // canvas.
        s.OnSecond = Rect("OnSecond", new Vector2(-250, -120), new Vector2(300, 60), (UiRect)second.Spatial).Owner.AddComponent<UiImage>();
        return s;
    }

    /// <summary>
    /// Writes the frame as lines of text, so that two frames compare with a plain string equality
    /// and Diff can point at one line. Whatever is not written here goes unchecked by the theory.
    /// </summary>
    static string Snapshot()
    {
        var list = UiSystem.DrawList;
        var b = new StringBuilder();
        b.Append("window ").Append(Viewport.Width).Append('x').Append(Viewport.Height).AppendLine();
        b.Append("drawn ").AppendJoin(",", UiSystem.Drawn.Select(g => g.Owner.Name)).AppendLine();
        foreach (var batch in list.Batches)
            b.Append("batch ").Append(batch.Texture.Name).Append(' ').Append(batch.Material.Shader).Append(' ').Append(batch.Clip).Append(' ')
                .Append(batch.IndexStart).Append('+').Append(batch.IndexCount).AppendLine();
        for (var i = 0; i < list.VertexCount; i++)
            b.Append("v ").Append(list.Positions[i]).Append(' ').Append(list.Colors[i]).Append(' ').Append(list.Uvs[i]).AppendLine();
        b.Append("i ").AppendJoin(",", list.Indices.ToArray()).AppendLine();
        // Hits over the whole window and a little past it.
        for (var y = -40; y <= Viewport.Height + 40; y += 40)
        {
            // A 1280 by 720 window gives 35 by 21 probe points. Points without a hit write
            // nothing, so a hit found in one run only appears as an extra line.
            for (var x = -40; x <= Viewport.Width + 40; x += 40)
            {
                var hits = UiSystem.Raycast(new Vector2(x, y));
                if (hits.Count > 0)
                    b.Append("hit ").Append(x).Append(',').Append(y).Append(' ').AppendJoin(",", hits.Select(h => h.Owner.Name)).AppendLine();
            }
        }

        return b.ToString();
    }

    /// <summary>
    /// Reports only the first differing line; one extra or missing line shifts those after it, so
    /// further differences would say little.
    /// </summary>
    static string Diff(string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        // Runs to the longer text, so a frame that merely has more lines is reported against
        // "(none)".
        for (var i = 0; i < System.Math.Max(e.Length, a.Length); i++)
        {
            var x = i < e.Length ? e[i] : "(none)";
            var y = i < a.Length ? a[i] : "(none)";
            if (x != y)
                return $"line {i}: from scratch '{x}', kept '{y}'";
        }

        // Returned for equal frames as well, because the assertion's message is built before the
        // comparison is judged.
        return "(same)";
    }
}
