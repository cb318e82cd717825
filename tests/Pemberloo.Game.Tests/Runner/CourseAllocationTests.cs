using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Tests.Runner;

public class CourseAllocationTests
{
    /// <summary>How many of each course event the card met.</summary>
    private record struct Events(int Gems, int Gates, int Jumps, int Traps, int Switches, int Ups, int Downs)
    {
        public readonly bool AllMoreThan(Events o) =>
            Gems > o.Gems && Gates > o.Gates && Jumps > o.Jumps && Traps > o.Traps && Ups > o.Ups && Downs > o.Downs;

        public readonly string Since(Events o) =>
            $"{Gems - o.Gems} gems, {Gates - o.Gates} gates, {Jumps - o.Jumps} jump pads, {Traps - o.Traps} traps, " +
            $"{Switches - o.Switches} trap switches, {Ups - o.Ups} level ups, {Downs - o.Downs} level downs";
    }

    /// <summary>Counts what the card body runs into, by kind, and the card's level changes; allocates nothing.</summary>
    private sealed class EventTally : Behaviour
    {
        public Events met;
        private int _level;

        protected override void OnTriggerEnter(Collider other)
        {
            var go = other.gameObject;
            if (go.GetComponent<Gem>() is not null) met.Gems++;
            else if (go.GetComponent<Gate>() is not null) met.Gates++;
            else if (go.GetComponent<Jump>() is not null) met.Jumps++;
            else if (go.GetComponent<Trap>() is not null) met.Traps++;
            else if (go.GetComponent<TrapBtn>() is not null) met.Switches++;
        }

        protected override void LateUpdate()
        {
            var level = GameManager.Instance?.currentLevel ?? _level;
            if (level > _level) met.Ups++;
            if (level < _level) met.Downs++;
            _level = level;
        }
    }

    private static (Player Player, EventTally Tally) Runner()
    {
        var player = GameManager.Instance!.player!;
        return (player, player.transform.GetChild(1).gameObject.AddComponent<EventTally>());
    }

    /// <summary>
    /// A first run of the first stage on the autoplayer's best line meets every kind of course event; a second
    /// run of the course, from 2 s after its start (the start-up of a visit is another matter) to the frame
    /// before the finish, meets each again and allocates nothing on the main thread.
    /// </summary>
    [Fact]
    public void AfterEachKindOfEventOnceTheCourseAllocatesNothing()
    {
        using var f = new CourseFixture(stage: 0, autoplay: true);
        var (player, tally) = Runner();
        Assert.True(f.Host.RunUntil(() => !player.IsStart, 60f), "the first run did not reach the finish");
        Assert.True(tally.met.AllMoreThan(default), $"the first run did not meet every kind of event: {tally.met.Since(default)}");

        SceneManager.LoadScene(GameScene.SceneName);
        f.Host.Step(2);
        (player, tally) = Runner();
        f.Host.Step(120);
        var start = tally.met;

        var frames = new List<(int Frame, long Bytes, string Met)>();
        var measured = 0;
        while (player.IsStart && measured < 60 * 120)
        {
            var before = tally.met;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            measured++;
            // The frame the card reaches the finish starts the once-a-run ending: not part of the stretch.
            if (allocated > 0 && player.IsStart) frames.Add((Time.frameCount, allocated, tally.met.Since(before)));
        }

        Assert.False(player.IsStart, "the second run did not reach the finish");
        var met = tally.met.Since(start);
        Assert.True(tally.met.AllMoreThan(start), $"the second run missed a kind of event: {met}");
        Assert.True(frames.Count == 0,
            $"{frames.Sum(x => x.Bytes)} B in {frames.Count} of {measured} frames that met {met}:\n" +
            string.Join("\n", frames.Select(x => $"frame {x.Frame}: {x.Bytes} B ({x.Met})")));
    }
}
