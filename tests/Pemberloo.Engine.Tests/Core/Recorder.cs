/*
 * Gives the tests components that make engine behaviour readable: Recorder turns callbacks into
 * entries such as "a.Awake", and Runner shows in its fields how far a coroutine got. BeginJournal
 * must run on the same thread before a Recorder is added, or the entries written at creation miss
 * the new list.
 */
using System.Collections;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

/// <summary>Writes each lifecycle call it receives, with its label, into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// One list per thread, so tests running side by side don't mix entries. It is null until
    /// BeginJournal runs on the thread, and Note then drops what it is given.
    /// </summary>
    [ThreadStatic] private static List<string>? _journal;

    public bool throwInUpdate;

    /// <summary>Starts a fresh journal that every recorder writes to.</summary>
    public static List<string> BeginJournal() => _journal = new List<string>();

    private void Note(string what)
    {
        if (what == "FixedUpdate" && !RecordFixed) return;
        _journal?.Add(gameObject.name + "." + what);
    }

    public static bool RecordFixed { get; set; }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update()
    {
        Note("Update");
        // Thrown after the note, so a failing Update still appears in the journal.
        if (throwInUpdate) throw new InvalidOperationException("boom");
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// The bool is written as True or False, giving "PauseTrue" and "PauseFalse".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Note("Pause" + paused);
}

/// <summary>Counts the frames a sequence has run through.</summary>
internal sealed class Runner : Behaviour
{
    public int ticks;
    public bool finished;

    public IEnumerator Loop()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }

    public IEnumerator Wait(YieldInstruction wait)
    {
        yield return wait;
        finished = true;
    }
}
