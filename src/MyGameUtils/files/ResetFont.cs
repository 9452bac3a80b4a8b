using Engine;

/// <summary>Carries a font chosen in the editor for the game logic to apply.</summary>
public class ResetFont : Component
{
    public DataAsset? m_Font;
}
