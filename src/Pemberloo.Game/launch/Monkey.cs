using System.Text.RegularExpressions;
using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Launch;

/// <summary>
/// Seeded random input through the engine's input frame, for robustness runs: taps, long presses, drags,
/// bursts of taps, two-finger pinches, wheel turns and the keys Escape, F9 and F1, in every scene and over
/// the system screens. Half of the gestures aim at a visible button that can be pressed (a game button,
/// or a system screen's; the game's buttons pressed least so far are likeliest), so that the run really
/// travels through the game; the rest land anywhere.
/// <para>
/// It keeps count of the exceptions logged, the scenes visited and the stuck states: no scene change and
/// no input taken (a pointer event that reached a handler, a system screen opened or closed) for 60 s of
/// game time outside an ad. A stuck run, a run whose course has ended with nothing happening for 10 s,
/// and a run in which the game asked to quit (the end of a road) start again at the map. Once its events are spent it lifts every finger, logs its summary and
/// asks the application to quit.
/// </para>
/// </summary>
public sealed partial class Monkey : IInputSource, ILogSink
{
    public const float StuckSeconds = 60f;
    public const float EndOfRoadSeconds = 10f;
    public const string MapScene = SceneNames.StageSelect;

    private enum StepKind { Down, Move, Up, Wheel, Key, Wait }

    private readonly record struct Step(StepKind Kind, int Finger = 0, Vector2 At = default, KeyCode Key = KeyCode.None, int Frames = 0);

    private static readonly KeyCode[] Keys = [KeyCode.Escape, KeyCode.F9, KeyCode.F1];

    private readonly System.Random _rng;
    private readonly ScriptedInput _fingers = new();
    private readonly Queue<Step> _steps = new();
    private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = new();
    private readonly List<string> _firstExceptions = new();
    private readonly Dictionary<string, int> _presses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _leadsTo = new(StringComparer.Ordinal);
    private string? _lastPress;
    private int _lastPressFrame;
    private readonly object _gate = new();
    private int _exceptions;
    private int _errors;
    private long _handledSeen = -1;
    private int _screensSeen = -1;
    private float _roadSeen;
    private float _idleSeconds;
    private float _endedSeconds;
    private int _waitFrames;
    private bool _quitAsked;
    private KeyCode _heldKey;
    private bool _installed;

    public Monkey(int events, int seed)
    {
        if (events < 1) throw new ArgumentOutOfRangeException(nameof(events), "A monkey run needs at least one event.");
        EventBudget = events;
        Seed = seed;
        _rng = new System.Random(seed);
    }

    public int EventBudget { get; }
    public int Seed { get; }

    /// <summary>Input events sent so far: each finger down, move and lift, wheel turn and key press.</summary>
    public int EventsSent { get; private set; }

    /// <summary>Log lines of the error level that report an exception.</summary>
    public int Exceptions { get { lock (_gate) return _exceptions; } }

    /// <summary>Other log lines of the error level.</summary>
    public int Errors { get { lock (_gate) return _errors; } }

    /// <summary>The first exceptions logged (up to five), for the report.</summary>
    public IReadOnlyList<string> FirstExceptions { get { lock (_gate) return _firstExceptions.ToArray(); } }

    public int StuckStates { get; private set; }

    /// <summary>Times the run started again at the map (stuck, or the end of a course's road).</summary>
    public int Restarts { get; private set; }

    public IReadOnlyCollection<string> ScenesVisited => _scenes;

    /// <summary>Every scene load in order.</summary>
    public IReadOnlyList<string> SceneLoads => _sceneOrder;

    public bool Finished => EventsSent >= EventBudget;

    /// <summary>The one-line summary printed at the end of a run.</summary>
    public string Summary =>
        $"monkey: {EventsSent} events (seed {Seed}), {Exceptions} exceptions, {Errors} other errors, {StuckStates} stuck, {Restarts} restarts, "
        + $"{_scenes.Count} scenes visited ({string.Join(", ", _scenes.Order(StringComparer.Ordinal))}), {_sceneOrder.Count} scene loads"
        + (FirstExceptions is [var first, ..] ? $"; first exception: {first}" : "");

