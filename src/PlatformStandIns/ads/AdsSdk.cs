namespace PlatformStandIns.Ads;

/// <summary>Where the game reaches the advertising SDK: the stand-in unless a real binding is put in place.</summary>
public static class AdsSdk
{
    static readonly Lock gate = new();
    static IAdsSdk? current;
    static StandInAdsOptions defaultOptions = new();

    /// <summary>The options the stand-in is made with on first use (the player sets them from its settings).</summary>
    public static StandInAdsOptions DefaultOptions
    {
        get => defaultOptions;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            defaultOptions = value;
        }
    }

    public static IAdsSdk Current
    {
        get
        {
            lock (gate)
                return current ??= new StandInAdsSdk(defaultOptions);
        }

        /// <remarks>The SDK it replaces is disposed when it is disposable (a stand-in's callback thread ends).</remarks>
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            IAdsSdk? old;
            lock (gate)
            {
                old = current;
                current = value;
            }

            if (!ReferenceEquals(old, value))
                (old as IDisposable)?.Dispose();
        }
    }

    /// <summary>Drops the SDK in use (a stand-in's thread ends); the next use makes a new stand-in.</summary>
    public static void Reset()
    {
        IAdsSdk? old;
        lock (gate)
        {
            old = current;
            current = null;
        }

        (old as IDisposable)?.Dispose();
    }
}
