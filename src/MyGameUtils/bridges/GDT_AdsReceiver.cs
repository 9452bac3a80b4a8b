using Engine;

/// <summary>The place of a second ad network that the game does not use: every call does nothing and no ad is ever ready.</summary>
public class GDT_AdsReceiver : Component
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public GDT_AdsReceiver? Instance;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static GDT_AdsReceiver? Instance
    {
        get => PerApp.Instance;
        set => PerApp.Instance = value;
    }

    public Action<string>? ResultCallback;

    public bool IsInited;

    protected override void OnCreated() => Instance = this;

    public void Init(string param)
    {
    }

    public void LoadAds(string param)
    {
    }

    public void PlayAds(string param)
    {
    }

    public bool IsAdsReady(string param) => false;

    public void OnADCallBack_GDT(string result)
    {
    }
}
