/*
 * Build lays out three separate demonstrations from code-drawn art: four flip-books sharing one
 * frame list, an afterimage runner, and world sprites seen by a camera of their own. UI parts hang
 * under the page root, while the camera and sprites are created in the world and handed to a
 * PageWorld, which ties their visibility and lifetime to the page. After Build, FollowPointer
 * moves the runner each frame, and two buttons replay the flip-books and the blink.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static PageParts;

/// <summary>
/// Sprites: a flip-book from a code-drawn sheet in each mode, an image that leaves an afterimage trail as
/// it follows the mouse, world sprites in sorting bands behind the UI, and a button that plays the blink.
/// </summary>
public sealed class SpritesPage : IGalleryPage
{
    public string Name => "sprites";

    public string Title => "精灵特效 · Sprites";

    public void Build(SceneObject root)
    {
        var page = root.Spatial;
        var sheet = DrawnArt.Spinner();
        var frames = sheet.Sprites.Select(s => new SpritePrefab.SpriteData(s.Name, s)).ToList();

        Label(page, "Flip-books", 200, 20);
        (PlayFrameType Mode, string Caption)[] modes = [(PlayFrameType.Once, "Once"), (PlayFrameType.Repeat, "Repeat"), (PlayFrameType.PingPong, "PingPong"), (PlayFrameType.PingPongOnce, "PingPongOnce")];
        var books = new List<PlayFramePrefab>();
        for (var i = 0; i < modes.Length; i++)
        {
            var cx = 50 + i * 100;
            var owner = Place(page, modes[i].Caption, cx, 90, 64, 64).Owner;
            var image = owner.AddComponent<UiImage>();
            image.Sprite = frames[0].Sp;
            // The book is set up while its owner is inactive, so it has its image and frames
            // before it is enabled. The setup runs at once inside AddConfigured; kept for later,
            // it would read modes[i] after the loop had moved i past the end.
            var book = AddConfigured<PlayFramePrefab>(owner, b =>
            {
                b.MyImage = image;
                b.SpriteList = frames;
                b.PlayType = modes[i].Mode;
                b.PlaySpd = 0.12f;
                b.EndType = PlayFrameEndType.None;
            });
            books.Add(book);
            Label(page, modes[i].Caption, cx, 140, 110, 16);
        }

        Button(page, "Play again", 200, 185, () => books.ForEach(b => b.Play()));

        Label(page, "Afterimages (move the mouse)", 200, 240);
        var area = Place(page, "trail area", 200, 330, 380, 140);
        area.Owner.AddComponent<UiImage>().Color = new ColorF(0.1f, 0.12f, 0.2f);
        var runner = Place(area, "runner", 190, 70, 36, 36).Owner;
        runner.AddComponent<UiImage>().Sprite = DrawnArt.Square("runner", new Color32(120, 220, 255));
        runner.AddComponent<ImageGhost>();
        // The runner must be a child of the area it follows, because FollowPointer uses a point in
        // the area's space as the runner's local position.
        runner.AddComponent<FollowPointer>().Area = area;

        Label(page, "World sprites in sorting bands", 820, 20);
        var world = root.AddComponent<PageWorld>();
        // World objects are not children of the page, so each goes through Own; without it they
        // would stay in the world after the page is gone.
        var camera = world.Own(World.Create("Gallery Camera")).AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.OrthographicSize = 3.6f;
        camera.Spatial.Position = new Vector3(0, 0, -10);
        camera.ClearColor = new ColorF(0.08f, 0.1f, 0.16f);
        (SortOrderType Band, int Offset, Color32 Colour, float X)[] bands =
        [
            (SortOrderType.Upper, 0, new Color32(250, 200, 60), 3.4f),
            (SortOrderType.Ground, 0, new Color32(60, 140, 80), 2.6f),
            (SortOrderType.Role, 5, new Color32(220, 90, 90), 3.0f),
            (SortOrderType.Role, 1, new Color32(90, 120, 230), 2.8f),
        ];
        foreach (var (band, offset, colour, x) in bands)
        {
            var o = world.Own(World.Create(band + " " + offset));
            // A higher offset also lifts the sprite a little, which tells the two Role squares
            // apart: offset 5 sits at y -0.95, offset 1 at -1.15.
            o.Spatial.Position = new Vector3(x, -1.2f + offset * 0.05f, 0);
            o.AddComponent<SpriteRenderer>().Sprite = DrawnArt.Square(band.ToString(), colour, 16, 16f);
            var sort = o.AddComponent<RenderSortCtrl>();
            sort.setSortType = band;
            // The offset separates sprites within the same band, here 5 against 1 for the two Role
            // squares.
            sort.setSortOffset = offset;
        }

        var blink = camera.Owner.AddComponent<EyeBlinkEffect>();
        blink._Material = new UiMaterial(EffectShaders.EyeBlink);
        blink.AniValue = new Vector2(1.5f, 0f);
        // The curve climbs from 0 to 1 at half time and returns to 0, so the effect ends at the
        // value it started from.
        blink.AniCur = new EaseCurve(new EaseKey(0f, 0f), new EaseKey(0.5f, 1f), new EaseKey(1f, 0f));
        blink.DurationTime = 1.2f;
        // Kept off until the button is clicked; the handler enables it before calling Play.
        blink.Enabled = false;
        Button(page, "Blink", 820, 70, () =>
        {
            blink.Enabled = true;
            blink.Play();
        });
    }

    /// <summary>Moves its image to the mouse while the mouse is over the area.</summary>
    sealed class FollowPointer : Component
    {
        public UiRect? Area;

        protected override void OnFrame()
        {
            // Does nothing until Area is set, or if the object has no UI rectangle.
            if (Area is null || Spatial is not UiRect me)
                return;
            // Flips y, as the mouse and the UI's screen space count it from opposite edges: in a
            // viewport 720 high, a mouse y of 100 becomes 620.
            var screen = new Vector2(Input.MousePosition.X, Viewport.Height - Input.MousePosition.Y);
            // When the mouse is outside the area the runner stays at its last position.
            if (Area.ScreenToLocal(screen, null, out var local) && UiMath.Inside(Area.Rect, local))
                me.LocalPosition = new Vector3(local, 0f);
        }
    }
}
