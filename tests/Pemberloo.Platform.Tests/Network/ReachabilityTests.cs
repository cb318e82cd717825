/*
 * Checks how the state of the network interfaces becomes the reachability value that the engine
 * reports. The mapping is tested as a pure function over pairs of status and type. The installed
 * service is tested with a probe override in place of the machine's real interfaces, so results do
 * not depend on where the tests run.
 */
using System.Net.NetworkInformation;
using Pemberloo.Engine;
using Pemberloo.Platform.Network;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Network;

public class ReachabilityTests
{
    /// <summary>
    /// Loopback and interfaces that are not Up count for nothing. A mobile interface alone gives
    /// the carrier network, but another live interface beside it wins: Wwanpp with Tunnel is
    /// reported as local area.
    /// </summary>
    public static TheoryData<(OperationalStatus, NetworkInterfaceType)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Down, NetworkInterfaceType.Ethernet), (OperationalStatus.Unknown, NetworkInterfaceType.Wireless80211)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Ethernet)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(OperationalStatus.Up, NetworkInterfaceType.Wwanpp)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [(OperationalStatus.Up, NetworkInterfaceType.Wwanpp), (OperationalStatus.Up, NetworkInterfaceType.Tunnel)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interfaces_give_the_reachability(IEnumerable<(OperationalStatus, NetworkInterfaceType)> interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, Reachability.FromInterfaces(interfaces));

    [Fact]
    public void Install_feeds_the_engine_and_the_offline_flag_and_toggle_override_the_interfaces()
    {
        using var scope = new PlatformScope();
        Reachability.ProbeOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Reachability.Refresh();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);

        // Toggle returns the new offline state, so true means forced offline. It takes effect
        // without a Refresh, and the second call brings the probe's answer back.
        Assert.True(Reachability.Toggle());
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.Contains(scope.Log.Messages, m => m.Contains("offline"));
        Assert.False(Reachability.Toggle());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);

        // Changing the probe is followed by a Refresh, which passes the new result on to the
        // engine.
        Reachability.ProbeOverride = () => NetworkReachability.NotReachable;
        Reachability.Refresh();
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    [Fact]
    public void Reading_the_reachability_every_frame_allocates_nothing()
    {
        using var scope = new PlatformScope();
        // This first read lets one-time set-up allocate before the counter is taken. The counter
        // covers the current thread only, so work on other threads cannot disturb the result.
        _ = Application.internetReachability;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) _ = Application.internetReachability;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
