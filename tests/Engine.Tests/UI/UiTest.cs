using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A booted engine with a 1280×720 overlay canvas at scale 1; pointer events are injected.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly UiCanvas Canvas;

    protected UiTest()
    {
        var root = World.Create<UiRect>("Canvas");
        Canvas = root.AddComponent<UiCanvas>();
        UiSystem.UseMouse = false;
        // Layout tests check layout, not a font: round metrics make their numbers readable.
        UiFont.DefaultSource = FixedGlyphs.Instance;
    }

    protected UiRect Child(string name, Vector2 position, Vector2 size, Spatial? parent = null)
    {
        var r = UiRect.Create(name, parent ?? Canvas.Spatial);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    protected T Add<T>(string name, Vector2 position, Vector2 size, Spatial? parent = null) where T : Component =>
        Child(name, position, size, parent).Owner.AddComponent<T>();

    /// <summary>Window pixels (y down) of a point given relative to the canvas centre (y up).</summary>
    protected static Vector2 W(float x, float y) => new(640f + x, 360f - y);
}
