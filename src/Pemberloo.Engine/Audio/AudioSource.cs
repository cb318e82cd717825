using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Plays clips as data: the engine decides what plays and for how long; the backend carries it out.
/// <para><b>Time.</b> Game audio follows real time: a playing voice advances by the frame's unscaled
/// seconds × <see cref="pitch"/>, so it goes on while <see cref="Time.timeScale"/> is 0. It holds
/// while paused, while <see cref="AudioListener.pause"/> is on (unless <see cref="ignoreListenerPause"/>),
/// and stops when the source is disabled, deactivated or destroyed. A voice ends when its clip's
/// length has been played; the main clip starts again instead while <see cref="loop"/> is on.</para>
/// <para><b>Backend.</b> Each frame, take the engine's decisions with <see cref="DrainPlayEvents"/>
/// and carry them out in order; while a voice plays, set its volume to <see cref="effectiveVolume"/> ×
/// the event's volume scale and its pitch to <see cref="pitch"/>. The queue holds the last
/// <see cref="EventCapacity"/> events when nobody drains it (a headless run).</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The most events kept for the backend; older ones are dropped first.</summary>
    public const int EventCapacity = 1024;

    private static readonly LiveList<AudioSource> Live = new(32);
    private static readonly AudioPlayEvent[] Events = new AudioPlayEvent[EventCapacity];
    private static int _eventHead, _eventCount, _nextVoice;

    private struct OneShot
    {
        public int Voice;
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public bool Paused;
    }

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    public bool playOnAwake = true;

    /// <summary>The mixer group whose volume applies to this source.</summary>
    public AudioGroup outputGroup = AudioGroup.Effects;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is on (for interface sounds).</summary>
    public bool ignoreListenerPause;

    [NotCopied] private int _voice;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _paused;
    [NotCopied] private float _time;
    [NotCopied] private AudioClip? _playingClip;
    [NotCopied] private readonly List<OneShot> _shots = new(4);

    /// <summary>Every attached source.</summary>
    public static ReadOnlySpan<AudioSource> All => Live.Span;

    /// <summary>Events dropped because the queue was full since the last reset.</summary>
    public static int droppedEventCount { get; private set; }

    public static int pendingEventCount => _eventCount;

    internal override void OnAttached() => Live.Add(this);

    internal override void OnDetached()
    {
        StopAll();
        Live.Remove(this);
    }

    static AudioSource() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll()
    {
        Live.Clear();
        Array.Clear(Events);
        _eventHead = _eventCount = 0;
        droppedEventCount = 0;
    }

    // --- settings ---------------------------------------------------------------------------------

    /// <summary>The main clip. Changing it stops the clip that plays.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Playback rate, 0..3: 2 plays an octave up in half the time; 0 holds the voice.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 3f) : 1f;
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>What the backend plays at: 0 when muted, else volume × <see cref="AudioListener.volume"/> × the group's <see cref="AudioMixer"/> volume.</summary>
    public float effectiveVolume => _mute ? 0f : _volume * AudioListener.volume * AudioMixer.GetVolume(outputGroup);

    /// <summary>True while the main clip or a one-shot plays (and is not paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (_playing && !_paused) return true;
            foreach (var s in _shots)
                if (!s.Paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip. Setting it while playing moves the playback there; before Play, Play starts there.</summary>
    public float time
    {
        get => _time;
        set
        {
            var len = (_playing ? _playingClip : _clip)?.length ?? 0f;
            _time = float.IsFinite(value) && len > 0f ? Mathf.Clamp(value, 0f, len) : 0f;
            if (_playing) Emit(AudioEventKind.Seek, _playingClip, _voice, 1f, false, _time);
        }
    }

    // --- control ----------------------------------------------------------------------------------

    /// <summary>Plays the main clip from the start (or from <see cref="time"/> when set before), restarting it if it plays.</summary>
    public void Play()
    {
        var c = _clip;
        if (c is null || !c)
        {
            Debug.LogWarning($"AudioSource on '{name}': Play without a clip.");
            return;
        }
        var start = _playing ? 0f : _time;
        StopMain();
        if (c.length <= 0f) return;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{name}': Play on a disabled or inactive source is ignored.");
            return;
        }
        _playingClip = c;
        _playing = true;
        _paused = false;
        _time = start < c.length ? start : 0f;
        _voice = ++_nextVoice;
        Emit(AudioEventKind.Play, c, _voice, 1f, false, _time);
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !shot)
        {
            Debug.LogWarning($"AudioSource on '{name}': PlayOneShot without a clip.");
            return;
        }
        if (shot.length <= 0f || !isActiveAndEnabled) return;
        var scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        var s = new OneShot { Voice = ++_nextVoice, Clip = shot, VolumeScale = scale };
        _shots.Add(s);
        Emit(AudioEventKind.Play, shot, s.Voice, scale, true, 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => StopAll();

    /// <summary>Holds every voice of the source where it is.</summary>
    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            Emit(AudioEventKind.Pause, _playingClip, _voice, 1f, false, _time);
        }
        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            if (s.Paused) continue;
            s.Paused = true;
            _shots[i] = s;
            Emit(AudioEventKind.Pause, s.Clip, s.Voice, s.VolumeScale, true, s.Time);
        }
    }

    /// <summary>Continues the voices held by <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            Emit(AudioEventKind.Resume, _playingClip, _voice, 1f, false, _time);
        }
        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            if (!s.Paused) continue;
            s.Paused = false;
            _shots[i] = s;
            Emit(AudioEventKind.Resume, s.Clip, s.Voice, s.VolumeScale, true, s.Time);
        }
    }

    /// <summary>Plays a clip once at a point, on a temporary object removed after the clip's length.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || !clip || clip.length <= 0f) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length + 0.05f);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null && _clip) Play();
    }

    protected override void OnDisable() => StopAll();

    private void StopMain()
    {
        if (_playing)
        {
            _playing = false;
            Emit(AudioEventKind.Stop, _playingClip, _voice, 1f, false, _time);
        }
        _paused = false;
        _time = 0f;
        _playingClip = null;
    }

    private void StopAll()
    {
        StopMain();
        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            Emit(AudioEventKind.Stop, s.Clip, s.Voice, s.VolumeScale, true, s.Time);
        }
        _shots.Clear();
    }

    /// <summary>Advances the voices by <paramref name="realSeconds"/> × pitch; called by the engine each frame.</summary>
    internal void Advance(float realSeconds)
    {
        if (!_playing && _shots.Count == 0) return;
        if (AudioListener.pause && !ignoreListenerPause) return;
        var step = realSeconds * _pitch;
        if (_playing && !_paused)
        {
            var len = _playingClip is { } pc && pc ? pc.length : 0f;
            _time += step;
            if (_time >= len)
            {
                if (_loop && len > 0f) _time = Mathf.Repeat(_time, len);
                else StopMain();
            }
        }
        for (var i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            if (s.Paused) continue;
            s.Time += step;
            if (s.Time >= s.Clip.length)
            {
                Emit(AudioEventKind.Stop, s.Clip, s.Voice, s.VolumeScale, true, s.Time);
                _shots.RemoveAt(i);
            }
            else _shots[i] = s;
        }
    }

    /// <summary>Advances every source; called once per frame by the effects runner.</summary>
    internal static void AdvanceAll(float realSeconds)
    {
        for (var i = 0; i < Live.Count; i++) Live[i].Advance(realSeconds);
    }

    // --- events -------------------------------------------------------------------------------------

    private void Emit(AudioEventKind kind, AudioClip? c, int voice, float volumeScale, bool oneShot, float startTime)
    {
        var e = new AudioPlayEvent(kind, this, c, voice, volumeScale, effectiveVolume * volumeScale, _pitch,
            !oneShot && _loop, startTime, oneShot);
        if (_eventCount == EventCapacity)
        {
            _eventHead = (_eventHead + 1) % EventCapacity;
            _eventCount--;
            droppedEventCount++;
        }
        Events[(_eventHead + _eventCount) % EventCapacity] = e;
        _eventCount++;
    }

    /// <summary>Moves every pending event, oldest first, into <paramref name="into"/> (appended; no allocation once it has room).</summary>
    public static void DrainPlayEvents(List<AudioPlayEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < _eventCount; i++)
        {
            var k = (_eventHead + i) % EventCapacity;
            into.Add(Events[k]);
            Events[k] = default;
        }
        _eventHead = 0;
        _eventCount = 0;
    }
}
