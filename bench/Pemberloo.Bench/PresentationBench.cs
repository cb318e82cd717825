/*
 * Builds a scene in code, drives it with EngineLoop.Tick and reports time and allocation per
 * frame. Run opens the EngineHost before the builders; StartTweens picks its targets by index from
 * the lists BuildCanvas fills, and Camera.main is read only once BuildCourse has tagged a camera.
 * The Render callback shares its draw list and counters with Run, which checks them before it
 * prints. Whole frames and single modules all go through Measure, whose Figures hold the sorted
 * times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Bench;

/// <summary>
/// The presentation side of one engine frame, headless at 60 frames per game second: a screen canvas of 300
/// widgets (200 images and 100 text labels on ten panels with canvas groups), 40 endless yoyo tweens on
/// them, 20 emitting particle systems, a card running a closed course path (its follower stepping with the
/// physics) under a following virtual camera, and a camera brain that blends to a second virtual camera and
/// back every two seconds. A stand-in renderer reads what a backend would each frame (the canvas draw list,
/// the particles, the camera). After a warm-up each frame is timed on its own; prints the median and the
/// bytes allocated per frame (without and then with the test host's scripted input), then the same for each
/// module on its own. Argument: measured frames (6000).
/// </summary>
public sealed class PresentationBench : IBench
{
    public string Name => "presentation";

    private const float FrameSeconds = 1f / 60f;

    /// <summary>Steers the card sideways, as a finger would.</summary>
    private sealed class Steer : Behaviour
    {
        /// <summary>
        /// BuildCourse sets this right after AddComponent; FixedUpdate uses it unchecked, so it
        /// must be set before the first fixed step.
        /// </summary>
        public PathFollower? follower;

        protected override void FixedUpdate()
        {
            var f = follower!;
            // Swings between -6 and 6 once in about 4.8 s of game time (2 pi / 1.3). The roll
            // below is its negative, so an offset of 6 gives -6.
            f.motionOffset = new Vector2(MathF.Sin(Time.time * 1.3f) * 6f, 0f);
            f.rotationOffset = new Vector3(0f, 0f, -f.motionOffset.X);
        }
    }

    /// <summary>Raises and lowers the wide camera's priority every two seconds, so that the brain blends.</summary>
    private sealed class CameraSwitcher : Behaviour
    {
        public VirtualCamera? wide;
        private int _frames;

        protected override void Update()
        {
            // 120 frames of 1/60 s make the two seconds. The value flips between 0 and 20, on
            // either side of the chase camera's fixed 10, so each flip changes which camera ranks
            // higher.
            if (++_frames % 120 == 0) wide!.Priority = wide.Priority > 10 ? 0 : 20;
        }
    }

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        using var host = new EngineHost(frameSeconds: FrameSeconds);

        var canvas = BuildCanvas(out var images, out var labels, out var groups);
        var tweens = StartTweens(images, groups);
        var systems = BuildParticles();
        var (follower, brain) = BuildCourse();

        // What a backend reads each frame, without drawing it.
        var drawItems = new List<UiDrawItem>(512);
        long particlesSeen = 0, itemsSeen = 0;
        var camera = Camera.main!;
        var view = Matrix4x4.Identity;
        EngineLoop.Render = () =>
        {
            canvas.GetDrawItems(drawItems);
            itemsSeen += drawItems.Count;
            foreach (var ps in ParticleSystem.All)
                if (ps.gameObject.activeInHierarchy) particlesSeen += ps.particles.Length;
            view = camera.worldToCameraMatrix;
        };

        // The loop goes on until both limits are met: 3 s of wall time, and a frame count of 1200,
        // which is 20 s of game time and so about ten priority switches.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 3 || Time.frameCount < 1200) EngineLoop.Tick(FrameSeconds);

        // The frame alone, then as the headless host ticks it: the host's scripted input allocates an
        // enumerator of its finger table each frame, which is the test host's and not the presentation's.
        var hostInput = Input.Source;
        Input.Source = null;
        var figures = Measure(frames, () => EngineLoop.Tick(FrameSeconds));
        Input.Source = hostInput;
        // Runs as many frames as the first pass, so the gap between the two bytes-per-frame
        // figures shows what the host's input adds.
        var hosted = Measure(frames, () => EngineLoop.Tick(FrameSeconds));

        // Sanity: everything ran.
        if (tweens.Any(t => !t.IsPlaying())) throw new InvalidOperationException("a tween stopped");
        // 600 is 300 draw items for each of the two measured passes: 6000 frames need at least
        // 3,600,000. Warm-up frames count too, so the sum normally lies above the limit.
        if (particlesSeen == 0 || itemsSeen < 600L * frames) throw new InvalidOperationException("nothing was drawn");
        if (follower.distance <= 0f || follower.ReachedEnd) throw new InvalidOperationException("the card did not run");
        var alive = systems.Sum(s => s.particleCount);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "scene: {0} images, {1} labels, {2} draw items, {3} tweens playing, {4} particles alive, card at {5:F0} of {6:F0} units, camera blending: {7}",
            images.Count, labels.Count, drawItems.Count, DOTween.TotalPlayingTweens(), alive, follower.distance, follower.spline!.Length, brain.IsBlending));
        figures.Print("whole frame");
        hosted.Print("whole frame with EngineHost input");

        // Each module on its own, on the state of the last frame (figures per call).
        var modules = frames / 2;
        Measure(modules, UiLayout.Run).Print("  UI layout pass");
        Measure(modules, TweenRunner.Update).Print("  tweens");
        Measure(modules, EffectsRunner.Update).Print("  particles and audio");
        // Calls Move directly with one fixed step, so Steer's FixedUpdate is not part of this
        // figure.
        Measure(modules, () => follower.Move(Time.fixedDeltaTime)).Print("  path follower");
        Measure(modules, CameraRunner.LateUpdate).Print("  cameras");
        Measure(modules, () => canvas.GetDrawItems(drawItems)).Print("  canvas draw list");

        // The summary line that IBench wants last, taken from the pass without host input.
        Console.WriteLine(string.Format(inv, "presentation frame: {0:F1} us median, {1:F1} B/frame", figures.Median, figures.BytesPerFrame));
        GC.KeepAlive(view);
        return 0;
    }

    /// <summary>
    /// Adds images in blocks of 20 per panel: index 20p is the panel's own background, and 20p + 1
    /// + i is its icon i. StartTweens relies on this order and on the total of 200, so a change
    /// here moves its targets.
    /// </summary>
    private static Canvas BuildCanvas(out List<Image> images, out List<TextLabel> labels, out List<CanvasGroup> groups)
    {
        var root = new GameObject("Canvas", rect: true);
        var canvas = root.AddComponent<Canvas>();
        images = new List<Image>();
        labels = new List<TextLabel>();
        groups = new List<CanvasGroup>();
        for (var p = 0; p < 10; p++)
        {
            var panel = new GameObject("panel " + p, rect: true);
            var prt = (RectTransform)panel.transform;
            prt.SetParent(root.transform, false);
            prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0.5f);
            prt.sizeDelta = new Vector2(500f, 340f);
            // Two columns and five rows: panel 0 is at (-260, 760), panel 3 at (260, 380), panel 9
            // at (260, -760).
            prt.anchoredPosition = new Vector2(p % 2 == 0 ? -260f : 260f, 760f - (p / 2) * 380f);
            groups.Add(panel.AddComponent<CanvasGroup>());
            var background = panel.AddComponent<Image>();
            background.color = new Color(0.1f, 0.12f, 0.2f, 0.9f);
            images.Add(background);
            for (var i = 0; i < 19; i++)
            {
                var icon = new GameObject("icon " + i, rect: true);
                var rt = (RectTransform)icon.transform;
                rt.SetParent(prt, false);
                rt.sizeDelta = new Vector2(80f, 80f);
                rt.anchoredPosition = new Vector2(-200f + (i % 5) * 100f, 120f - (i / 5) * 70f);
                var image = icon.AddComponent<Image>();
                // Red climbs to 0.84 at icon 18 and blue falls to 0.45 on panel 9, so the channels
                // stay between 0 and 1.
                image.color = new Color(0.3f + i * 0.03f, 0.6f, 0.9f - p * 0.05f, 1f);
                images.Add(image);
            }
            for (var i = 0; i < 10; i++)
            {
                var text = new GameObject("label " + i, rect: true);
                var rt = (RectTransform)text.transform;
                rt.SetParent(prt, false);
                rt.sizeDelta = new Vector2(220f, 40f);
                rt.anchoredPosition = new Vector2(i % 2 == 0 ? -120f : 120f, -60f - (i / 2) * 26f);
                var label = text.AddComponent<TextLabel>();
                // Labels 0, 3, 6 and 9 of each panel carry bold and colour tags, the others plain
                // text. Panel 2, label 3 reads "Stage 23 x4".
                label.text = i % 3 == 0 ? $"<b>Stage {p * 10 + i}</b> <color=#FFCC00>x{i + 1}</color>" : $"Level {p * 10 + i} card";
                label.fontSize = 28f;
                labels.Add(label);
            }
        }
        return canvas;
    }

    private static List<Tween> StartTweens(List<Image> images, List<CanvasGroup> groups)
    {
        var tweens = new List<Tween>();
        // Durations run from 1.5 s to 2.4 s, so the fades drift out of step instead of all turning
        // on the same frame.
        for (var i = 0; i < 10; i++)
            tweens.Add(groups[i].DOFade(0.6f, 1.5f + i * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        for (var i = 0; i < 20; i++)
        {
            // Indexes run from 1 to 172 and mostly hit icons, but i = 11 gives 100, the background
            // of panel 5, so that tween moves the panel with all its children.
            var rt = (RectTransform)images[1 + i * 9].transform;
            tweens.Add(rt.DOAnchorPosY(12f, 0.8f + i * 0.05f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        }
        for (var i = 0; i < 10; i++)
        {
            // Indexes 5 to 158 hit icons only. At i = 4 the index is 73, which the loop above also
            // picked (i = 8): that icon moves and scales at once, on separate properties.
            var t = images[5 + i * 17].transform;
            tweens.Add(t.DOScale(1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(i % 2 == 0));
        }
        return tweens;
    }

    private static List<ParticleSystem> BuildParticles()
    {
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("sparkles " + i);
            go.transform.position = new Vector3((i % 5) * 8f - 16f, 1f, (i / 5) * 12f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.8f, 1.2f);
            ps.main.startSpeed = 3f;
            ps.main.startSize = 0.3f;
            ps.main.maxParticles = 100;
            // 40 per second at a lifetime of 0.8 to 1.2 s keeps about 40 particles alive per
            // system, some 800 in all, well below the cap of 100 each.
            ps.emission.rateOverTime = 40f;
            ps.sizeOverLifetime.enabled = true;
            systems.Add(ps);
        }
        return systems;
    }

    private static (PathFollower follower, CameraBrain brain) BuildCourse()
    {
        var pathGo = new GameObject("course");
        var path = pathGo.AddComponent<CoursePath>();
        var points = new Vector3[16];
        for (var i = 0; i < points.Length; i++)
        {
            // Divides by the point count, not by one less, so the last point stops one step (22.5
            // degrees) short of the first and closing the path joins them without a doubled point.
            var a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(60f * MathF.Sin(a), 3f * MathF.Sin(3f * a), 40f * MathF.Cos(a));
        }
        path.SetPoints(points);
        path.closed = true;

        var card = new GameObject("card");
        var follower = card.AddComponent<PathFollower>();
        follower.spline = path;
        follower.followSpeed = 48f;
        follower.updateMode = FollowerUpdateMode.FixedUpdate;
        card.AddComponent<Steer>().follower = follower;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        var chase = new GameObject("course vcam").AddComponent<VirtualCamera>();
        chase.Follow = card.transform;
        chase.LookAt = card.transform;
        chase.followOffset = new Vector3(0f, 8f, -14f);
        chase.offsetSpace = FollowOffsetSpace.Target;
        chase.followDamping = 0.2f;
        chase.Priority = 10;
        var wide = new GameObject("wide vcam").AddComponent<VirtualCamera>();
        wide.transform.position = new Vector3(0f, 80f, -60f);
        wide.LookAt = pathGo.transform;
        wide.Lens = LensSettings.Default with { fieldOfView = 45f };
        wide.Priority = 0;
        cam.AddComponent<CameraSwitcher>().wide = wide;
        return (follower, brain);
    }

    private readonly record struct Figures(int Frames, double[] Sorted, double BytesPerFrame, int Collections)
    {
        public double Median => At(0.5);

        /// <summary>
        /// Takes the element at p times the count, rounded down: of 6000 runs the median is index
        /// 3000 and p99 index 5940. The clamp matters for p = 1. Sorted must be ascending and hold
        /// at least one time.
        /// </summary>
        public double At(double p) => Sorted[Math.Min(Sorted.Length - 1, (int)(p * Sorted.Length))];

        public void Print(string label) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} runs, median {2:F1} us, p90 {3:F1} us, p99 {4:F1} us, max {5:F1} us, {6:F1} B/run, {7} gen-0 collections",
            label, Frames, Median, At(0.9), At(0.99), Sorted[^1], BytesPerFrame, Collections));
    }

    private static Figures Measure(int runs, Action run)
    {
        var times = new double[runs];
        var gcBefore = GC.CollectionCount(0);
        // Read after the times array is created, and read again before the sort, so neither is
        // charged to the runs. It counts this thread only; work that run hands to other threads is
        // not in the figure.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Unlike the byte count this covers the whole process, and collections of higher
        // generations count as well.
        var collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        return new Figures(runs, times, (double)allocated / runs, collections);
    }
}
