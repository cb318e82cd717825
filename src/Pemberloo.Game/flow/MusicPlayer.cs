using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Sound;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.Flow;

/// <summary>
/// Plays the tune of the mode on screen (world map, course, trading table, favorability) and cross-fades
/// to the next one when the scene changes. The music follows the music volume of the settings and the
/// sound effects their sound volume (through the mixer groups); the music ducks while a full-screen
/// system screen (an ad) is in front — a duck of the mixer's music group, which holds even though the
/// game stands still behind the ad. Fades run on real time, so a paused course keeps its music.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const float CrossFadeSeconds = 1.2f;

    /// <summary>The music's gain under a full-screen ad.</summary>
    public const float DuckedGain = 0.2f;

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    private AudioSource? _a;
    private AudioSource? _b;
    private float _fadeA, _fadeB;
    private static readonly Func<bool> FullScreenShown = FullScreenInFront;

    /// <summary>The tune that plays (or fades in) now; none in scenes without music.</summary>
    public string? currentTune { get; private set; }

    /// <summary>The source that carries the current tune.</summary>
    public AudioSource? current => _a;

    /// <summary>The source that fades the previous tune out.</summary>
    public AudioSource? previous => _b;

    /// <summary>The music is ducked now (a full-screen system screen is in front).</summary>
    public static bool ducked => AudioMixer.IsDucked(AudioGroup.Music);

    /// <summary>The tune of a scene; none for the boot and loading scenes.</summary>
    public static string? TuneOf(string sceneName) => sceneName switch
    {
        SceneNames.StageSelect => MusicSynth.MapName,
        SceneNames.Game => MusicSynth.CourseName,
        SceneNames.Trade => MusicSynth.TradeName,
        SceneNames.Favorability => MusicSynth.FavorabilityName,
        _ => null,
    };

    protected override void Awake()
    {
        _a = NewSource();
        _b = NewSource();
        AudioMixer.SetDuck(AudioGroup.Music, FullScreenShown, DuckedGain);
        ApplyVolumes();
        // The player is made at launch: the map's tune is ready by the time the boot and overlay are done,
        // instead of being synthesised in the map's first frames.
        SynthesiseAhead(MusicSynth.MapName);
        var s = GameSettings.Current;
        Debug.Log($"Music: volume {MathF.Round(s.MusicVolume * 100f)} %, sound {MathF.Round(s.SoundVolume * 100f)} %.");
    }

    private AudioSource NewSource()
    {
        var src = gameObject.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        src.outputGroup = AudioGroup.Music;
        src.ignoreListenerPause = true;
        src.volume = 0f;
        return src;
    }

    protected override void Update()
    {
        ApplyVolumes();
        var tune = TuneOf(SceneManager.GetActiveScene().name);
        if (tune != currentTune) Switch(tune);
        var step = Time.unscaledDeltaTime / CrossFadeSeconds;
        _fadeA = MathF.Min(1f, _fadeA + step);
        _fadeB = MathF.Max(0f, _fadeB - step);
        Mix();
    }

    protected override void OnDestroy()
    {
        AudioMixer.SetDuck(AudioGroup.Music, null, 1f);
    }

    private void Mix()
    {
        if (_a is not null)
        {
            _a.volume = _fadeA;
            if (_a.isPlaying && _fadeA <= 0f && currentTune is null) _a.Stop();
        }
        if (_b is not null)
        {
            _b.volume = _fadeB;
            if (_fadeB <= 0f && _b.isPlaying) _b.Stop();
        }
    }

    private static void ApplyVolumes()
    {
        var s = GameSettings.Current;
        AudioMixer.SetVolume(AudioGroup.Music, s.MusicVolume);
        AudioMixer.SetVolume(AudioGroup.Effects, s.SoundVolume);
    }

    private static bool FullScreenInFront()
    {
        var screens = SystemScreens.All;
        for (var i = 0; i < screens.Count; i++)
            if (screens[i].FullScreen) return true;
        return false;
    }

    /// <summary>The playing tune moves to the fading source; the new one starts silent on the other.</summary>
    private void Switch(string? tune)
    {
        (_a, _b) = (_b, _a);
        _fadeB = _fadeA;
        _fadeA = 0f;
        currentTune = tune;
        if (_a is null) return;
        _a.Stop();
        if (tune is null) return;
        _a.clip = ClipOf(tune);
        _a.volume = 0f;
        _a.Play();
        Debug.Log($"Music: '{tune}'.");
    }

    private static readonly Dictionary<string, Task<SynthSound>> Synthesis = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts synthesising <paramref name="tune"/>'s samples on a worker thread (no engine object is made
    /// there), so that its first play only makes the clip. The samples are the same whenever they are made.
    /// </summary>
    public static void SynthesiseAhead(string tune)
    {
        if (Clips.TryGetValue(tune, out var clip) && clip) return;
        if (!Synthesis.ContainsKey(tune)) Synthesis[tune] = Task.Run(() => MusicSynth.Tune(tune));
    }

    /// <summary>Makes <paramref name="tune"/>'s clip once its samples are synthesised; true when the clip exists.</summary>
    public static bool MakeClipWhenSynthesised(string tune)
    {
        if (Synthesis.TryGetValue(tune, out var pending) && !pending.IsCompleted) return false;
        ClipOf(tune);
        return true;
    }

    private static AudioClip ClipOf(string tune)
    {
        if (Clips.TryGetValue(tune, out var clip) && clip) return clip;
        var s = Synthesis.Remove(tune, out var pending) ? pending.GetAwaiter().GetResult() : MusicSynth.Tune(tune);
        clip = AudioClip.Create(tune, s.Samples, 1, s.SampleRate);
        Clips[tune] = clip;
        return clip;
    }
}
