using System.Globalization;
using System.Numerics;
using Pemberloo.Desktop.InputBackend;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// What a benchmark run does in the real window (<c>--bench-script NAME</c>): a scripted finger for
/// the map (drags and wheel zooms), the trade table (taps that throw the hand's cards) and the
/// favorability screen (drags between gift cells), or "hitch": the scene cycle map → course → map →
/// trade → map → favorability → map, with the worst frame of each change printed as it ends.
/// </summary>
internal sealed class BenchDriver
{
    public const string Map = "map", Trade = "trade", Favor = "favor", Hitch = "hitch", Course = "course", Launch = "launch";

    private static readonly string[] Cycle = ["GameScene", "StageSelectScene", "TradeSCene", "StageSelectScene", "FavorabilityScene", "StageSelectScene"];
    private const float DwellSeconds = 1.2f;
    /// <summary>Frames after a change request counted as that change's: the activation frame and those after it.</summary>
    private const int ChangeFrames = 6;

    private readonly string _script;
    private readonly int _rounds;
    private int _frame;
    private int _change;
    private int _framesSinceRequest = -1;
    private float _dwell;
    private double _changeWorst;
    private string _changeName = "";
    private readonly List<double> _worstPerChange = new();
    private int _gen2AtRequest;

    private BenchDriver(string script, int rounds)
    {
        _script = script;
        _rounds = rounds;
        if (script == Hitch) HitchTrace.Enable();
    }

    public static BenchDriver? For(string? script, int rounds, int density = 1) =>
        script is Map or Trade or Favor or Hitch or Course or Launch ? new BenchDriver(script, Math.Max(1, rounds)) { _density = density } : null;

    private int _density = 1;
    private bool _densityApplied;
    private int _launchPress = -1;

    public bool Finished { get; private set; }

    /// <summary>Replaces the mouse of this frame with the script's finger, in window pixels of the area.</summary>
    public void Pointer(ref RawPointer pointer, PortraitArea area)
    {
        _frame++;
        Vector2? at = null;
        var down = false;
        var wheel = 0f;
        switch (_script)
        {
            case Launch:
                // A press as soon as the map is shown and its loading overlay has gone.
                if (_launchPress < 0 && MapInteractive()) _launchPress = _frame;
                if (_launchPress < 0) return;
                at = new(0.5f, 0.5f);
                down = _frame - _launchPress < 3;
                break;
            case Map:
            {
                var f = _frame % 150;
                if (f < 50) { at = Lerp(new(0.5f, 0.62f), new(0.45f, 0.38f), f / 49f); down = true; }
                else if (f < 55) at = new(0.45f, 0.38f);
                else if (f < 105) { at = Lerp(new(0.45f, 0.38f), new(0.5f, 0.62f), (f - 55) / 49f); down = true; }
                else if (f < 110) at = new(0.5f, 0.62f);
                else if (f < 150) { at = new(0.5f, 0.5f); if (f % 4 == 0) wheel = f < 130 ? 1f : -1f; }
                break;
            }
            case Trade:
            {
                // Taps on the cards of the hand, one after another ("Tap a card to throw it!").
                var f = _frame % 60;
                var card = _frame / 60 % 4;
                at = new(0.13f + card * 0.205f, 0.815f);
                down = f is >= 10 and < 14;
                break;
            }
            case Favor:
            {
                var f = _frame % 100;
                Vector2 a = new(0.145f, 0.615f), b = new(0.33f, 0.715f);
                if (f < 40) { at = Lerp(a, b, f / 39f); down = true; }
                else if (f < 50) at = b;
                else if (f < 90) { at = Lerp(b, a, (f - 50) / 39f); down = true; }
                else at = a;
                break;
            }
        }
        if (at is not { } p) return;
        pointer.Position = area.WindowToScreen(new Vector2(area.X + p.X * area.Width, area.Y + p.Y * area.Height));
        pointer.Left = down;
        pointer.Right = pointer.Middle = false;
        pointer.Wheel = wheel;
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    private static bool MapInteractive()
    {
        if (SceneManager.GetActiveScene().name != "StageSelectScene") return false;
        var overlay = Pemberloo.Game.Flow.LoadingSceneController.instance;
        return overlay is null || !overlay || !overlay.gameObject.activeInHierarchy;
    }

    /// <summary>After each frame, with the frame's time: the hitch script changes scenes and keeps the worst frames.</summary>
    public void AfterFrame(double frameMs, float realDelta)
    {
        // Frames over two 60 Hz periods are named as they happen, for finding what made them.
        if (_script != Hitch && _frame > 30 && frameMs > 33.0)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench-spike frame={_frame} ms={frameMs:F1} scene={SceneManager.GetActiveScene().name}"));
        if (_script == Course && !_densityApplied && GameManagerReady())
        {
            _densityApplied = true;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench-density density={_density} copies={CourseDensity.Apply(_density)}"));
        }
        if (_script == Launch && !Finished && _launchPress >= 0 && Input.GetMouseButtonDown(0))
        {
            Finished = true;
            Console.Out.WriteLine("bench-launch interactive");
        }
        if (_script != Hitch || Finished) return;
        if (_framesSinceRequest >= 0)
        {
            _framesSinceRequest++;
            _changeWorst = Math.Max(_changeWorst, frameMs);
            Console.Out.WriteLine(HitchTrace.Line(_worstPerChange.Count + 1, _framesSinceRequest, frameMs));
            if (_framesSinceRequest < ChangeFrames) return;
            _worstPerChange.Add(_changeWorst);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench-hitch change={_worstPerChange.Count} {_changeName} worst-ms={_changeWorst:F2} full-collections={GC.CollectionCount(2) - _gen2AtRequest}"));
            _framesSinceRequest = -1;
            _dwell = 0f;
            if (_worstPerChange.Count >= _rounds * Cycle.Length) Finished = true;
            return;
        }
        _dwell += realDelta;
        if (_dwell < DwellSeconds) return;
        var next = Cycle[_change % Cycle.Length];
        _change++;
        _changeName = $"{SceneManager.GetActiveScene().name}->{next}";
        _changeWorst = 0;
        _framesSinceRequest = 0;
        _gen2AtRequest = GC.CollectionCount(2);
        SceneManager.LoadScene(next);
    }

    private static bool GameManagerReady() => Pemberloo.Game.Runner.GameManager.Instance?.CurrentMap is { } map && map;

    /// <summary>The summary line of the run (printed when it ends).</summary>
    public string? Summary() => _script != Hitch ? null : string.Create(CultureInfo.InvariantCulture,
        $"bench-hitch worst-ms={(_worstPerChange.Count == 0 ? double.NaN : _worstPerChange.Max()):F2} changes={_worstPerChange.Count}");
}
