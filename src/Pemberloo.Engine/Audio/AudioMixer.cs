namespace Pemberloo.Engine;

/// <summary>
/// The volume of each <see cref="AudioGroup"/>, 0..1, multiplied into the effective volume of its
/// sources, and an optional duck: while its condition holds the group plays at the duck's gain. The
/// condition is asked whenever a volume is read, so a duck applies even while the game stands still
/// (a full-screen ad in front) and no update runs.
/// </summary>
public static class AudioMixer
{
    private static readonly float[] Volumes = [1f, 1f];
    private static readonly Func<bool>?[] DuckWhen = new Func<bool>?[2];
    private static readonly float[] DuckGains = [1f, 1f];

    /// <summary>The group's volume with its duck applied.</summary>
    public static float GetVolume(AudioGroup group)
    {
        if ((uint)group >= (uint)Volumes.Length) return 1f;
        var v = Volumes[(int)group];
        return IsDucked(group) ? v * DuckGains[(int)group] : v;
    }

    /// <summary>The volume set for the group, without its duck.</summary>
    public static float GetSetVolume(AudioGroup group) => (uint)group < (uint)Volumes.Length ? Volumes[(int)group] : 1f;

    /// <summary>Sets the group's volume (clamped to 0..1; not a number counts as 1). Playing voices follow on the backend's next frame.</summary>
    public static void SetVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= (uint)Volumes.Length) return;
        Volumes[(int)group] = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 1f;
    }

    /// <summary>Ducks the group to <paramref name="gain"/> (0..1) whenever <paramref name="when"/> answers true; none removes the duck.</summary>
    public static void SetDuck(AudioGroup group, Func<bool>? when, float gain)
    {
        if ((uint)group >= (uint)Volumes.Length) return;
        DuckWhen[(int)group] = when;
        DuckGains[(int)group] = float.IsFinite(gain) ? Mathf.Clamp01(gain) : 1f;
    }

    /// <summary>The group's duck holds now.</summary>
    public static bool IsDucked(AudioGroup group) =>
        (uint)group < (uint)Volumes.Length && DuckWhen[(int)group] is { } when && when();

    static AudioMixer() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        for (var i = 0; i < Volumes.Length; i++)
        {
            Volumes[i] = 1f;
            DuckWhen[i] = null;
            DuckGains[i] = 1f;
        }
    }
}
