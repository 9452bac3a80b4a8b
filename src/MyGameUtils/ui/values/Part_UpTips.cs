using Engine;
using Engine.UI;

/// <summary>A rising tip text: <see cref="Init"/> sets the text and colour and shows the object, whose animation controller plays on enabling.</summary>
public class Part_UpTips : Component
{
    public UiLabel? m_Text_Tips;
    internal UIAnimationBaseCtrl? MyUIAnimationBaseCtrl;
    bool looked;

    public void Init(string tips, ColorF col)
    {
        if (m_Text_Tips is not null)
        {
            m_Text_Tips.Text = tips;
            m_Text_Tips.Color = col;
        }

        Owner.SetActive(true);
    }

    public void SetAnimationPause(bool isPause)
    {
        if (!looked)
        {
            MyUIAnimationBaseCtrl = GetComponent<UIAnimationBaseCtrl>();
            looked = MyUIAnimationBaseCtrl is not null;
        }

        MyUIAnimationBaseCtrl?.SetPause(isPause);
    }
}
