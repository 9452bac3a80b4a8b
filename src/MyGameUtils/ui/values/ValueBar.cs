using Engine;

/// <summary>A value display whose behaviour the game logic supplies by overriding <see cref="Fresh"/>.</summary>
public class ValueBar : Component
{
    public float m_Value;

    public virtual void Fresh(float valueNum)
    {
    }
}
