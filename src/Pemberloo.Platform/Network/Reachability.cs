#pragma warning disable RS0030 // the machine's interfaces are probed in real time, at most once per interval
using System.Net.NetworkInformation;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Network;

/// <summary>
/// The device's network reachability for <see cref="Application.internetReachability"/>: read from
/// the machine's interfaces (any operational interface that is not a loopback counts as a local
/// network; a mobile-broadband one as a carrier network), unless <see cref="Offline"/> is set (the
/// executable's <c>--offline</c> option, and its F9 hot key through <see cref="Toggle"/>).
/// The interfaces are probed at most every two seconds, off the main thread after the first probe,
/// so reading the reachability every frame costs nothing.
/// </summary>
public static class Reachability
{
    private const long ProbeIntervalMs = 2000;

    private sealed class ProbeWork : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try { Store(Probe()); }
            finally { Volatile.Write(ref _probing, 0); }
        }
    }

    private static readonly ProbeWork Work = new();
    private static readonly Func<NetworkReachability> Provider = static () => Current;
    private static volatile bool _offline;
    private static int _machine = -1;
    private static long _probedAt;
    private static int _probing;

    /// <summary>Replaces the interface probe (tests); none returns to the machine's interfaces.</summary>
    internal static Func<NetworkReachability>? ProbeOverride { get; set; }

    /// <summary>Forces "not reachable" whatever the interfaces say.</summary>
    public static bool Offline
    {
        get => _offline;
        set => _offline = value;
    }

    /// <summary>The reachability now: <see cref="NetworkReachability.NotReachable"/> when offline, else the interfaces'.</summary>
    public static NetworkReachability Current => _offline ? NetworkReachability.NotReachable : Machine;

    /// <summary>What the machine's interfaces say, ignoring <see cref="Offline"/>.</summary>
    public static NetworkReachability Machine
    {
        get
        {
            var known = Volatile.Read(ref _machine);
            if (known < 0) return Store(Probe());
            if (Environment.TickCount64 - Volatile.Read(ref _probedAt) > ProbeIntervalMs
                && Interlocked.CompareExchange(ref _probing, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(Work, preferLocal: false);
            return (NetworkReachability)known;
        }
    }

    /// <summary>Makes this the engine's reachability provider. The engine resets its provider when it is reset.</summary>
    public static void Install() => Application.ReachabilityProvider = Provider;

    /// <summary>Flips <see cref="Offline"/> and logs the new state; answers it.</summary>
    public static bool Toggle()
    {
        Offline = !Offline;
        Debug.Log(Offline ? "Network: offline (simulated)." : $"Network: online ({Machine}).");
        return Offline;
    }

    /// <summary>The reachability that interfaces in these states give.</summary>
    public static NetworkReachability FromInterfaces(IEnumerable<(OperationalStatus status, NetworkInterfaceType type)> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var (status, type) in interfaces)
        {
            if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback) continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                if (result == NetworkReachability.NotReachable) result = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return result;
    }

    /// <summary>Forgets the last probe so that the next read probes again.</summary>
    public static void Refresh() => Volatile.Write(ref _machine, -1);

    private static NetworkReachability Probe()
    {
        if (ProbeOverride is { } probe) return probe();
        try
        {
            return FromInterfaces(NetworkInterface.GetAllNetworkInterfaces().Select(static n => (n.OperationalStatus, n.NetworkInterfaceType)));
        }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        catch (PlatformNotSupportedException) { return NetworkReachability.ReachableViaLocalAreaNetwork; }
    }

    private static NetworkReachability Store(NetworkReachability value)
    {
        Volatile.Write(ref _probedAt, Environment.TickCount64);
        Volatile.Write(ref _machine, (int)value);
        return value;
    }

    static Reachability() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        _offline = false;
        ProbeOverride = null;
        Refresh();
    }
}
