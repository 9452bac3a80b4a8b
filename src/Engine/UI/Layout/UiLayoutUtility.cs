namespace Engine.UI;

/// <summary>
/// Reads a rectangle's layout answers. Among the enabled layout elements on its object the answer of
/// the highest priority counts (a negative answer is none); at equal priority the larger one.
/// </summary>
public static class UiLayoutUtility
{
    public static float GetMinSize(UiRect rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.MinWidth, 0f) : Property(rect, static e => e.MinHeight, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(UiRect rect, int axis) => axis == 0
        ? MathF.Max(Property(rect, static e => e.MinWidth, 0f), Property(rect, static e => e.PreferredWidth, 0f))
        : MathF.Max(Property(rect, static e => e.MinHeight, 0f), Property(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(UiRect rect, int axis) =>
        axis == 0 ? Property(rect, static e => e.FlexibleWidth, 0f) : Property(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>True when an enabled <see cref="ILayoutIgnorer"/> on the object asks to be left out.</summary>
    public static bool IsIgnored(UiRect rect)
    {
        var components = rect.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    static float Property(UiRect rect, Func<ILayoutElement, float> read, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        var components = rect.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
                continue;
            if (e is ILayoutIgnorer { IgnoreLayout: true })
                continue;
            var v = read(e);
            if (v < 0f)
                continue;
            var p = e.LayoutPriority;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value)
                value = v;
        }

        return value;
    }
}
