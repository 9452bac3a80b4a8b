using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>A progress bar drawn by an image's fill amount, with a name and a "current/total" text.</summary>
public class ProgressScrollFilled : Component
{
    [EditorField] UiLabel? m_NameText;
    [EditorField] UiLabel? m_NumText;
    [EditorField] UiImage? m_Handle;

    public void Bind(UiLabel? nameText, UiLabel? numText, UiImage? handle) => (m_NameText, m_NumText, m_Handle) = (nameText, numText, handle);

    public void Fresh(float scrollValue)
    {
        if (m_Handle is not null)
            m_Handle.FillAmount = scrollValue;
    }

    /// <summary>Ratio <paramref name="curNum"/> ÷ <paramref name="amount"/> (0 when the amount is 0) and the label "cur/amount".</summary>
    public void Fresh(long curNum, long amount, string name)
    {
        var ratio = amount == 0 ? 0f : (float)curNum / amount;
        var label = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", curNum, amount);
        Fresh(ratio, label, name);
    }

    public void Fresh(float scrollValue, string numStr, string name)
    {
        if (m_NameText is not null)
            m_NameText.Text = name;
        if (m_NumText is not null)
            m_NumText.Text = numStr;
        if (m_Handle is not null)
            m_Handle.FillAmount = scrollValue;
    }
}
