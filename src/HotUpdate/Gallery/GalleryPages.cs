/// <summary>
/// Every page of the gallery, in the order the home screen shows them. Adding a page is one line here.
/// </summary>
public static class GalleryPages
{
    public static readonly IReadOnlyList<IGalleryPage> All =
    [
        new ListsPage(),
        new GridPage(),
        new LayoutPage(),
        new ChatPage(),
        new EffectsPage(),
        new SpritesPage(),
        new ValuesPage(),
        new LoginPage(),
        new DebugPage(),
        new AdsPage(),
    ];

    /// <summary>The page of that name, or null.</summary>
    public static IGalleryPage? Find(string name)
    {
        foreach (var page in All)
        {
            if (string.Equals(page.Name, name, StringComparison.OrdinalIgnoreCase))
                return page;
        }

        return null;
    }
}
