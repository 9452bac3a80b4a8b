using System.Text;

/// <summary>The code page the ZIP reader decodes entry names with.</summary>
public static class ZipNameEncoding
{
    static ZipNameEncoding() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public int DefaultCodePage = 65001;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static int DefaultCodePage
    {
        get => PerApp.DefaultCodePage;
        set => PerApp.DefaultCodePage = value;
    }

    public static Encoding Current => Encoding.GetEncoding(DefaultCodePage);
}
