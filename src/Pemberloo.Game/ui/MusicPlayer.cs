using Pemberloo.Game.Content.Sound;
using Pemberloo.Platform;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Ui;

/// <summary>
/// Plays the tune of the mode on screen (world map, course, trading table, favorability) and cross-fades
/// to the next one when the scene changes. The music follows the music volume of the settings and the
/// sound effects their sound volume (through the mixer groups); the music ducks while a full-screen
/// system screen (an ad) is in front. Fades run on real time, so a paused course keeps its music.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const float CrossFadeSeconds = 1.2f;
    public const float DuckSeconds = 0.3f;

    /// <summary>The music's gain under a full-screen ad.</summary>
    public const float DuckedGain = 0.2f;

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    private AudioSource? _a;
    private AudioSource? _b;
    private float _fadeA, _fadeB;
    private float _duck = 1f;

    /// <summary>The tune that plays (or fades in) now; none in scenes without music.</summary>
    public string? currentTune { get; private set; }

    /// <summary>The source that carries the current tune.</summary>
    public AudioSource? current => _a;

    /// <summary>The source that fades the previous tune out.</summary>
    public AudioSource? previous => _b;

    /// <summary>The gain the music has now for ducking: 1, or down to <see cref="DuckedGain"/> under an ad.</summary>
    public float duckGain => _duck;

    /// <summary>The tune of a scene; none for the boot and loading scenes.</summary>
    public static string? TuneOf(string sceneName) => sceneName switch
    {
        StageSelectScene.SceneName => MusicSynth.MapName,
        GameScene.SceneName => MusicSynth.CourseName,
        TradeScene.SceneName => MusicSynth.TradeName,
        FavorabilityScene.SceneName => MusicSynth.FavorabilityName,
        _ => null,
    };

    protected override void Awake()
    {
        _a = NewSource();
        _b = NewSource();
        ApplyVolumes();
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
        var duckTarget = FullScreenInFront() ? DuckedGain : 1f;
        _duck = Mathf.MoveTowards(_duck, duckTarget, Time.unscaledDeltaTime * (1f - DuckedGain) / DuckSeconds);
        Mix();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A full-screen ad sends the game to the background: duck at once, whatever runs meanwhile.
        _duck = paused && FullScreenInFront() ? DuckedGain : _duck;
        Mix();
    }

    private void Mix()
    {
        if (_a is not null)
        {
            _a.volume = _fadeA * _duck;
            if (_a.isPlaying && _fadeA <= 0f && currentTune is null) _a.Stop();
        }
        if (_b is not null)
        {
            _b.volume = _fadeB * _duck;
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

    private static AudioClip ClipOf(string tune)
    {
        if (Clips.TryGetValue(tune, out var clip) && clip) return clip;
        var s = MusicSynth.Tune(tune);
        clip = AudioClip.Create(tune, s.Samples, 1, s.SampleRate);
        Clips[tune] = clip;
        return clip;
    }
}
