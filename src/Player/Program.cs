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

    public const string LogFileName = "player.log";

    // Every console message of the run, in the persistent folder the run holds; a folder that takes no file goes without.
    static TextWriter? OpenLogFile()
    {
        try
        {
            var writer = TextWriter.Synchronized(new StreamWriter(Path.Combine(AppInfo.PersistentDataPath, LogFileName), append: false) { AutoFlush = true });
            EngineConsole.LogFile = writer;
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"player: no log file ({e.Message})");
            return null;
        }
    }

    public static int Main(string[] args) => Run(args, PlayerBindings.StandIns);

    // On a thread of its own, not the pool's: the pool's own start would be paid on the main thread first.
    static Task<PlayerSettings> ReadSettingsAhead(string path)
    {
        var read = new TaskCompletionSource<PlayerSettings>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                read.SetResult(PlayerSettings.Load(path));
            }
            catch (Exception e)
            {
                read.SetException(e);
            }
        })
        { IsBackground = true, Name = "Player settings" };
        thread.Start();
        return read.Task;
    }

    // The console's writers, the culture data (the ICU libraries) and the thread pool each cost the main thread
    // milliseconds on first use; one thread of no app pays them while the main thread makes the engine setup.
    static void WarmUp()
    {
        var thread = new Thread(static () =>
        {
            _ = Console.Out;
            _ = Console.Error;
            _ = System.Globalization.CultureInfo.CurrentCulture.CompareInfo;
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        })
        { IsBackground = true, Name = "Start-up warming" };
        thread.Start();
    }

    /// <summary>
    /// The whole player run, with the platform SDKs a program installs in place of the stand-ins: this is the one
    /// place to hand over real bindings (see <see cref="PlayerBindings"/>).
    /// </summary>
    public static int Run(string[] args, PlayerBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        long mainStamp = Stopwatch.GetTimestamp();
        var sinceStart = Stopwatch.StartNew();
        // Only reads a file and touches no app state: read from the first moment, told below once the command line is good.
        var readingSettings = ReadSettingsAhead(Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
        WarmUp();
        // The app's engine setup before any thread that uses it starts, so that every such thread shares it.
        _ = EngineSetup.Current;
        if (PlayerCommandLine.Parse(args, Console.Out, Console.Error, out var options) is { } stop)
            return stop;
        // The terminal shows warnings, errors, the progress and the outcome; info lines go to the log file (and here with --verbose).
        EngineConsole.EchoThreshold = options.Verbose ? LogKind.Log : LogKind.Warning;
        if (ScreenshotTarget.Problem(options.ScreenshotPath) is { } badShot)
        {
            Console.Error.WriteLine("player: " + badShot);
            return PlayerCommandLine.UsageExitCode;
        }
        using var timings = options.BootTimings ? BootTimings.Start(mainStamp, Console.Error) : null;
        // Read on other threads while the settings and the folder are seen to; the build settings are checked
        // below, before anything uses them, and the host waits for the font chain if it must.
        BuildSettings.ReadAhead();
        DesktopHost.PrepareFonts(options.FontPath);
        Content.ContentSource.ReadSigningKeyAhead(options.ContentServer);

        PlayerSettings settings;
        try
        {
            settings = readingSettings.GetAwaiter().GetResult();
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return RunOutcome.FailedExitCode;
        }
        StartupTimeline.Mark("player settings read");

        PlayerApp.Configure(settings, options, bindings);
        StartupTimeline.Mark("app configured");
        Template firstScene;
        try
        {
            firstScene = FirstScene.Load(AppInfo.ResourcesPath, settings.FirstScene, Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return RunOutcome.FailedExitCode;
        }
        PersistentFolderLock folder;
        try
        {
            folder = PersistentFolderLock.Acquire(AppInfo.PersistentDataPath);
            StartupTimeline.Mark("persistent folder held");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return RunOutcome.FailedExitCode;
        }

        using (folder)
        using (var log = OpenLogFile())
        using (var outcome = new RunOutcome(sinceStart, options.UntilHandover, options.Timeout, Console.Out, Console.Error))
        {
            var host = new DesktopOptions
            {
                Headless = options.Headless,
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FontPath = options.FontPath,
                DebugOverlay = options.DebugOverlay,
                WindowWidth = options.WindowSize?.Width ?? settings.WindowWidth,
                WindowHeight = options.WindowSize?.Height ?? settings.WindowHeight,
                ExitCheck = outcome.ExitCheck,
            };

            // Every cipher of the boot reads the build settings: a bad file is told once, here, before anything uses it.
            string? settingsProblem = null;
            try
            {
                _ = BuildSettings.Current;
                StartupTimeline.Mark("build settings read");
            }
            catch (BuildSettingsException e)
            {
                settingsProblem = string.Format(SettingsFailed, e.Message);
            }

            // Replacing the logic in place is for development: a player with a deployment's settings never does it.
            if (settingsProblem is null && options.Reload && !BuildSettings.Current.IsDevelopment)
            {
                Console.Error.WriteLine($"player: --reload works only with the development build settings, not {BuildSettings.Current.FilePath}; unset {BuildSettings.EnvironmentVariable} to use them.");
                return RunOutcome.FailedExitCode;
            }

            using var reload = options.Reload ? new LiveReload(Console.Out, Console.Error, Content.ContentSource.BuiltInVersion(settings)) : null;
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

            // The content is made ready on another thread while the engine boots; the first scene, whose boot
            // asks the content server, waits for it.
            Task<Content.ContentSource> preparing = Task.Run(() =>
            {
                var prepared = Content.ContentSource.Prepare(settings, options.ContentServer);
                StartupTimeline.Mark("content prepared");
                return prepared;
            });
            outcome.BuiltInVersion = Content.ContentSource.BuiltInVersion(settings);
            string? contentProblem = null;
            int exitCode;
            try
            {
                exitCode = DesktopHost.Run(host, () =>
                {
                    try
                    {
                        preparing.GetAwaiter().GetResult();
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or UnauthorizedAccessException)
                    {
                        contentProblem = e.Message;
                        EngineRuntime.RequestQuit();
                        return;
                    }
                    StartupTimeline.Mark("content ready");
                    PlayerApp.Start(settings, firstScene, options.Headless);
                });
            }
            finally
            {
                // Whatever ended the run, a server that was started is stopped.
                try
                {
                    preparing.Wait();
                }
                catch (AggregateException)
                {
                    // Told above, or by the host.
                }
                if (preparing.IsCompletedSuccessfully)
                    preparing.Result.DisposeAsync().AsTask().Wait();
            }

            if (contentProblem is not null)
            {
                Console.Error.WriteLine("player: the content could not be prepared: " + contentProblem);
                return RunOutcome.FailedExitCode;
            }
            return exitCode;
        }
    }
}
