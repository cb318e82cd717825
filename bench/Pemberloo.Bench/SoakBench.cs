using System.Diagnostics;
using System.Globalization;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Ui;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Bench;

/// <summary>
/// Two hours of game time headless from boot, frames of 1/60 s on an in-memory save, with the autoplayer
/// playing the courses and the bench touring the world map's screens between them: each visit of the map
/// in turn starts a course, opens the trading table, opens the favorability screen, or opens both books
/// (and closes them) before a course. Every map arrival, once settled, takes a sample: the live managed
/// heap after a full collection, and the objects the engine holds (objects in the world plus the renderers
/// and colliders registered). The last tenth of the run (by game time) is
/// compared with the first: heap and objects as ratios of their means, and the courses loaded per 10 s of
/// wall time. Start-up is left out of the first tenth: its samples count once every kind of visit has been
/// made (each scene's content is prepared once for the process), and its time runs from the first course
/// load (the artwork is painted once before it). Argument: hours of game time (2).
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    private const float FrameSeconds = 1f / 60f;
    private const int SettleFrames = 60;
    private const float ScreenSeconds = 6f;
    private const float StuckSeconds = 180f;

    private enum Visit { Course, Trade, Favorability, Books }

    private readonly record struct Sample(int Frame, long Heap, int Objects, bool Warm);

    public int Run(string[] args)
    {
        var hours = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 2.0;
        var totalFrames = (int)(hours * 3600 / FrameSeconds);
        var tenth = totalFrames / 10;

        using var host = new EngineHost(frameSeconds: FrameSeconds);
        SaveStore.UseMemory();
        // Ads close at once: their countdown runs on the wall clock, which a headless run outpaces.
        GameScenes.RegisterAll(new GameLaunchOptions { Autoplay = true, AdsSettings = "latency=0.3,autoclose=skip" });
        Application.ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        SceneManager.WaitForPreparation = true;

        var touring = false;
        var startButton = AutoPlayer.MapStartButton;
        AutoPlayer.MapStartButton = () => touring ? null : startButton?.Invoke();

        var samples = new List<Sample>(1024);
        var courseLoadFrames = new List<int>(1024);
        var wallAtFrame = new double[11];
        var firstCourseWall = 0.0;
        var scene = "";
        var sceneFrame = 0;
        var visits = 0;
        var plan = Visit.Course;
        var step = 0;
        var stepFrame = 0;
        var rescues = 0;
        var errorLines = new Dictionary<string, int>(StringComparer.Ordinal);
        var loads = new Dictionary<string, int>(StringComparer.Ordinal);
        var booksOpened = 0;
        var sampled = false;
        SceneManager.sceneLoaded += (s, _) =>
        {
            scene = s.name;
            sceneFrame = Time.frameCount;
            sampled = false;
            step = 0;
            loads[scene] = loads.GetValueOrDefault(scene) + 1;
            if (scene == GameScene.SceneName) courseLoadFrames.Add(Time.frameCount);
            if (scene == StageSelectScene.SceneName)
            {
                plan = (Visit)(visits++ % 4);
                touring = plan != Visit.Course;
            }
        };

        var clock = Stopwatch.StartNew();
        SceneManager.LoadScene(0);
        for (var frame = 0; frame < totalFrames; frame++)
        {
            if (frame % tenth == 0 && frame / tenth <= 10) wallAtFrame[frame / tenth] = clock.Elapsed.TotalSeconds;
            var loadsBefore = courseLoadFrames.Count;
            host.Step();
            // The first tenth is timed from its first course: the one-time painting of the artwork before it is start-up, not play.
            if (loadsBefore == 0 && courseLoadFrames.Count == 1) firstCourseWall = clock.Elapsed.TotalSeconds;
            PlatformServices.WaitForCallbacks();
            var inScene = (Time.frameCount - sceneFrame) * FrameSeconds;
            if (scene == StageSelectScene.SceneName)
            {
                if (!sampled && Time.frameCount - sceneFrame >= SettleFrames)
                {
                    sampled = true;
                    // The host's capture of the log is the bench's own: emptied so that it does not count as the game's heap.
                    CountErrors(host, errorLines);
                    host.Log.Clear();
                    // Warm once every kind of visit has been made: each scene's content is prepared once for the process.
                    samples.Add(new Sample(frame, GC.GetTotalMemory(forceFullCollection: true), LiveCounts.Objects + LiveCounts.Renderers + LiveCounts.Colliders, visits > 4));
                }
                if (touring && Tour(plan, ref step, ref stepFrame, inScene, ref touring)) booksOpened++;
            }
            else if (scene is TradeScene.SceneName or FavorabilityScene.SceneName && inScene >= ScreenSeconds)
            {
                SceneManager.LoadScene(StageSelectScene.SceneName);
                sceneFrame = int.MaxValue / 2; // one request
            }
            if (inScene >= StuckSeconds && scene != "")
            {
                // Nothing left the scene for minutes: take the run back to the map and say so at the end.
                rescues++;
                Console.Error.WriteLine($"soak: '{scene}' held for {StuckSeconds:0} s at {frame * FrameSeconds / 60f:F1} min; back to the map.");
                SceneManager.LoadScene(StageSelectScene.SceneName);
                sceneFrame = Time.frameCount;
            }
        }
        wallAtFrame[10] = clock.Elapsed.TotalSeconds;

        var first = samples.Where(s => s.Frame < tenth && s.Warm).ToList();
        var cold = samples.Count(s => !s.Warm);
        var last = samples.Where(s => s.Frame >= totalFrames - tenth).ToList();
        if (first.Count == 0 || last.Count == 0)
        {
            Console.Error.WriteLine($"soak: too few map visits to compare ({samples.Count} samples)");
            return 1;
        }
        var firstStart = courseLoadFrames.FirstOrDefault();
        var coursesFirst = courseLoadFrames.Count(f => f < tenth);
        var coursesLast = courseLoadFrames.Count(f => f >= totalFrames - tenth);
        var wallFirst = wallAtFrame[1] - firstCourseWall;
        var wallLast = wallAtFrame[10] - wallAtFrame[9];
        var rateFirst = coursesFirst / wallFirst * 10;
        var rateLast = coursesLast / wallLast * 10;
        var heapRatio = last.Average(s => (double)s.Heap) / first.Average(s => (double)s.Heap);
        var objectRatio = last.Average(s => (double)s.Objects) / first.Average(s => (double)s.Objects);
        CountErrors(host, errorLines);
        var errors = errorLines.Values.Sum();
        var commonest = errorLines.OrderByDescending(p => p.Value).FirstOrDefault();

        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        if (Environment.GetEnvironmentVariable("SOAK_SAMPLES") == "1")
            Console.WriteLine("samples (MB): " + string.Join(" ", samples.Select(s => (s.Heap / 1048576.0).ToString("F1", CultureInfo.InvariantCulture))));
        Console.WriteLine("scene loads: " + string.Join(", ", loads.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")) + F($"; books opened {booksOpened} times"));
        Console.WriteLine(F($"soak: {hours:0.##} h of game time in {clock.Elapsed.TotalMinutes:F1} min, {visits} map visits, {samples.Count} samples, {rescues} rescues, {errors} errors logged{(errors > 0 ? $" (most: \"{commonest.Key}\" x{commonest.Value})" : "")}, first course at frame {firstStart}"));
        Console.WriteLine(F($"heap: {cold} samples before the first full tour left out (from {samples[0].Heap / 1048576:F1} MB); first tenth {first.Average(s => s.Heap) / 1048576:F1} MB, last tenth {last.Average(s => s.Heap) / 1048576:F1} MB; objects {first.Average(s => s.Objects):F0} -> {last.Average(s => s.Objects):F0}"));
        var coursesSecond = courseLoadFrames.Count(f => f >= tenth && f < 2 * tenth);
        var wallSecond = wallAtFrame[2] - wallAtFrame[1];
        Console.WriteLine(F($"courses: {coursesFirst} in {wallFirst:F1} s (first tenth), {coursesSecond} in {wallSecond:F1} s (second), {coursesLast} in {wallLast:F1} s (last); last / second {coursesLast / wallLast / (coursesSecond / wallSecond):F3}"));
        Console.WriteLine(F($"soak: heap {heapRatio:F3}, objects {objectRatio:F3}, courses/10 s {rateLast / rateFirst:F3} (last tenth / first tenth), {courseLoadFrames.Count} course loads"));
        return 0;
    }

    private static void CountErrors(EngineHost host, Dictionary<string, int> into)
    {
        foreach (var e in host.Log.Entries)
            if (e.Level == LogLevel.Error)
            {
                var line = e.Message.Split('\n')[0];
                into[line] = into.GetValueOrDefault(line) + 1;
            }
    }

    /// <summary>One screen of the map per visit, through the real input: tap, read, close, then let the autoplayer start a course.</summary>
    private static bool Tour(Visit plan, ref int step, ref int stepFrame, float inScene, ref bool touring)
    {
        var player = AutoPlayer.Instance;
        var hub = UIManager.Instance;
        if (player is null || hub is null || inScene < 2f) return false;
        var since = (Time.frameCount - stepFrame) * FrameSeconds;
        if (step > 0 && since < 2f) return false;
        GameObject? Button(string name) => Pemberloo.Engine.Object.FindObjectsOfType<Button>()
            .Select(b => b.gameObject).FirstOrDefault(g => g.name == name && g.activeInHierarchy);
        GameObject? target = null;
        switch (plan, step)
        {
            case (Visit.Trade, 0): target = hub.TradeButton; break;
            case (Visit.Favorability, 0): target = hub.favorBtn; break;
            case (Visit.Books, 0): target = Button("CollectionButton"); break;
            case (Visit.Books, 1): target = Button("CloseButton"); break;
            case (Visit.Books, 2): target = Button("EpicCollectionButton"); break;
            case (Visit.Books, 3): target = Button("CloseButton"); break;
            default:
                touring = false; // the books are closed: a course next
                return false;
        }
        var tapped = target is { activeInHierarchy: true };
        if (tapped) player.TapButton(target!);
        step++;
        stepFrame = Time.frameCount;
        // Answers whether a book was opened (for the report).
        return tapped && plan == Visit.Books && step is 1 or 3;
    }
}
