using Engine;
using Engine.UI;

/// <summary>Carries a font chosen in the editor for the game logic to apply.</summary>
public class ResetFont : Component
{
    public UiFont? m_Font;
}
