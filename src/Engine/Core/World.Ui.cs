using Engine.UI;

namespace Engine;

public static partial class World
{
    static UiContext ui = new();

    // Bumped by anything that can move, show or hide a drawn UI thing (a placement inside a UI tree,
    // the hierarchy, activation, enabling); the UI keeps last frame's draw list while it stands still.
    static int changeStamp;

    internal static int ChangeStamp => changeStamp;

    internal static void NoteChange() => changeStamp++;

    /// <summary>The UI of this world: canvases, the layout and rebuild queues, the draw list and pointer state.</summary>
    public static UiContext Ui => ui;

    static void ResetUi()
    {
        ui = new UiContext();
        UiFont.DefaultSource = null;
    }
}
