/*
 * Builds and tracks the ad interface for each app: a lazily made root canvas, plus a dictionary
 * from placement id to banner strip. Showing a video, banner or consent dialog first goes through
 * Root, then assembles images, labels and buttons with the layout helpers. User actions travel
 * back through the hooks or delegate the caller passes in. Video panels and the dialog are built
 * anew for each show, while a banner strip outlives hiding and is reused until it is removed or
 * its root dies.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace PlatformStandIns.Ads;

/// <summary>
/// The shown ads in the window, built from the engine's UI components on an overlay canvas above the
/// game's own: full-screen video panels, banner strips at the bottom, the consent dialog. Main thread only.
/// </summary>
public static class AdPanels
{
    /// <summary>The name of the canvas object every panel sits under.</summary>
    public const string RootName = "AdsStandIn";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    public static readonly ColorF Backdrop = new(0.06f, 0.05f, 0.1f, 0.96f);
    public static readonly ColorF VideoPlate = new(0.95f, 0.55f, 0.15f);
    public static readonly ColorF CloseColor = new(0.85f, 0.15f, 0.25f);
    public static readonly ColorF BannerColor = new(0.15f, 0.7f, 0.55f);
    public static readonly ColorF DialogColor = new(0.2f, 0.22f, 0.32f);

    /// <summary>The height of a banner strip in reference units.</summary>
    public const float BannerHeight = 90f;

    // Per app, like the scene the panels live in.
    sealed class State
    {
        /// <summary>
        /// Null until the first ad is shown, and may refer to a destroyed object later, so readers
        /// test IsAlive as well as null.
        /// </summary>
        public SceneObject? Root;
        /// <summary>
        /// Holds hidden strips as well as visible ones, so finding an entry does not mean that a
        /// banner is on screen.
        /// </summary>
        public readonly Dictionary<string, AdBannerStrip> Banners = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up at each use, so it follows EngineSetup.Current; caching it in a static field would
    /// share one app's panels with another.
    /// </summary>
    static State App => EngineSetup.Current.Part<State>();

    /// <summary>
    /// Gives the live canvas to build under, making it on first use or after the previous one was
    /// destroyed.
    /// </summary>
    static Spatial Root()
    {
        var app = App;
        if (app.Root is { IsAlive: true } root)
            return root.Spatial;
        // The recorded strips sat under the lost root, so their entries must go before a new root
        // takes over.
        app.Banners.Clear();
        root = app.Root = World.Create<UiRect>(RootName);
        var canvas = root.AddComponent<UiCanvas>();
        canvas.SortOrder = SortOrder;
        // Without this, loading another scene would take the canvas and any open ad with it.
        World.KeepAcrossLoads(root);
        return root.Spatial;
    }

    /// <summary>The video panels open now.</summary>
    public static IReadOnlyList<AdVideoPanel> OpenVideos =>
        App.Root is { IsAlive: true } root ? root.GetComponentsInChildren<AdVideoPanel>() : [];

    /// <summary>The banner strip shown for a placement, or null.</summary>
    public static AdBannerStrip? BannerFor(string placementId) =>
        App is { Root.IsAlive: true } app && app.Banners.TryGetValue(placementId, out var s) && s.IsAlive && s.Owner.ActiveSelf ? s : null;

    /// <summary>
    /// Builds the whole panel first and hands it to AdVideoPanel.Begin last, because Begin writes
    /// the first countdown text and calls hooks.Shown before it returns.
    /// </summary>
    internal static void ShowVideo(string format, string placementId, string title, float seconds, AdVideoPanel.Hooks hooks)
    {
        var panel = Stretch(Root(), $"Ad:{format}:{placementId}", Vector2.Zero, Vector2.One);
        panel.Owner.AddComponent<UiImage>().Color = Backdrop;
        var video = panel.Owner.AddComponent<AdVideoPanel>();

        var plate = Centred(panel, "Video", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(720, 400));
        plate.Owner.AddComponent<UiImage>().Color = VideoPlate;
        // Only the plate reports ad clicks; the surrounding backdrop has no button.
        plate.Owner.AddComponent<UiButton>().OnClick.AddListener(hooks.Clicked);
        Text(plate, "AD", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 120), 96, ColorF.White);
        Text(panel, title + " · " + placementId, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 40), 28, ColorF.White);
        var countdown = Text(panel, "", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(900, 40), 26, new ColorF(1f, 0.9f, 0.6f));

        var close = Centred(panel, "Close", new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(72, 72));
        close.Owner.AddComponent<UiImage>().Color = CloseColor;
        var button = close.Owner.AddComponent<UiButton>();
        Text(close, "×", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), 48, ColorF.White);
        // Stays hidden until AdVideoPanel.OnFrame sees the time run out and activates it. Begin
        // attaches the tap handler, so none is added here.
        close.Owner.SetActive(false);

        video.Begin(format, placementId, seconds, countdown, button, hooks);
    }

    /// <summary>
    /// Shows a placement's existing strip if it is alive, else builds one. An impression is
    /// reported for a new strip or one that was hidden; showing a strip already visible only
    /// replaces its hooks.
    /// </summary>
    internal static void ShowBanner(string placementId, float refreshSeconds, AdBannerStrip.Hooks hooks)
    {
        // Runs before the lookup because Root may clear the dictionary.
        var parent = Root();
        if (App.Banners.TryGetValue(placementId, out var strip) && strip.IsAlive)
        {
            strip.Rewire(hooks);
            if (!strip.Owner.ActiveSelf)
            {
                strip.Owner.SetActive(true);
                hooks.Impressed();
            }

            return;
        }

        // The anchors span the parent's bottom edge from x 0 to 1, so a SizeDelta of (0, 90) means
        // full width and 90 units high; the pivot at y 0 rests the strip on that edge.
        var r = UiRect.Create("Banner:" + placementId, parent);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(0, BannerHeight);
        r.AnchoredPosition = Vector2.Zero;
        r.Owner.AddComponent<UiImage>().Color = BannerColor;
        strip = r.Owner.AddComponent<AdBannerStrip>();
        // Reads strip.Current when clicked instead of capturing hooks, since a later show may have
        // rewired the strip.
        r.Owner.AddComponent<UiButton>().OnClick.AddListener(() => strip.Current.Clicked());
        Text(r, "Banner ad · " + placementId, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 40), 28, ColorF.White);
        var close = Centred(r, "Close", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(48, 48));
        close.Owner.AddComponent<UiImage>().Color = CloseColor;
        Text(close, "×", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48), 32, ColorF.White);
        close.Owner.AddComponent<UiButton>().OnClick.AddListener(() =>
        {
            // Hides the strip but keeps its entry, so the next ShowBanner reactivates it and
            // counts a new impression.
            strip.Owner.SetActive(false);
            strip.Current.CloseTapped();
        });
        strip.Begin(placementId, refreshSeconds, hooks);
        App.Banners[placementId] = strip;
        hooks.Impressed();
    }

    /// <summary>
    /// Does nothing for an unknown placement, and calls no hook.
    /// </summary>
    internal static void HideBanner(string placementId)
    {
        if (App.Banners.TryGetValue(placementId, out var strip) && strip.IsAlive)
            strip.Owner.SetActive(false);
    }

    /// <summary>
    /// Drops the entry as well as the object, so a later show builds a fresh strip.
    /// </summary>
    internal static void RemoveBanner(string placementId)
    {
        if (App.Banners.Remove(placementId, out var strip) && strip.IsAlive)
            World.Destroy(strip.Owner);
    }

    /// <summary>
    /// Passes the caller's own number for the chosen button to choose; the values are not
    /// interpreted here.
    /// </summary>
    internal static void ShowConsent(Action<int> choose, int personalized, int nonPersonalized)
    {
        var panel = Stretch(Root(), "Ad:Consent", Vector2.Zero, Vector2.One);
        panel.Owner.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.6f);
        var dialog = Centred(panel, "Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 260));
        dialog.Owner.AddComponent<UiImage>().Color = DialogColor;
        Text(dialog, "Personalised ads? · 个性化广告?", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 40), 28, ColorF.White);
        Choice(dialog, "Allow", new Vector2(-140, 60), () => choose(personalized));
        Choice(dialog, "Refuse", new Vector2(140, 60), () => choose(nonPersonalized));

        void Choice(UiRect parent, string caption, Vector2 at, Action pick)
        {
            var b = Centred(parent, caption, new Vector2(0.5f, 0f), at, new Vector2(220, 60));
            b.Owner.AddComponent<UiImage>().Color = new ColorF(0.25f, 0.35f, 0.6f);
            Text(b, caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 60), 26, ColorF.White);
            b.Owner.AddComponent<UiButton>().OnClick.AddListener(() =>
            {
                // The choice is delivered before the dialog goes, so if the callback throws,
                // Destroy is not reached.
                pick();
                World.Destroy(panel.Owner);
            });
        }
    }

    /// <summary>
    /// A zero SizeDelta makes the rectangle exactly fill the area between its two anchors.
    /// </summary>
    static UiRect Stretch(Spatial parent, string name, Vector2 min, Vector2 max)
    {
        var r = UiRect.Create(name, parent);
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the actual size and offset is measured from
    /// that point. The video's close button, for example, uses anchor (1, 1) and offset (-60, -50)
    /// to sit inside the top right corner.
    /// </summary>
    static UiRect Centred(Spatial parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var r = UiRect.Create(name, parent);
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = offset;
        return r;
    }

    static UiLabel Text(Spatial parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, ColorF colour)
    {
        var label = Centred(parent, "Text", anchor, offset, size).Owner.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = UiTextAnchor.MiddleCenter;
        label.Color = colour;
        // Lets clicks through to the button under the caption, which would otherwise be covered by
        // its own text.
        label.RaycastTarget = false;
        return label;
    }
}
