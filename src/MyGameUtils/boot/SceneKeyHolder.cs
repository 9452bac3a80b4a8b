using Engine;

/// <summary>
/// The scene key numbers set in the first scene, kept protected for the rest of the run.
/// Generic over the holder so that each holder type has its own static keys.
/// </summary>
public abstract class SceneKeyHolder<TSelf> : Component where TSelf : SceneKeyHolder<TSelf>
{
    public int SceneKey1;
    public int SceneKey2;
    public int SceneKey3;
    public int SceneKey4;
    public List<int> SceneKeyList = new();

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Eint StaticSceneKey1 = new(0);
        public Eint StaticSceneKey2 = new(0);
        public Eint StaticSceneKey3 = new(0);
        public Eint StaticSceneKey4 = new(0);
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static Eint StaticSceneKey1
    {
        get => PerApp.StaticSceneKey1;
        set => PerApp.StaticSceneKey1 = value;
    }

    public static Eint StaticSceneKey2
    {
        get => PerApp.StaticSceneKey2;
        set => PerApp.StaticSceneKey2 = value;
    }

    public static Eint StaticSceneKey3
    {
        get => PerApp.StaticSceneKey3;
        set => PerApp.StaticSceneKey3 = value;
    }

    public static Eint StaticSceneKey4
    {
        get => PerApp.StaticSceneKey4;
        set => PerApp.StaticSceneKey4 = value;
    }

    public List<Eint> StaticSceneKeyList = new();

    public void Init()
    {
        EnTUtils.CreateOtherNum = new Eint(15);
        EnTUtils.CreateOtherNum_Hard = new Eint(9);

        StaticSceneKey1 = new Eint(SceneKey1);
        StaticSceneKey2 = new Eint(SceneKey2);
        StaticSceneKey3 = new Eint(SceneKey3);
        StaticSceneKey4 = new Eint(SceneKey4);

        // A second run on the same component keeps the list from the first.
        if (StaticSceneKeyList.Count == 0)
        {
            foreach (var key in SceneKeyList) StaticSceneKeyList.Add(new Eint(key));
        }
    }
}