    /// <summary>Listens to the log and to scene loads, and takes over the input source at every scene load.</summary>
    public void Install()
    {
        if (_installed) return;
        _installed = true;
        Debug.AddSink(this);
        SceneManager.sceneLoaded += OnSceneLoaded;
        EngineLoop.AfterUpdate += OnAfterUpdate;
        Input.Source = this;
    }

    public void Uninstall()
    {
        if (!_installed) return;
        _installed = false;
        Debug.RemoveSink(this);
        SceneManager.sceneLoaded -= OnSceneLoaded;
        EngineLoop.AfterUpdate -= OnAfterUpdate;
        if (ReferenceEquals(Input.Source, this)) Input.Source = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // A backend may have installed its own source before the first scene: the monkey's input wins.
        Input.Source = this;
        _scenes.Add(scene.name);
        _sceneOrder.Add(scene.name);
        Debug.Log($"Monkey: '{scene.name}' after {EventsSent} events.");
        // The button pressed just before a scene change is taken to be its door.
        if (_lastPress is not null && Time.frameCount - _lastPressFrame <= 120) _leadsTo[_lastPress] = scene.name;
        _lastPress = null;
        _idleSeconds = 0f;
        _endedSeconds = 0f;
    }

    /// <summary>The game asked to quit (the map's quit prompt) before the events were spent: the end of that road.</summary>
    private void OnAfterUpdate()
    {
        if (!Application.QuitRequested || _quitAsked) return;
        Application.CancelQuit();
        RestartAtMap("the game asked to quit");
    }

