using Engine.UI;

namespace Engine;

public static partial class World
{
    internal static int ChangeStamp => EngineInstance.Current.World.ChangeStamp;

    internal static void NoteChange() => EngineInstance.Current.World.ChangeStamp++;

    /// <summary>The UI of this world: canvases, the layout and rebuild queues, the draw list and pointer state.</summary>
    public static UiContext Ui => EngineInstance.Current.Ui;
}
