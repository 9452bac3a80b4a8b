using Engine;

/// <summary>Sets the renderer's sorting order on the same object to a band plus an offset.</summary>
public class RenderSortCtrl : Component
{
    [EditorField] SortOrderType m_SortOrderType;
    [EditorField] int m_SortOffset;
    internal int m_lastSort = -999;
    internal Renderer? m_render;

    public SortOrderType setSortType
    {
        get => m_SortOrderType;
        set
        {
            m_SortOrderType = value;
            Fresh();
        }
    }

    public int setSortOffset
    {
        get => m_SortOffset;
        set
        {
            m_SortOffset = value;
            Fresh();
        }
    }

    public int getRealSortOrder => (int)m_SortOrderType + m_SortOffset;

    /// <summary>The order last applied (-999 before the first).</summary>
    public int LastSort => m_lastSort;

    protected override void OnStarted()
    {
        m_render = GetComponent<Renderer>();
        Fresh();
    }

    public void Fresh()
    {
        m_lastSort = (int)m_SortOrderType + m_SortOffset;
        if (m_render is not null)
            m_render.SortingOrder = m_lastSort;
    }

    /// <summary>A depth between <paramref name="min"/> and <paramref name="max"/> mapped to 0..999 (0 when they are equal).</summary>
    public static int GetSortByZ(float curZ, float min, float max)
    {
        var t = max == min ? 0f : Math.Clamp((curZ - min) / (max - min), 0f, 1f);
        return (int)(t * 999f);
    }
}
