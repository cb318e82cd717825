namespace Pemberloo.Engine;

/// <summary>The ears of the scene: the master volume and the global pause of every source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0..1, multiplied into every source's volume.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>
    /// While true, sources (except those with <see cref="AudioSource.ignoreListenerPause"/>) hold their
    /// place; the backend pauses what it plays for them and resumes when it turns false.
    /// </summary>
    public static bool pause { get; set; }

    static AudioListener() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        _volume = 1f;
        pause = false;
    }
}
