using Engine;

/// <summary>One page of the sample gallery, built when the user opens it from the home screen or with "--gallery NAME".</summary>
public interface IGalleryPage
{
    /// <summary>The name that opens the page with "--gallery NAME".</summary>
    string Name { get; }

    /// <summary>The title shown at the top of the page.</summary>
    string Title { get; }

    /// <summary>Builds the page's objects under <paramref name="root"/>, a UI rectangle that fills the page area below the title.</summary>
    void Build(SceneObject root);

    /// <summary>True for a page whose world cameras draw behind its UI: the gallery then draws no backdrop under it, so the world shows through wherever the page draws nothing.</summary>
    bool ShowsWorld => false;

    /// <summary>
    /// Window pixels at the left edge that the page leaves to controls drawn there in window pixels (the debug
    /// camera's buttons): the logic's status lines, the title bar and the page start right of them.
    /// </summary>
    float ScreenColumn => 0f;
}
