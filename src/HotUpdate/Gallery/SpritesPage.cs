using System.Numerics;
using Engine;
using Engine.UI;
using static GalleryUi;

/// <summary>
/// Sprites: a flip-book from a code-drawn sheet in each mode, an image that leaves an afterimage trail as
/// it follows the mouse, world sprites in sorting bands behind the UI, and a button that plays the blink.
/// </summary>
public sealed class SpritesPage : IGalleryPage
{
    public string Name => "sprites";

    public string Title => "精灵特效 · Sprites";

    // The world sprites are drawn by the page's camera before the UI, so nothing opaque may cover them.
    public bool ShowsWorld => true;

    public void Build(SceneObject root)
    {
        var page = root.Spatial;
        var sheet = DrawnArt.Spinner();
        var frames = sheet.Sprites.Select(s => new SpritePrefab.SpriteData(s.Name, s)).ToList();

        Caption(page, "Flip-books", 270, 20);
        (PlayFrameType Mode, string Caption)[] modes = [(PlayFrameType.Once, "Once"), (PlayFrameType.Repeat, "Repeat"), (PlayFrameType.PingPong, "PingPong"), (PlayFrameType.PingPongOnce, "PingPongOnce")];
        var books = new List<PlayFramePrefab>();
        for (var i = 0; i < modes.Length; i++)
        {
            var cx = 75 + i * 130;
            var owner = Centred(modes[i].Caption, page, cx, 90, 64, 64).Owner;
            var image = owner.AddComponent<UiImage>();
            image.Sprite = frames[0].Sp;
            var book = AddConfigured<PlayFramePrefab>(owner, b =>
            {
                b.MyImage = image;
                b.SpriteList = frames;
                b.PlayType = modes[i].Mode;
                b.PlaySpd = 0.12f;
                b.EndType = PlayFrameEndType.None;
            });
            books.Add(book);
            Caption(page, modes[i].Caption, cx, 140, 130, 18);
        }

        PageButtonAt(page, "Play again", 270, 185, () => books.ForEach(b => b.Play()));

        Caption(page, "Afterimages (move the mouse)", 200, 240);
        var area = Centred("trail area", page, 200, 330, 380, 140);
        area.Owner.AddComponent<UiImage>().Color = new ColorF(0.1f, 0.12f, 0.2f);
        var runner = Centred("runner", area, 190, 70, 36, 36).Owner;
        runner.AddComponent<UiImage>().Sprite = DrawnArt.Square("runner", new Color32(120, 220, 255));
        runner.AddComponent<ImageGhost>();
        // On the area, not the runner: the afterimages are clones of the runner and would follow the mouse too.
        area.Owner.AddComponent<FollowPointer>().Target = (UiRect)runner.Spatial;

        Caption(page, "World sprites in sorting bands", 940, 20);
        var world = root.AddComponent<PageWorld>();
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
            o.Spatial.Position = new Vector3(x, -1.2f + offset * 0.05f, 0);
            o.AddComponent<SpriteRenderer>().Sprite = DrawnArt.Square(band.ToString(), colour, 16, 16f);
            var sort = o.AddComponent<RenderSortCtrl>();
            sort.setSortType = band;
            sort.setSortOffset = offset;
        }

        // A framed window onto the world: the camera follows it, so the squares stay in it at any window size.
        var region = Centred("world window", page, 940, 264, 400, 220);
        foreach (var (min, max) in new[] { (Vector2.Zero, new Vector2(1, 0)), (new Vector2(0, 1), Vector2.One), (Vector2.Zero, new Vector2(0, 1)), (new Vector2(1, 0), Vector2.One) })
        {
            var edge = UiRect.Create("edge", region);
            (edge.AnchorMin, edge.AnchorMax) = (min, max);
            edge.SizeDelta = new Vector2(min.X == max.X ? 2 : 0, min.Y == max.Y ? 2 : 0);
            edge.AnchoredPosition = Vector2.Zero;
            var line = edge.Owner.AddComponent<UiImage>();
            line.Color = new ColorF(0.3f, 0.38f, 0.5f);
            line.RaycastTarget = false;
        }

        var fit = camera.Owner.AddComponent<FitCameraToRegion>();
        (fit.Region, fit.WorldCentre) = (region, new Vector2(3f, -1.1f));
        Caption(page, "Ground < Role +1 < Role +5 < Upper", 940, 392, 400, 18);

        var blink = camera.Owner.AddComponent<EyeBlinkEffect>();
        blink._Material = new UiMaterial(EffectShaders.EyeBlink);
        blink.AniValue = new Vector2(1.5f, 0f);
        blink.AniCur = new EaseCurve(new EaseKey(0f, 0f), new EaseKey(0.5f, 1f), new EaseKey(1f, 0f));
        blink.DurationTime = 1.2f;
        blink.Enabled = false;
        PageButtonAt(page, "Blink", 940, 70, () =>
        {
            blink.Enabled = true;
            blink.Play();
        });
    }

    /// <summary>
    /// Aims its camera so that <see cref="WorldCentre"/> shows at the centre of <see cref="Region"/>, a world unit to
    /// <see cref="UnitsPerWorldUnit"/> canvas units, whatever the window's size and the canvas scale.
    /// </summary>
    sealed class FitCameraToRegion : Component
    {
        public UiRect? Region;
        public Vector2 WorldCentre;
        public float UnitsPerWorldUnit = 100f;
        readonly Vector3[] corners = new Vector3[4];

        protected override void OnLateFrame()
        {
            if (Region is null || Owner.GetComponent<Camera>() is not { } camera || Region.Rect.Width <= 0f)
                return;
            Region.GetWorldCorners(corners);
            var pixelsPerUnit = (corners[2].X - corners[0].X) / Region.Rect.Width * UnitsPerWorldUnit;
            var centre = (new Vector2(corners[0].X, corners[0].Y) + new Vector2(corners[2].X, corners[2].Y)) / 2f;
            camera.OrthographicSize = Viewport.Height / 2f / pixelsPerUnit;
            var offset = (centre - new Vector2(Viewport.Width, Viewport.Height) / 2f) / pixelsPerUnit;
            camera.Spatial.Position = new Vector3(WorldCentre - offset, camera.Spatial.Position.Z);
        }
    }

    /// <summary>Moves <see cref="Target"/> to the mouse while the mouse is over its own area.</summary>
    internal sealed class FollowPointer : Component
    {
        public UiRect? Target;

        protected override void OnFrame()
        {
            if (Target is null || Spatial is not UiRect area)
                return;
            var screen = new Vector2(Input.MousePosition.X, Viewport.Height - Input.MousePosition.Y);
            if (area.ScreenToLocal(screen, null, out var local) && UiMath.Inside(area.Rect, local))
                Target.LocalPosition = new Vector3(local, 0f);
        }
    }
}
