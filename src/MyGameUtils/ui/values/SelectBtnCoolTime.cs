/*
 * Keeps a button's selected flag and, through SwitchSelect, brings its frame, icon material and
 * list of animations in line with it.
 */
using Engine;
using Engine.UI;

/// <summary>A selectable skill button with a cool-down: selecting shows the selection frame, highlights the icon and plays the animations.</summary>
public class SelectBtnCoolTime : CoolTimeBase
{
    public UiButton? m_Btn;
    public UiImage? m_ImageSelected;
    public UiImage? m_IconImage;
    internal bool m_IsSeleted;
    public List<UIAnimationBaseCtrl?> m_Ani = new();
    public UiMaterial? m_HighlitMat;

    public bool IsSelected => m_IsSeleted;

    public void SwitchSelect(bool select)
    {
        m_IsSeleted = select;
        m_ImageSelected?.Owner.SetActive(select);
        // On an inactive button the flag and frame have already changed by now, but the icon
        // material and animations keep their state until a call made while it is active.
        if (!Owner.ActiveSelf)
            return;
        foreach (var ani in m_Ani)
        {
            if (select)
            {
                if (m_IconImage is not null)
                    m_IconImage.Material = m_HighlitMat!;
                ani?.DoSelfAnimation();
            }
            else
            {
                if (m_IconImage is not null)
                    m_IconImage.Material = null!;
                if (ani is not null)
                {
                    ani.StopAnimation();
                    ani.ResetByOriginData();
                }
            }
        }
    }
}
