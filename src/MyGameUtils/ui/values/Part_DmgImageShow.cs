using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A digit-sprite number with a picture before it (a damage mark), centred on its own origin.</summary>
public class Part_DmgImageShow : Part_NumImageShow
{
    public UiImage? m_Image_PreText;

    public override void Init(UiSprite? one)
    {
        foreach (var slot in m_ImageNumList)
            slot?.Owner.SetActive(false);
        if (m_Image_PreText is not null)
        {
            m_Image_PreText.Sprite = one;
            m_Image_PreText.Owner.SetActive(true);
            m_Image_PreText.SetNativeSize();
        }

        FreshPos();
    }

    public void Init(List<UiSprite?>? numSprite, int num, bool isFirst10, UiSprite? preSp)
    {
        if (preSp is null)
            m_Image_PreText?.Owner.SetActive(false);
        else
            Init(preSp);
        base.Init(numSprite, num, isFirst10);
        FreshPos();
    }

    /// <summary>Moves every element left by the mean x of the active ones, so they sit centred on x = 0.</summary>
    public void FreshPos()
    {
        var sum = 0f;
        var count = 0;
        foreach (var slot in m_ImageNumList)
        {
            if (slot is not null && slot.Owner.ActiveSelf)
            {
                sum += slot.Spatial.LocalPosition.X;
                count++;
            }
        }

        if (m_Image_PreText is not null && m_Image_PreText.Owner.ActiveSelf)
        {
            sum += m_Image_PreText.Spatial.LocalPosition.X;
            count++;
        }

        if (count == 0)
            return;
        var shift = new Vector3(sum / count, 0f, 0f);
        foreach (var slot in m_ImageNumList)
        {
            if (slot is not null)
                slot.Spatial.LocalPosition -= shift;
        }

        if (m_Image_PreText is not null)
            m_Image_PreText.Spatial.LocalPosition -= shift;
    }
}
