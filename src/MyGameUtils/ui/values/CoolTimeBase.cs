using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A cool-down overlay: an image filled by the time left and a text with it, both shown only while
/// some is left; a black state covers everything and holds off updates until it is lifted.
/// </summary>
public class CoolTimeBase : Component
{
    public UiImage? m_CoolImage;
    public UiLabel? m_CoolText;
    int m_cur;
    int m_max;
    bool m_setBlack;

    /// <summary>Shows <paramref name="cur"/> of <paramref name="max"/>; true when the cool-down is over. Ignored (false) while black.</summary>
    public bool Fresh(int cur, int max)
    {
        if (m_setBlack)
            return false;
        m_cur = cur;
        m_max = max;
        if (max == 0)
        {
            cur = 0;
            max = 1;
        }

        if (m_CoolImage is not null)
        {
            m_CoolImage.FillAmount = (float)cur / max;
            m_CoolImage.Owner.SetActive(cur > 0);
        }

        if (m_CoolText is not null)
        {
            m_CoolText.Owner.SetActive(cur > 0);
            m_CoolText.Text = cur.ToString(CultureInfo.InvariantCulture);
        }

        return cur <= 0;
    }

    public void SetBlack(bool setBlack)
    {
        m_setBlack = setBlack;
        if (setBlack)
        {
            if (m_CoolImage is not null)
            {
                m_CoolImage.FillAmount = 1f;
                m_CoolImage.Owner.SetActive(true);
            }

            m_CoolText?.Owner.SetActive(false);
        }
        else
            Fresh(m_cur, m_max);
    }
}