    [GeneratedRegex(@"\b\w*Exception\b")]
    private static partial Regex ExceptionName();

    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        var isException = ExceptionName().IsMatch(entry.Message);
        lock (_gate)
        {
            if (!isException) { _errors++; return; }
            _exceptions++;
            if (_firstExceptions.Count < 5) _firstExceptions.Add(entry.Message.Split('\n')[0]);
        }
    }

    // --- the frame ---------------------------------------------------------------------------------

    public void ReadFrame(InputFrame frame)
    {
        WatchProgress();
        if (_heldKey != KeyCode.None)
        {
            _fingers.KeyUp(_heldKey);
            _heldKey = KeyCode.None;
        }
        if (Finished)
        {
            LiftAll();
            _fingers.ReadFrame(frame);
            if (!_quitAsked)
            {
                _quitAsked = true;
                Application.Quit();
            }
            return;
        }
        if (_steps.Count == 0) Plan();
        RunStep(frame);
        _fingers.ReadFrame(frame);
    }

    private void RunStep(InputFrame frame)
    {
        while (_steps.Count > 0 && !Finished)
        {
            var step = _steps.Peek();
            if (step.Kind == StepKind.Wait)
            {
                if (_waitFrames == 0) _waitFrames = step.Frames;
                if (--_waitFrames > 0) return;
                _steps.Dequeue();
                return;
            }
            _steps.Dequeue();
            EventsSent++;
            switch (step.Kind)
            {
                case StepKind.Down: _fingers.Down(step.Finger, Clamp(step.At)); break;
                case StepKind.Move: _fingers.Move(step.Finger, Clamp(step.At)); break;
                case StepKind.Up: _fingers.Up(step.Finger); break;
                case StepKind.Wheel: frame.ScrollDelta += step.At; break;
                case StepKind.Key:
                    // Held this frame, up the next: one press.
                    _fingers.KeyDown(step.Key);
                    _heldKey = step.Key;
                    break;
            }
            // One step a frame, except a second finger that moves with the first.
            if (_steps.Count == 0 || _steps.Peek().Finger == 0 || step.Finger != 0 || _steps.Peek().Kind == StepKind.Wait) return;
        }
    }

    private void LiftAll()
    {
        _steps.Clear();
        for (var f = 0; f < 2; f++)
            if (_fingers.IsDown(f)) _fingers.Up(f);
    }

    /// <summary>The stuck and end-of-road clocks, which a scene change, a screen change or a handled event resets.</summary>
    private void WatchProgress()
    {
        var handled = ExecuteEvents.handledCount;
        var screens = SystemScreens.Count;
        // On the course the card running along its road is the game going on.
        var road = GameManager.Instance?.player?.follower is { } follower ? follower.distance : 0f;
        if (handled != _handledSeen || screens != _screensSeen || road != _roadSeen)
        {
            _handledSeen = handled;
            _screensSeen = screens;
            _roadSeen = road;
            _idleSeconds = 0f;
        }
        if (SystemScreens.Find("ad") is not null) return;
        // Game time: a game frozen by a lost connection (time scale 0) is waiting, not stuck.
        var dt = Time.deltaTime;
        _idleSeconds += dt;
        var hub = UIManager.Instance;
        var courseEnded = SceneManager.GetActiveScene().name == SceneNames.Game && hub is not null
            && (hub.EngindUI is { activeInHierarchy: true } || hub.EndingUITwo is { activeInHierarchy: true });
        _endedSeconds = courseEnded ? _endedSeconds + dt : 0f;

        if (_idleSeconds >= StuckSeconds)
        {
            StuckStates++;
            RestartAtMap($"stuck in '{SceneManager.GetActiveScene().name}': no scene change and no input taken for {StuckSeconds:0} s");
        }
        else if (_endedSeconds >= EndOfRoadSeconds)
        {
            RestartAtMap($"the course ended {EndOfRoadSeconds:0} s ago and nothing happened");
        }
    }

    private void RestartAtMap(string why)
    {
        Restarts++;
        _idleSeconds = 0f;
        _endedSeconds = 0f;
        LiftAll();
        Debug.LogWarning($"Monkey: {why}; starting again at the map.");
        SceneManager.LoadScene(MapScene);
    }

    // --- planning gestures --------------------------------------------------------------------------

    private void Plan()
    {
        if (_rng.NextDouble() < 0.5 && PickTarget() is { } target)
        {
            var r = _rng.NextDouble();
            if (r < 0.65) Tap(target, holdFrames: 1);
            else if (r < 0.8) Tap(target, holdFrames: _rng.Next(20, 70));
            else Drag(target, _rng.Next(3, 25));
        }
        else
        {
            var r = _rng.NextDouble();
            if (r < 0.3) Tap(AnyPoint(), holdFrames: _rng.Next(1, 4));
            else if (r < 0.6) Drag(AnyPoint(), _rng.Next(3, 40));
            else if (r < 0.7) _steps.Enqueue(new Step(StepKind.Wheel, At: new Vector2(0f, _rng.Next(-3, 4) is var w && w != 0 ? w : 1)));
            else if (r < 0.78) _steps.Enqueue(new Step(StepKind.Key, Key: Keys[_rng.Next(Keys.Length)]));
            else if (r < 0.9) Burst();
            else Pinch();
        }
        _steps.Enqueue(new Step(StepKind.Wait, Frames: _rng.Next(1, 9)));
    }

    private void Tap(Vector2 at, int holdFrames)
    {
        _steps.Enqueue(new Step(StepKind.Down, 0, at));
        if (holdFrames > 1) _steps.Enqueue(new Step(StepKind.Wait, Frames: holdFrames));
        _steps.Enqueue(new Step(StepKind.Up, 0));
    }

    private void Drag(Vector2 from, int moves)
    {
        var angle = (float)(_rng.NextDouble() * Math.PI * 2);
        var speed = (float)(4 + _rng.NextDouble() * 40) * Screen.height / 1920f;
        var bend = (float)(_rng.NextDouble() - 0.5) * 0.2f;
        var at = from;
        _steps.Enqueue(new Step(StepKind.Down, 0, at));
        for (var i = 0; i < moves; i++)
        {
            angle += bend;
            at += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _steps.Enqueue(new Step(StepKind.Move, 0, at));
        }
        _steps.Enqueue(new Step(StepKind.Up, 0));
    }

    private void Burst()
    {
        var sameSpot = _rng.NextDouble() < 0.4;
        var spot = PickTarget() ?? AnyPoint();
        var taps = _rng.Next(4, 11);
        for (var i = 0; i < taps; i++) Tap(sameSpot ? spot : AnyPoint(), holdFrames: 1);
    }

    private void Pinch()
    {
        var centre = AnyPoint();
        var apart = (float)(60 + _rng.NextDouble() * 300);
        var grow = _rng.NextDouble() < 0.5 ? 12f : -12f;
        _steps.Enqueue(new Step(StepKind.Down, 0, centre - new Vector2(apart, 0)));
        _steps.Enqueue(new Step(StepKind.Down, 1, centre + new Vector2(apart, 0)));
        var moves = _rng.Next(4, 20);
        for (var i = 0; i < moves; i++)
        {
            apart = MathF.Max(10f, apart + grow);
            _steps.Enqueue(new Step(StepKind.Move, 0, centre - new Vector2(apart, 0)));
            _steps.Enqueue(new Step(StepKind.Move, 1, centre + new Vector2(apart, 0)));
        }
        _steps.Enqueue(new Step(StepKind.Up, 0));
        _steps.Enqueue(new Step(StepKind.Up, 1));
    }

    /// <summary>
    /// A point on a visible button that can be pressed now, in screen pixels: on the top system screen's
    /// buttons when one is up, else on a game button that is the top-most thing at that point.
    /// </summary>
    private Vector2? PickTarget()
    {
        if (SystemScreens.Top is { } top)
        {
            var enabled = top.Buttons.Where(b => b.Enabled).ToList();
            if (enabled.Count == 0) return null;
            return Inside(SystemScreens.ReferenceToScreen(enabled[_rng.Next(enabled.Count)].Rect));
        }
        var events = EventSystem.current;
        if (events is null) return null;
        var candidates = new List<(Vector2 at, string key, double weight)>();
        var scene = SceneManager.GetActiveScene().name;
        var total = 0.0;
        foreach (var b in Object.FindObjectsOfType<Button>())
        {
            if (!b.isActiveAndEnabled || !b.IsInteractable() || b.transform is not RectTransform rt) continue;
            var r = rt.GetScreenRect();
            if (r.width < 1f || r.height < 1f) continue;
            var at = Inside(r);
            if (at.X < 0f || at.Y < 0f || at.X >= Screen.width || at.Y >= Screen.height || !OnTop(events, b.transform, at)) continue;
            // Each press makes a button ten times less likely, so that the run goes through the doors it has not tried.
            var key = scene + "/" + PathOf(b.transform);
            var presses = _presses.GetValueOrDefault(key);
            var weight = Math.Pow(0.1, presses);
            // A door known to lead to a scene seen already is twenty times less likely than an unknown one.
            if (_leadsTo.TryGetValue(key, out var next) && _scenes.Contains(next)) weight *= 0.05;
            candidates.Add((at, key, weight));
            total += weight;
        }
        if (candidates.Count == 0) return null;
        var pick = _rng.NextDouble() * total;
        var chosen = candidates[^1];
        foreach (var c in candidates)
        {
            pick -= c.weight;
            if (pick > 0) continue;
            chosen = c;
            break;
        }
        _presses[chosen.key] = _presses.GetValueOrDefault(chosen.key) + 1;
        _lastPress = chosen.key;
        _lastPressFrame = Time.frameCount;
        return chosen.at;
    }

    private readonly PointerEventData _probe = new(-100);
    private readonly List<RaycastResult> _hits = new();

    /// <summary>Whether the top-most graphic at <paramref name="at"/> belongs to <paramref name="button"/> (nothing covers it there).</summary>
    private bool OnTop(EventSystem events, Transform button, Vector2 at)
    {
        _probe.position = at;
        events.RaycastAll(_probe, _hits);
        return _hits.Count > 0 && _hits[0].gameObject is { } hit && hit.transform.IsChildOf(button);
    }

    private static string PathOf(Transform t)
    {
        var name = t.gameObject.name;
        for (var (p, depth) = (t.parent, 0); p is not null && depth < 3; p = p.parent, depth++) name = p.gameObject.name + "/" + name;
        return name;
    }

    private Vector2 Inside(Rect r) =>
        new(r.xMin + r.width * (float)(0.2 + 0.6 * _rng.NextDouble()), r.yMin + r.height * (float)(0.2 + 0.6 * _rng.NextDouble()));

    private Vector2 AnyPoint() => new((float)_rng.NextDouble() * Screen.width, (float)_rng.NextDouble() * Screen.height);

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 0f, Screen.width - 1), Math.Clamp(p.Y, 0f, Screen.height - 1));
}
