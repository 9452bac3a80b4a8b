namespace Engine.UI;

/// <summary>
/// Sets rectangles during the arrange step: a layout group its children's (<see cref="ILayoutGroup"/>),
/// a fitter its own (<see cref="ILayoutSelfController"/>). The horizontal call comes before the vertical one.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its object's children; marks below it go to the layout root above.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An object that layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
