using Engine;

namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerSettings settings;
        try
        {
            settings = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            return 2;
        }
        PlayerApp.Configure(settings, args);

        EngineRuntime.Boot(new EngineOptions { Args = args, FixedFrameDelta = 1f / 60f });
        PlayerApp.Start(settings);
        for (int i = 0; i < 120 && !EngineRuntime.QuitRequested; i++) EngineRuntime.Step();
        EngineRuntime.Quit();
        return 0;
    }
}
