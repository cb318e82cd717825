/*
 * Drives InternetConnectionChecker frame by frame through an EngineHost and checks what it does to
 * Time.timeScale and to its alert object. The constructor routes Application.ReachabilityProvider
 * to the _online field, so a test flips that field, steps the host and reads the result. NewGuard
 * creates the component and Alerts counts the alert objects in existence, hidden ones too. Nothing
 * happens between steps, so each expectation belongs to the frame stepped just before it.
 */
using System.Collections;
using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Guard;

/// <summary>The connection guard: the time scale and the alert follow the device's reachability, applied on change only.</summary>
public sealed class ConnectionGuardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine host exists by the time
    /// the save store, resources and reachability are set up.
    /// </summary>
    private readonly EngineHost _host = new();
    /// <summary>
    /// Read afresh by the provider lambda on each query, so a change here reaches the guard on its
    /// next look without registering the provider again.
    /// </summary>
    private bool _online = true;

    public ConnectionGuardTests()
    {
        SaveStore.UseMemory();
        GameResources.Register();
        // The reachability is the test's to set, whatever the machine's interfaces say.
        Application.ReachabilityProvider = () => _online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The guard has no alert yet when this returns; the alert appears during the first stepped
    /// frame.
    /// </summary>
    private static InternetConnectionChecker NewGuard() => new GameObject("InternetConnectionChecker").AddComponent<InternetConnectionChecker>();

    /// <summary>
    /// Inactive canvases are included because the alert is hidden while online. The name is matched
    /// by prefix, so an instance whose name carries a suffix still counts.
    /// </summary>
    private static GameObject[] Alerts() =>
        Pemberloo.Engine.Object.FindObjectsOfType<Canvas>(includeInactive: true)
            .Where(c => c.gameObject.name.StartsWith(InternetConnectionChecker.AlertResource, StringComparison.Ordinal))
            .Select(c => c.gameObject).ToArray();

    /// <summary>Counts physics steps and frames, and the progress of a scaled and a real-time wait.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Stands still while the time scale is 0, which makes it a direct measure of whether the
        /// simulation is running.
        /// </summary>
        public int fixedSteps;
        public bool scaledWaitDone, realtimeWaitDone;

        protected override void Start()
        {
            StartCoroutine(Scaled());
            StartCoroutine(Realtime());
        }

        protected override void FixedUpdate() => fixedSteps++;

        private IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledWaitDone = true;
        }

        private IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realtimeWaitDone = true;
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TheFirstFrameCreatesTheAlertAndAppliesTheReachability(bool online, float timeScale)
    {
        _online = online;
        // 0.5 is neither expected value, so finding 1 or 0 after the frame proves that the guard
        // wrote it.
        Time.timeScale = 0.5f;
        var guard = NewGuard();
        Assert.Null(guard.ConnectionAlert);
        _host.Step();
        Assert.NotNull(guard.ConnectionAlert);
        Assert.Equal(!online, guard.ConnectionAlert!.activeSelf);
        Assert.Equal(timeScale, Time.timeScale);
        Assert.Equal(online, guard.previousConnectionStatus);
        Assert.Single(Alerts());
    }

    [Fact]
    public void WithoutNetworkScaledTimeStandsStillWhileRealTimeGoesOn()
    {
        _online = false;
        NewGuard();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        _host.Step();
        // The baseline is taken after the first frame, so physics steps run before the guard
        // stopped time are not held against it.
        var steps = probe.fixedSteps;
        // One second is twice the 0.5 second waits: the real-time one must finish, while the
        // scaled one gets no time at all.
        _host.StepSeconds(1f);
        Assert.Equal(steps, probe.fixedSteps);
        Assert.False(probe.scaledWaitDone);
        Assert.True(probe.realtimeWaitDone);

        _online = true;
        _host.StepSeconds(1f);
        Assert.True(probe.fixedSteps > steps + 40);
        Assert.True(probe.scaledWaitDone);
    }

    [Fact]
    public void DropAndReturnSwitchTheTimeScaleAndAlertOnTheFirstFrameOfEachChangeOnly()
    {
        var guard = NewGuard();
        // This frame uses up the guard's initial application, so the rows below start from a
        // settled online state.
        _host.Step();
        var alert = guard.ConnectionAlert!;
        // (network, time scale and alert expected after the frame); a frame without a change leaves a
        // time scale set by hand alone.
        (bool online, float scale, bool shown)[] frames =
        [
            (true, 0.25f, false),
            (false, 0f, true),
            (false, 0.25f, true),
            (true, 1f, false),
            (true, 0.25f, false),
        ];
        foreach (var (online, scale, shown) in frames)
        {
            _online = online;
            // 0.25 differs from both applied scales, so a row that still reads 0.25 shows the
            // guard wrote nothing. In the third row the network is still down: the alert stays up,
            // yet the scale is not forced back to 0.
            Time.timeScale = 0.25f;
            _host.Step();
            Assert.Equal(scale, Time.timeScale);
            Assert.Equal(shown, alert.activeSelf);
        }
        Assert.Same(alert, guard.ConnectionAlert);
    }

    [Fact]
    public void CustomTimeScalesAreTheOnesApplied()
    {
        var go = new GameObject("Guard");
        // The object stays inactive until both scales are set, so the guard cannot start work with
        // its default values.
        go.SetActive(false);
        var guard = go.AddComponent<InternetConnectionChecker>();
        guard.TimeScaleWhenInternet = 2f;
        guard.TimeScaleWhenNoInternet = 0.1f;
        go.SetActive(true);
        _host.Step();
        Assert.Equal(2f, Time.timeScale);
        _online = false;
        _host.Step();
        Assert.Equal(0.1f, Time.timeScale, 1e-6f);
    }

    [Fact]
    public void ANewcomerDestroysItselfAndMakesNoSecondAlert()
    {
        var first = NewGuard();
        // The first guard gets a full frame to establish itself before the second one arrives.
        _host.Step();
        _online = false;
        var second = NewGuard();
        _host.Step();
        // An engine object converts to false once destroyed, although the C# reference is not
        // null.
        Assert.False(second);
        Assert.True(first);
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<InternetConnectionChecker>());
        Assert.Single(Alerts());
        Assert.True(first.ConnectionAlert!.activeSelf);
    }

    [Fact]
    public void AnAlertDestroyedBySomethingElseIsMadeAgainAndTheReachabilityReapplied()
    {
        _online = false;
        var guard = NewGuard();
        _host.Step();
        var old = guard.ConnectionAlert!;
        Pemberloo.Engine.Object.Destroy(old);
        // The network stays down throughout, so a return from 1 to 0 can only come from the
        // reachability being applied again with the new alert.
        Time.timeScale = 1f;
        _host.Step(); // the destruction is carried out at the end of this frame
        _host.Step();
        Assert.False(old);
        // Not null checks the reference; the next assertion checks that the object behind it is
        // alive, which a reference to the destroyed alert would fail.
        Assert.NotNull(guard.ConnectionAlert);
        Assert.True(guard.ConnectionAlert!);
        Assert.True(guard.ConnectionAlert!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Single(Alerts());
    }

    [Fact]
    public void GuardAndAlertSurviveASceneChange()
    {
        SceneManager.Register(new EmptyScene("GuardSceneA"));
        SceneManager.Register(new EmptyScene("GuardSceneB"));
        // The guard is created while scene A is active, so loading scene B would take it away if
        // it were not kept across scenes.
        SceneManager.LoadScene("GuardSceneA");
        _host.Step();
        var guard = NewGuard();
        _online = false;
        _host.Step();
        SceneManager.LoadScene("GuardSceneB");
        _host.Step(2);
        Assert.Equal("GuardSceneB", SceneManager.GetActiveScene().name);
        Assert.True(guard);
        Assert.True(guard.ConnectionAlert!);
        Assert.True(guard.ConnectionAlert!.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
    }

    private sealed class EmptyScene(string name) : SceneDefinition
    {
        public override string Name => name;

        public override void Build(Scene scene) => new GameObject(name + "Root");
    }
}
