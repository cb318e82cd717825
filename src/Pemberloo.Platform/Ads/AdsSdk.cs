using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Ads;

/// <summary>The entry point of the ads SDK: initialisation. Loads work before it has completed too.</summary>
public static class AdsSdk
{
    private static volatile bool _initialized;

    public static bool IsInitialized => _initialized;

    /// <summary>
    /// Starts the SDK (call on the main thread). <paramref name="initCompleteAction"/> runs on the
    /// callback thread at the next frame, with the state of each adapter.
    /// </summary>
    public static void Initialize(Action<InitializationStatus>? initCompleteAction)
    {
        PlatformRunner.Ensure();
        SimulatedAds.RequestInit(status =>
        {
            _initialized = true;
            initCompleteAction?.Invoke(status);
        });
    }

    static AdsSdk() => EngineRuntime.Register(Reset);

    internal static void Reset() => _initialized = false;
}
