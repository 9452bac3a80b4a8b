/// <summary>The password cipher's decoy counts; start-up raises them before the cipher is first used.</summary>
public static partial class EnTUtils
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Eint CreateOtherNum = new(6);
        public Eint CreateOtherNum_Hard = new(3);
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>Decoy tables built before the real one (numeric code form).</summary>
    public static Eint CreateOtherNum
    {
        get => PerApp.CreateOtherNum;
        set => PerApp.CreateOtherNum = value;
    }

    /// <summary>Decoy tables built before the real one (text password form).</summary>
    public static Eint CreateOtherNum_Hard
    {
        get => PerApp.CreateOtherNum_Hard;
        set => PerApp.CreateOtherNum_Hard = value;
    }
}
