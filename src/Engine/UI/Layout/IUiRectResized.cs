namespace Engine.UI;

/// <summary>A component told when its object's UI rectangle changes size.</summary>
public interface IUiRectResized
{
    void RectResized();
}
