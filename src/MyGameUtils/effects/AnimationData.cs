using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One tween of a <see cref="UIAnimationBaseCtrl"/>: a property moved from a start to an end value along a curve.</summary>
[Serializable]
public class AnimationData
{
    public AnimationType m_AniType;
    public bool m_IsEndSetToStart;
    public bool m_IsOffsetValue;
    public EaseCurve m_AniCurve = new();
    public float m_Delay;
    public string m_ShaderParam = "";
    public bool m_Loop;
    public float m_Duration;
    public Vector3 m_Start;
    public ColorF m_StartColor = ColorF.White;
    public Vector3 m_End;
    public ColorF m_EndColor = ColorF.White;
}
