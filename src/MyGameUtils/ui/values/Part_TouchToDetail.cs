using Engine;
using Engine.UI;

/// <summary>A press-and-hold tip: while the element is held, a detail panel shows the text set last.</summary>
public class Part_TouchToDetail : Component
{
    public Spatial? m_DetailRoot;
    public UiLabel? m_AnchorText;
    public UiLabel? m_DetailText;
    PointerTrigger? m_trigger;
    string? m_showString;

    /// <summary>The trigger the handlers are bound to, if the game logic keeps one here.</summary>
    public PointerTrigger? Trigger
    {
        get => m_trigger;
        set => m_trigger = value;
    }

    public void BtnEvt_PressDown(UiPointerData data)
    {
        _ = data;
        TDebug.Log("按压开始");
        ShowDetail(true);
    }

    public void BtnEvt_PressUp()
    {
        TDebug.Log("按压结束");
        ShowDetail(false);
    }

    public void SetShowText(string showStr) => m_showString = showStr;

    public virtual void ShowDetail(bool isTrue)
    {
        m_DetailRoot?.Owner.SetActive(isTrue);
        if (!isTrue)
            return;
        if (m_AnchorText is not null)
            m_AnchorText.Text = m_showString ?? "";
        if (m_DetailText is not null)
            m_DetailText.Text = m_showString ?? "";
    }
}
