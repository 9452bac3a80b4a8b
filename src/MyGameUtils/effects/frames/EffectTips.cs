/// <summary>A marker class with nothing in it; the game logic refers to it by name.</summary>
public class EffectTips
{
}
