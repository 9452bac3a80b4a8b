/// <summary>The eight-direction outline for images; the same fields and behaviour as <see cref="OutlineEight"/>.</summary>
public class OutlineEightImage : OutlineEightBase
{
}
