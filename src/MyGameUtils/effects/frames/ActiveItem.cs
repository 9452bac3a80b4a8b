using Engine;

/// <summary>One object that a <see cref="DestroySelf"/> activates <see cref="m_Delay"/> seconds after it is enabled.</summary>
[Serializable]
public class ActiveItem
{
    public float m_Delay;
    public Spatial? m_Trans;
}
