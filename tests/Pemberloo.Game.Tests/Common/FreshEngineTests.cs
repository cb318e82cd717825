/*
 * Proves that opening a new HostRig puts static slots back to the values an earlier rig started
 * with, even when nobody restored them. The Slots table gives each static a change and a read. The
 * test snapshots the values inside a first rig, overwrites each slot, disposes that rig, then
 * opens a second one and compares against the snapshot by position.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Platform;
using Pemberloo.Platform.Network;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Common;

/// <summary>The platform's and the game's static slots are part of the engine a new host starts fresh: no rig clears them.</summary>
public sealed class FreshEngineTests
{
    /// <summary>
    /// Read boxes its result and the test compares with Equals, so a Change has to produce a value
    /// unequal to the fresh one. The Options rows read plain values out of the object, so the
    /// comparison doesn't hang on which instance is held.
    /// </summary>
    private static readonly (string What, Action Change, Func<object?> Read)[] Slots =
    [
        ("ADMob.OnRewardAdComplete", () => ADMob.OnRewardAdComplete = static () => { }, () => ADMob.OnRewardAdComplete),
        ("ADMob.OnRewardedInterstitialAdComplete", () => ADMob.OnRewardedInterstitialAdComplete = static () => { }, () => ADMob.OnRewardedInterstitialAdComplete),
        ("AppOpenGate.IsReady", () => AppOpenGate.IsReady = static () => true, () => AppOpenGate.IsReady),
        ("AppOpenGate.Show", () => AppOpenGate.Show = static () => { }, () => AppOpenGate.Show),
        ("GameScenes.Options", () => GameScenes.RegisterAll(new GameLaunchOptions { Autoplay = true, Stage = 2 }), () => (GameScenes.Options.Autoplay, GameScenes.Options.Stage)),
        ("AutoPlayer.MapStartButton", () => AutoPlayer.MapStartButton = static () => null, () => AutoPlayer.MapStartButton),
        ("Reachability.Offline", () => Reachability.Offline = true, () => Reachability.Offline),
        ("PlatformServices.Options", () => PlatformServices.Install(new PlatformOptions { Offline = true }), () => PlatformServices.Options.Offline),
    ];

    [Fact]
    public void A_new_host_starts_the_platform_and_game_slots_fresh()
    {
        object?[] fresh;
        using (new HostRig())
        {
            SaveStore.UseMemory();
            // ToArray runs the reads now; a lazy query would read the slots after the changes
            // below.
            fresh = Slots.Select(s => s.Read()).ToArray();
            foreach (var (what, change, read) in Slots)
            {
                var before = read();
                change();
                // A change without effect would let the final comparison pass while proving
                // nothing.
                Assert.False(Equals(before, read()), what + " did not change");
            }
        }

        using var rig = new HostRig();
        var stale = Slots.Where((s, i) => !Equals(s.Read(), fresh[i])).Select(s => s.What).ToList();
        Assert.Empty(stale);
    }
}
