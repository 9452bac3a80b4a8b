using Engine;

namespace PlatformStandIns.Ads;

/// <summary>
/// Where the game reaches the advertising SDK. The program installs one before the logic runs (the player
/// installs the binding it was given, else its desktop stand-in); reading it before that is an error.
/// </summary>
/// <remarks>Kept per app (<see cref="EngineSetup.Part{T}"/>), so that tests in one process each have their own.</remarks>
public static class AdsSdk
{
    sealed class State
    {
        public readonly Lock Gate = new();
        public IAdsSdk? Current;
    }

    static State App => EngineSetup.Current.Part<State>();

    /// <summary>True once an SDK is installed.</summary>
    public static bool IsInstalled
    {
        get
        {
            var app = App;
            lock (app.Gate)
                return app.Current is not null;
        }
    }

    /// <summary>The SDK in use. Setting it disposes the one it replaces when that is disposable (a stand-in's callback thread ends).</summary>
    /// <exception cref="InvalidOperationException">No SDK is installed yet.</exception>
    public static IAdsSdk Current
    {
        get
        {
            var app = App;
            lock (app.Gate)
            {
                return app.Current ?? throw new InvalidOperationException(
                    "No advertising SDK is installed: the program sets AdsSdk.Current before the logic runs (the player does so at start).");
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            IAdsSdk? old;
            var app = App;
            lock (app.Gate)
            {
                old = app.Current;
                app.Current = value;
            }

            if (!ReferenceEquals(old, value))
                (old as IDisposable)?.Dispose();
        }
    }

    /// <summary>Drops the SDK in use and disposes it when it is disposable (a stand-in's thread ends).</summary>
    public static void Reset()
    {
        IAdsSdk? old;
        var app = App;
        lock (app.Gate)
        {
            old = app.Current;
            app.Current = null;
        }

        (old as IDisposable)?.Dispose();
    }
}
