using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Bench;

/// <summary>
/// One engine frame, headless at 60 frames per game second: 1,000 active objects with a trivial update,
/// 100 running sequences (half yielding each frame, half waiting on a cached WaitForSeconds) and 50
/// dynamic boxes on a plane, kept awake and moving: each is tossed up and sideways about once a second,
/// so they land on the plane and on each other all the time. After a warm-up, each frame is timed on
/// its own; prints the median and the bytes allocated per frame, and how many boxes were awake.
/// Argument: the number of measured frames (6000).
/// </summary>
public sealed class EngineBench : IBench
{
    public string Name => "engine";

    internal const float FrameSeconds = 1f / 60f;

    internal sealed class Ticker : Behaviour
    {
        public long ticks;

        protected override void Update() => ticks++;
    }

    internal sealed class Looper : Behaviour
    {
        public long laps;
        public WaitForSeconds? wait;

        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                laps++;
                yield return wait;
            }
        }
    }

    /// <summary>Tosses its box every 60 physics steps (staggered), so that no box ever falls asleep.</summary>
    internal sealed class Tosser : Behaviour
    {
        public Rigidbody? body;
        public int phase;
        public int awakeSteps;
        private int _step;

        protected override void FixedUpdate()
        {
            if (body is null) return;
            if (!body.IsSleeping()) awakeSteps++;
            if (++_step % 60 != phase) return;
            var a = (_step / 60 + phase) * 2.399f;
            var toCentre = -body.position * 0.15f;
            body.AddForce(new Vector3(MathF.Cos(a) * 1.5f + toCentre.X, 5f, MathF.Sin(a) * 1.5f + toCentre.Z), ForceMode.VelocityChange);
        }
    }

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        using var host = new EngineHost(frameSeconds: FrameSeconds);
        var (tickers, loopers, boxes) = Populate();

        // Warm-up: the boxes are in the air and on the plane, and the JIT reaches its optimised code.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 3 || Time.frameCount < 1200) EngineLoop.Tick(FrameSeconds);

        foreach (var b in boxes) b.GetComponent<Tosser>()!.awakeSteps = 0;

        // First the engine frame alone, then the frame as the headless host ticks it (with its scripted input).
        var hostInput = Input.Source;
        Input.Source = null;
        var bare = Measure(frames);
        Input.Source = hostInput;
        var hosted = Measure(frames);

        var updates = tickers.Sum(t => t.ticks);
        var laps = loopers.Sum(l => l.laps);
        if (updates < 2000L * frames || laps < 100L * frames) throw new InvalidOperationException("updates or sequences did not run");
        var tossers = boxes.Select(b => b.GetComponent<Tosser>()!).ToList();
        var sleeping = boxes.Count(b => b.IsSleeping());
        var lowest = boxes.Min(b => b.position.Y);
        var highest = boxes.Max(b => b.position.Y);

        var inv = CultureInfo.InvariantCulture;
        var steps = (bare.FixedSteps + hosted.FixedSteps) * (double)boxes.Count;
        var awake = tossers.Sum(t => (double)t.awakeSteps) / Math.Max(1.0, steps);
        Console.WriteLine(string.Format(inv, "boxes: {0} of {1} asleep at the end, awake in {2:P0} of their physics steps, between y {3:F3} and {4:F3}", sleeping, boxes.Count, awake, lowest, highest));
        if (awake < 0.9) throw new InvalidOperationException("the boxes fell asleep: the frame does not measure moving bodies");
        bare.Print("without input source");
        hosted.Print("with EngineHost input");
        Console.WriteLine(string.Format(inv, "engine frame: {0:F1} us median, {1:F1} B/frame", hosted.Median, hosted.BytesPerFrame));
        return 0;
    }

    /// <summary>Builds the measured scene in the current engine: the tickers, the sequences and the boxes on their plane.</summary>
    internal static (List<Ticker> tickers, List<Looper> loopers, List<Rigidbody> boxes) Populate()
    {
        var tickers = new List<Ticker>();
        for (var i = 0; i < 1000; i++) tickers.Add(new GameObject("ticker " + i).AddComponent<Ticker>());

        var cachedWait = new WaitForSeconds(0.1f);
        var loopers = new List<Looper>();
        for (var i = 0; i < 100; i++)
        {
            var looper = new GameObject("looper " + i).AddComponent<Looper>();
            looper.wait = i % 2 == 0 ? null : cachedWait;
            loopers.Add(looper);
        }

        var plane = new GameObject("plane");
        plane.transform.position = new Vector3(0, -0.5f, 0);
        plane.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 50; i++)
        {
            var box = new GameObject("box " + i);
            box.transform.position = new Vector3((i % 10) * 2f - 9f, 0.5f, (i / 10) * 2f - 4f);
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<Rigidbody>();
            boxes.Add(body);
            var tosser = box.AddComponent<Tosser>();
            tosser.body = body;
            tosser.phase = i % 60;
        }
        return (tickers, loopers, boxes);
    }

    private readonly record struct Figures(int Frames, double[] Sorted, double BytesPerFrame, int FixedSteps, int Collections)
    {
        public double Median => At(0.5);

        public double At(double p) => Sorted[Math.Min(Sorted.Length - 1, (int)(p * Sorted.Length))];

        public void Print(string label) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, {2:F2} physics steps per frame, median {3:F1} us, p90 {4:F1} us, p99 {5:F1} us, max {6:F1} us, {7:F1} B/frame, {8} gen-0 collections",
            label, Frames, (double)FixedSteps / Frames, Median, At(0.9), At(0.99), Sorted[^1], BytesPerFrame, Collections));
    }

    private static Figures Measure(int frames)
    {
        var times = new double[frames];
        var fixedSteps = 0;
        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            EngineLoop.Tick(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            fixedSteps += EngineLoop.LastFrameFixedSteps;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        return new Figures(frames, times, (double)allocated / frames, fixedSteps, collections);
    }
}
