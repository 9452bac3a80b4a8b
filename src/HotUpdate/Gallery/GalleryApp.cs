using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The sample logic's gallery: a home screen with a button per page, and the pages, under a title bar
/// with a way back home. "--gallery NAME" on the command line opens a page directly.
/// </summary>
public sealed class GalleryApp : Component
{
    /// <summary>The name of the home screen for "--gallery".</summary>
    public const string HomeName = "home";

    /// <summary>Canvas units above the title bar, left to the logic's status lines.</summary>
    public const float StatusBand = LogicScreen.Band;

    public const float TitleHeight = 56f;

    UiRect? area;
    UiImage? backdrop;
    UiRect? bar;
    UiCanvas? canvas;
    float placedForScale;
    float placedForColumn;
    float column;
    UiLabel? title;
    UiButton? back;

    /// <summary>The gallery of this run, once it has started.</summary>
    public static GalleryApp? Current { get; private set; }

    /// <summary>The name of what is shown: "home" or a page's name.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>What fills the area below the title bar (the home screen or a page).</summary>
    public UiRect? PageRoot { get; private set; }

    public string TitleText => title?.Text ?? "";

    /// <summary>The canvas everything of the gallery is drawn on.</summary>
    public UiCanvas? Canvas => canvas;

    /// <summary>The title bar under the status lines.</summary>
    public UiRect? TitleBar => bar;

    protected override void OnCreated()
    {
        Current = this;
        canvas = ScreenScale.CreateCanvas("GalleryCanvas", Owner.Spatial);
        var root = (UiRect)canvas.Spatial;
        backdrop = GalleryUi.Image(GalleryUi.Fill("Backdrop", root, top: StatusBand), GalleryUi.Backdrop);

        bar = UiRect.Create("TitleBar", root);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, TitleHeight);
        bar.AnchoredPosition = new Vector2(0, -StatusBand);
        GalleryUi.Image(bar, GalleryUi.TitleBar);
        title = GalleryUi.Label(GalleryUi.Fill("Title", bar, left: 24, right: 220), "", 30);
        var backRect = GalleryUi.At("Home", bar, 0, 8, 180, 40);
        backRect.AnchorMin = backRect.AnchorMax = backRect.Pivot = new Vector2(1, 1);
        backRect.AnchoredPosition = new Vector2(-16, -8);
        back = GalleryUi.Button(backRect, "首页 Home", () => Open(HomeName), 24);

        area = GalleryUi.Fill("PageArea", root, top: StatusBand + TitleHeight);
        var asked = AppInfo.LaunchOption("gallery") ?? HomeName;
        Open(asked);
    }

    protected override void OnLateFrame() => PlaceBesideColumn();

    // A page's column is in window pixels, so its width in canvas units follows the window's size.
    void PlaceBesideColumn()
    {
        var scale = ScreenScale.Now;
        if (scale == placedForScale && column == placedForColumn)
            return;
        placedForScale = scale;
        placedForColumn = column;
        var left = column / scale;
        bar!.SizeDelta = new Vector2(-left, TitleHeight);
        bar.AnchoredPosition = new Vector2(left / 2f, -StatusBand);
        area!.SizeDelta = new Vector2(-left, -(StatusBand + TitleHeight));
        area.AnchoredPosition = new Vector2(left / 2f, -(StatusBand + TitleHeight) / 2f);
        if (Owner.GetComponent<LogicScreen>() is { } screen)
            screen.ReservedLeft = column;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>Shows the home screen ("home") or the page of that name; an unknown name says which exist and shows home.</summary>
    public void Open(string name)
    {
        var page = GalleryPages.Find(name);
        if (page is null && !string.Equals(name, HomeName, StringComparison.OrdinalIgnoreCase))
        {
            TDebug.LogError($"There is no gallery page named '{name}'; the names are {HomeName}, {string.Join(", ", GalleryPages.All.Select(p => p.Name))}. Showing the home screen.");
        }

        if (PageRoot is not null)
            World.Destroy(PageRoot.Owner);
        column = page?.ScreenColumn ?? 0f;
        PlaceBesideColumn();
        PageRoot = GalleryUi.Fill(page is null ? "Home" : "Page:" + page.Name, area!);
        backdrop!.Enabled = page is not { ShowsWorld: true };
        if (page is null)
        {
            Shown = HomeName;
            title!.Text = "组件画廊 · Gallery";
            back!.Owner.SetActive(false);
            BuildHome(PageRoot);
            return;
        }

        Shown = page.Name;
        title!.Text = page.Title;
        back!.Owner.SetActive(true);
        try
        {
            page.Build(PageRoot.Owner);
        }
        catch (Exception e)
        {
            TDebug.LogError($"The gallery page '{page.Name}' could not be built: {e}");
        }
    }

    void BuildHome(UiRect root)
    {
        var grid = GalleryUi.Fill("Buttons", root, left: 40, right: 40, top: 30, bottom: 30);
        var layout = grid.Owner.AddComponent<UiGridLayoutGroup>();
        layout.CellSize = new Vector2(280, 90);
        layout.Spacing = new Vector2(24, 24);
        foreach (var page in GalleryPages.All)
        {
            var name = page.Name;
            var cell = UiRect.Create("Open:" + name, grid);
            GalleryUi.Button(cell, page.Title, () => Open(name), 24);
        }
    }
}
