using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib: each frame it takes the sources' play events
/// and carries them out, one raylib sound alias per voice over one sound per clip (made from the
/// clip's float samples), and keeps every playing voice at its source's volume and pitch, looping
/// main voices that loop. Without a playback device (no sound card) the game runs silent: the
/// events are still taken, and the log says once that there is no sound.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private sealed class ClipSound
    {
        public AudioClip Owner = null!;
        public Sound Sound;
        public int Revision;
    }

    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public Sound Sound;
        /// <summary>A sound of its own (started part-way in), unloaded with the voice; otherwise an alias.</summary>
        public bool OwnsSamples;
        public float VolumeScale;
        public bool Loop, Paused;
    }

    private readonly List<AudioPlayEvent> _events = new(64);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<ClipSound> _clips = new();
    private readonly List<int> _ended = new();

    /// <summary>Environment variable: "off" keeps the game silent, "on" opens the device even where no sound card is seen.</summary>
    public const string AudioVariable = "PEMBERLOO_AUDIO";

    public RaylibAudio()
    {
        var mode = Environment.GetEnvironmentVariable(AudioVariable);
        if (string.Equals(mode, "off", StringComparison.OrdinalIgnoreCase))
        {
            Debug.Log($"Audio: off ({AudioVariable}=off); the game runs silent.");
            return;
        }
        if (!string.Equals(mode, "on", StringComparison.OrdinalIgnoreCase) && NoSoundHardware())
        {
            Debug.LogWarning("Audio: this machine has no sound card; the game runs silent.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Debug.LogWarning("Audio: no playback device could be opened; the game runs silent.");
        else Debug.Log("Audio: playback device open.");
    }

    /// <summary>A playback device is open.</summary>
    public bool Ready { get; }

    /// <summary>Voices started so far (only counted while a device is open).</summary>
    public int Played { get; private set; }

    public int PlayingVoices => _voices.Count;

    /// <summary>
    /// Linux without any ALSA card and without a sound server: opening the device would only fail
    /// (and fill the console with ALSA's complaints).
    /// </summary>
    private static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            // No /proc/asound: the kernel has no sound support at all.
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return false;
            if (!File.Exists(cards) && Directory.Exists("/proc/asound")) return false;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return false;
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Takes this frame's play events and carries them out; keeps the voices' volume and pitch.</summary>
    public void Update()
    {
        _events.Clear();
        AudioSource.DrainPlayEvents(_events);
        if (!Ready) return;
        foreach (var e in _events) Apply(e);
        Refresh();
    }

    private void Apply(in AudioPlayEvent e)
    {
        switch (e.kind)
        {
            case AudioEventKind.Play:
                StopVoice(e.voice);
                if (e.clip is not null && e.clip && e.clip.samplesPerChannel > 0) Start(e);
                break;
            case AudioEventKind.Stop:
                StopVoice(e.voice);
                break;
            case AudioEventKind.Pause:
                if (_voices.TryGetValue(e.voice, out var p))
                {
                    Raylib.PauseSound(p.Sound);
                    p.Paused = true;
                    _voices[e.voice] = p;
                }
                break;
            case AudioEventKind.Resume:
                if (_voices.TryGetValue(e.voice, out var r))
                {
                    Raylib.ResumeSound(r.Sound);
                    r.Paused = false;
                    _voices[e.voice] = r;
                }
                break;
            case AudioEventKind.Seek:
                if (_voices.TryGetValue(e.voice, out var s) && e.clip is not null && e.clip)
                {
                    StopVoice(e.voice);
                    Start(e with { volumeScale = s.VolumeScale, loop = s.Loop });
                }
                break;
        }
    }

    private void Start(in AudioPlayEvent e)
    {
        var clip = e.clip!;
        var startFrame = (int)(Math.Max(0f, e.startTime) * clip.frequency);
        Sound sound;
        var owns = false;
        if (startFrame > 0)
        {
            // raylib sounds have no seek: a voice that starts part-way in gets a sound of the rest.
            if (startFrame >= clip.samplesPerChannel) return;
            sound = LoadSound(clip, startFrame);
            owns = true;
        }
        else sound = Raylib.LoadSoundAlias(SoundOf(clip));
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(e.volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, e.pitch));
        Raylib.PlaySound(sound);
        Played++;
        _voices[e.voice] = new Voice { Source = e.source, Clip = clip, Sound = sound, OwnsSamples = owns, VolumeScale = e.volumeScale, Loop = e.loop && !e.isOneShot };
    }

    /// <summary>Volume and pitch from the sources; loops restart; voices of sources that are gone stop.</summary>
    private void Refresh()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Source)
            {
                _ended.Add(id);
                continue;
            }
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Source.effectiveVolume * v.VolumeScale, 0f, 1f));
            Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, v.Source.pitch));
            if (!v.Paused && v.Loop && v.Source.loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
        foreach (var id in _ended) StopVoice(id);
    }

    private void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        if (v.OwnsSamples) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>A new scene is in: sounds of clips no voice plays are released (made again when played).</summary>
    public void OnSceneLoaded()
    {
        if (!Ready) return;
        for (var i = _clips.Count - 1; i >= 0; i--)
        {
            var c = _clips[i];
            if (InUse(c.Owner)) continue;
            Raylib.UnloadSound(c.Sound);
            if (ReferenceEquals(c.Owner.BackendHandle, c)) c.Owner.BackendHandle = null;
            _clips.RemoveAt(i);
        }
    }

    private void StopVoicesOf(AudioClip clip)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (!v.OwnsSamples && ReferenceEquals(v.Clip, clip)) _ended.Add(id);
        foreach (var id in _ended) StopVoice(id);
    }

    private bool InUse(AudioClip clip)
    {
        foreach (var v in _voices.Values)
            if (!v.OwnsSamples && ReferenceEquals(v.Clip, clip)) return true;
        return false;
    }

    /// <summary>Sounds made from clips, alive now.</summary>
    public int LoadedClips => _clips.Count;

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound c && ReferenceEquals(c.Owner, clip))
        {
            if (c.Revision == clip.Revision) return c.Sound;
            // The samples changed: voices playing the old sound through aliases stop first.
            StopVoicesOf(clip);
            Raylib.UnloadSound(c.Sound);
            c.Sound = LoadSound(clip, 0);
            c.Revision = clip.Revision;
            return c.Sound;
        }
        c = new ClipSound { Owner = clip, Sound = LoadSound(clip, 0), Revision = clip.Revision };
        clip.BackendHandle = c;
        _clips.Add(c);
        return c.Sound;
    }

    private static Sound LoadSound(AudioClip clip, int fromFrame)
    {
        var channels = clip.channels;
        var frames = clip.samplesPerChannel - fromFrame;
        fixed (float* p = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = p + fromFrame * channels,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Debug.Log($"Audio: {Played} voices played; closing the device.");
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var c in _clips)
        {
            Raylib.UnloadSound(c.Sound);
            if (ReferenceEquals(c.Owner.BackendHandle, c)) c.Owner.BackendHandle = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
