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
            Console.Error.WriteLine("player " + DesktopOptions.Usage + " [--persistent-dir DIR]");
            return DesktopHost.UsageExitCode;
        }

        PlayerApp.Configure(settings, args);
        return DesktopHost.Run(options, () => PlayerApp.Start(settings));
    }
}
