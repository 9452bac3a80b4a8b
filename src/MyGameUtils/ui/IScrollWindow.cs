/// <summary>What the game logic implements for a <see cref="UIScroller"/>: it supplies the item of a data index.</summary>
public interface IScrollWindow
{
    /// <summary>Create or reuse, fill and register the item for data index <paramref name="n"/>.</summary>
    void FreshScrollItem(int n);

    /// <summary>For the game logic's own use; the scroller never calls it.</summary>
    void Reset();
}
