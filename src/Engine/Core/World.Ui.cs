using Engine.UI;

namespace Engine;

public static partial class World
{
    static UiContext ui = new();

    /// <summary>The UI of this world: canvases, the layout and rebuild queues, the draw list and pointer state.</summary>
    public static UiContext Ui => ui;

    static void ResetUi()
    {
        ui = new UiContext();
        UiFont.DefaultSource = null;
    }
}
