namespace Pemberloo.Engine;

/// <summary>The volume of each <see cref="AudioGroup"/>, 0..1, multiplied into the effective volume of its sources.</summary>
public static class AudioMixer
{
    private static readonly float[] Volumes = [1f, 1f];

    public static float GetVolume(AudioGroup group) => (uint)group < (uint)Volumes.Length ? Volumes[(int)group] : 1f;

    /// <summary>Sets the group's volume (clamped to 0..1; not a number counts as 1). Playing voices follow on the backend's next frame.</summary>
    public static void SetVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= (uint)Volumes.Length) return;
        Volumes[(int)group] = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 1f;
    }

    internal static void Reset()
    {
        for (var i = 0; i < Volumes.Length; i++) Volumes[i] = 1f;
    }
}
