using Engine;
using Engine.UI;

/// <summary>A name, a number text and a scroll bar whose handle size shows a ratio.</summary>
public class NumScrollTool : Component
{
    [EditorField] UiLabel? m_NameText;
    [EditorField] UiLabel? m_NumText;
    [EditorField] UiScrollBar? m_Scroll;

    /// <summary>Sets the parts from code (what the editor sets in a scene).</summary>
    public void Bind(UiLabel? nameText, UiLabel? numText, UiScrollBar? scroll) => (m_NameText, m_NumText, m_Scroll) = (nameText, numText, scroll);

    /// <summary>Name and number texts, and the handle's size (not its position) ← <paramref name="scrollValue"/>; missing parts are skipped.</summary>
    public void Fresh(float scrollValue, string numStr, string name)
    {
        if (m_NameText is not null)
            m_NameText.Text = name;
        if (m_NumText is not null)
            m_NumText.Text = numStr;
        if (m_Scroll is not null)
            m_Scroll.HandleSize = scrollValue;
    }
}
