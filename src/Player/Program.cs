using Engine.Desktop;

namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerSettings settings;
        DesktopOptions options;
        try
        {
            settings = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
            var parsed = DesktopOptions.Parse(args);
            options = new DesktopOptions
            {
                Headless = parsed.Headless,
                Frames = parsed.Frames,
                ScreenshotPath = parsed.ScreenshotPath,
                FontPath = parsed.FontPath,
                Args = parsed.Args,
                WindowWidth = settings.WindowWidth,
                WindowHeight = settings.WindowHeight,
            };
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Console.Error.WriteLine("player: " + e.Message);
            Console.Error.WriteLine("player " + DesktopOptions.Usage + " [--persistent-dir DIR] [--content-server HOST:PORT]");
            return DesktopHost.UsageExitCode;
        }

        PlayerApp.Configure(settings, args);
        Content.ContentSource content;
        try
        {
            content = Content.ContentSource.Prepare(settings, Content.ContentSource.ExternalServer(args));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("player: the content could not be prepared: " + e.Message);
            return 1;
        }
        try
        {
            return DesktopHost.Run(options, () => PlayerApp.Start(settings));
        }
        finally
        {
            content.DisposeAsync().AsTask().Wait();
        }
    }
}
