using System.Diagnostics;
using BuildRuntime.Settings;
using Engine;
using Engine.Desktop;
using Player.CommandLine;
using Player.Running;

namespace Player;

/// <summary>
/// The player: reads its command line and settings, checks the build settings and the persistent folder,
/// prepares the content and runs the frame loop. Exit codes: 0 success, 1 failure (the boot ended in the
/// message box under --until-handover, bad settings, a folder problem, a failed run), 2 bad usage,
/// 3 --timeout ran out.
/// </summary>
public static class Program
{
    const string SettingsFailed = "应用设置错误:{0}";

    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        if (PlayerCommandLine.Parse(args, Console.Out, Console.Error, out var options) is { } stop)
            return stop;

        PlayerSettings settings;
        try
        {
            settings = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return RunOutcome.FailedExitCode;
        }

        PlayerApp.Configure(settings, options);
        PersistentFolderLock folder;
        try
        {
            folder = PersistentFolderLock.Acquire(AppInfo.PersistentDataPath);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return RunOutcome.FailedExitCode;
        }

        using (folder)
        using (var outcome = new RunOutcome(sinceStart, options.UntilHandover, options.Timeout, Console.Out, Console.Error))
        {
            var host = new DesktopOptions
            {
                Headless = options.Headless,
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FontPath = options.FontPath,
                DebugOverlay = options.DebugOverlay,
                Args = options.Args,
                WindowWidth = settings.WindowWidth,
                WindowHeight = settings.WindowHeight,
                ExitCheck = outcome.ExitCheck,
            };

            // Every cipher of the boot reads the build settings: a bad file is told once, here, before anything uses it.
            string? settingsProblem = null;
            try
            {
                _ = BuildSettings.Current;
            }
            catch (BuildSettingsException e)
            {
                settingsProblem = string.Format(SettingsFailed, e.Message);
            }

            if (settingsProblem is not null)
            {
                EngineConsole.Error(settingsProblem);
                if (options.Headless)
                {
                    outcome.OnMessageShown(settingsProblem);
                    return RunOutcome.FailedExitCode;
                }

                int shown = DesktopHost.Run(host, () => PlayerApp.ShowFailure(settings, settingsProblem));
                return shown == 0 ? RunOutcome.FailedExitCode : shown;
            }

            Content.ContentSource content;
            try
            {
                content = Content.ContentSource.Prepare(settings, options.ContentServer);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("player: the content could not be prepared: " + e.Message);
                return RunOutcome.FailedExitCode;
            }

            outcome.BuiltInVersion = Content.ContentSource.BuiltInVersion(settings);
            try
            {
                return DesktopHost.Run(host, () => PlayerApp.Start(settings, options.Headless));
            }
            finally
            {
                content.DisposeAsync().AsTask().Wait();
            }
        }
    }
}
