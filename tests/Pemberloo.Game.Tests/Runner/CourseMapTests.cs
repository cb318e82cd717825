/*
 * Checks the geometry and the difficulty curve of the course maps held by the scene's map spawner.
 * Each test starts the real course scene, takes the spawner's templates, and instantiates,
 * measures and destroys them one at a time. The gate test sweeps a copy of the card's pose along
 * every gate pair and queries physics directly, without running frames. The progression test first
 * reduces each map to a record of facts and then compares neighbouring stages, so it relies on the
 * order of the map list.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The authored course maps, read from the real course scene's map list.</summary>
public class CourseMapTests
{
    /// <summary>
    /// Every gate pair of every map, passed at every lateral position the steering allows: the card
    /// (the scene's own card body, posed by a path follower exactly as the runner poses it, roll
    /// included) never touches both gates of a pair, and each gate can be taken on its own.
    /// </summary>
    [Fact]
    public void NoLateralPositionTakesBothGatesOfAnyPair()
    {
        // The scene supplies the real card's collider size, its offset from the runner and the map
        // list; the probe built below does the moving.
        using var f = new CourseFixture(stage: 0);
        var gm = GameManager.Instance!;
        var card = gm.player!.transform.GetChild(1);
        var cardBox = card.GetComponent<BoxCollider>()!;
        var half = cardBox.size * 0.5f;
        var spawner = Pemberloo.Engine.Object.FindObjectOfType<MapSpawner>()!;
        // The map loaded with the scene is removed first, so that only the instance under test is
        // left for the overlap queries.
        Pemberloo.Engine.Object.DestroyImmediate(gm.CurrentMap);

        // The probe plays the runner and its child the card body: the follower poses the parent,
        // and the child keeps the card's local offset, so roll swings the body sideways just as it
        // does for the real card.
        var probe = new GameObject("Probe");
        var follower = probe.AddComponent<PathFollower>();
        follower.followSpeed = 0f;
        var body = new GameObject("ProbeBody");
        body.transform.SetParent(probe.transform, false);
        body.transform.localPosition = card.localPosition;

        var pairsSeen = 0;
        foreach (var template in spawner.Maps)
        {
            var map = Pemberloo.Engine.Object.Instantiate(template);
            var path = map.GetComponent<CoursePath>()!;
            follower.spline = path;
            foreach (var pair in map.GetComponentsInChildren<Transform>().Where(t => t.gameObject.name == "GatePair"))
            {
                pairsSeen++;
                var gates = pair.GetComponentsInChildren<Gate>();
                Assert.Equal(2, gates.Length);
                var alone = new HashSet<Gate>();
                // Converts the pair's world position into a distance along the path, the unit in
                // which the follower is placed.
                var d = path.GetClosestDistance(pair.position);
                // Steps a quarter unit at a time; the small tolerance keeps the right bound in the
                // sweep despite float rounding.
                for (var x = Player.leftBound; x <= Player.rightBound + 1e-3f; x += 0.25f)
                {
                    // Collects contacts over 11 positions from 2.5 before the pair to 2.5 past it,
                    // so gates touched one after the other at the same x still count as both
                    // taken.
                    var touched = new HashSet<Gate>();
                    for (var along = -2.5f; along <= 2.5f; along += 0.5f)
                    {
                        follower.motionOffset = new Vector2(x, 0f);
                        // Roll follows the offset in degrees: at x = 4 the card is rolled by -4.
                        follower.rotationOffset = new Vector3(0f, 0f, -x);
                        follower.SetDistance(d + along);
                        // OverlapBox takes half extents, hence the halved size. Hits that are not
                        // gates of this pair are ignored.
                        foreach (var hit in Physics.OverlapBox(body.transform.TransformPoint(cardBox.center), half, body.transform.rotation))
                            if (hit.GetComponent<Gate>() is { } g && gates.Contains(g)) touched.Add(g);
                    }
                    Assert.True(touched.Count < 2, $"{map.name}: a card at x = {x} takes both gates of the pair at {d:0}");
                    if (touched.Count == 1) alone.UnionWith(touched);
                }
                // Both gates must have been the only one touched at some x; a gate that no
                // position reaches would fail here.
                Assert.Equal(2, alone.Count);
            }
            // Destroyed at once because no frame runs inside this loop to carry out a deferred
            // Destroy.
            Pemberloo.Engine.Object.DestroyImmediate(map);
        }
        // Guards against an empty pass: if the name search found no pairs, the checks above would
        // never run. Ten maps with six pairs each give the minimum of 60.
        Assert.True(pairsSeen >= 10 * 6, $"only {pairsSeen} gate pairs found");
    }

    /// <summary>
    /// Finish and Special are distances along the path. MeanMinus averages the amounts that "-"
    /// gates take as positive numbers, so a larger value means a harder course.
    /// </summary>
    private sealed record MapFacts(float Finish, float Special, int Traps, int Switches, double MeanPlus, double MeanMinus, bool MovingGateOff);

    private static List<MapFacts> ReadMaps()
    {
        using var f = new CourseFixture(stage: 0);
        var spawner = Pemberloo.Engine.Object.FindObjectOfType<MapSpawner>()!;
        var facts = new List<MapFacts>();
        foreach (var template in spawner.Maps)
        {
            var map = Pemberloo.Engine.Object.Instantiate(template);
            var path = map.GetComponent<CoursePath>()!;
            // Inactive objects are included because the moving special gate is expected to be off.
            // Single then throws if either special gate object is missing or duplicated.
            var all = map.GetComponentsInChildren<Transform>(includeInactive: true);
            // Special gates are left out so that the averages cover value gates alone; a map
            // without a "+" or a "-" gate makes Average throw.
            var gates = map.GetComponentsInChildren<Gate>().Where(g => !g.isReward).ToList();
            var still = all.Single(t => t.gameObject.name == "GateRewardMoving2");
            var movingParent = all.Single(t => t.gameObject.name == "GateRewardMovingParent");
            facts.Add(new MapFacts(
                path.GetClosestDistance(map.GetComponentInChildren<Final>()!.transform.position),
                path.GetClosestDistance(still.position),
                map.GetComponentsInChildren<Trap>().Length,
                map.GetComponentsInChildren<TrapBtn>().Length,
                gates.Where(g => g.isPositive).Average(g => g.textPoint),
                gates.Where(g => !g.isPositive).Average(g => g.textPoint),
                !movingParent.GetChild(0).gameObject.activeSelf && still.gameObject.activeSelf));
            Pemberloo.Engine.Object.DestroyImmediate(map);
        }
        return facts;
    }

    [Fact]
    public void CoursesGrowLongerAndHarderStageByStageWithTheSpecialGateNearTheEnd()
    {
        var maps = ReadMaps();
        Assert.Equal(10, maps.Count);
        foreach (var m in maps)
        {
            Assert.InRange(m.Finish / CourseMaps.Speed, 25f, 40f);
            Assert.InRange(m.Finish - m.Special, 100f, 200f);
            Assert.True(m.MovingGateOff, "the still special gate is on and the moving one off until the map list wraps");
            Assert.InRange(m.Switches, 1, m.Traps - 1); // traps with and without switches
        }
        for (var i = 1; i < maps.Count; i++)
        {
            Assert.True(maps[i].Finish > maps[i - 1].Finish, $"stage {i + 1} is not longer than stage {i}");
            Assert.True(maps[i].Traps > maps[i - 1].Traps, $"stage {i + 1} has no more traps than stage {i}");
            // Averages may go against the trend by up to 2.5 between neighbours: after a mean of
            // 10, a mean of 12.5 still passes. The last assertion compares the first and last
            // stage without that slack.
            Assert.True(maps[i].MeanPlus <= maps[i - 1].MeanPlus + 2.5, $"stage {i + 1}'s \"+\" gates pay more than stage {i}'s");
            Assert.True(maps[i].MeanMinus >= maps[i - 1].MeanMinus - 2.5, $"stage {i + 1}'s \"-\" gates cost less than stage {i}'s");
        }
        Assert.True(maps[^1].MeanPlus < maps[0].MeanPlus && maps[^1].MeanMinus > maps[0].MeanMinus);
    }
}
