namespace Pemberloo.Engine;

/// <summary>
/// A sound as samples: 32-bit floats in −1..1, interleaved when there is more than one channel.
/// <para>Backend reads: <see cref="samples"/>, <see cref="channels"/>, <see cref="frequency"/>;
/// it uploads again when <see cref="Revision"/> changes and may keep its handle in
/// <see cref="BackendHandle"/>. A clip of zero length is never played.</para>
/// </summary>
public sealed class AudioClip : Object
{
    private float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        _samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip over <paramref name="samples"/> (kept, not copied). A channel count below 1 is taken as 1
    /// and a frequency below 1 as 44100 Hz, with an error in the log; trailing samples that do not
    /// fill a frame of every channel are ignored.
    /// </summary>
    public static AudioClip Create(string name, float[]? samples, int channels, int frequency)
    {
        if (channels < 1)
        {
            Debug.LogError($"AudioClip '{name}': {channels} channels; 1 is used.");
            channels = 1;
        }
        if (frequency < 1)
        {
            Debug.LogError($"AudioClip '{name}': frequency {frequency} Hz; 44100 is used.");
            frequency = 44100;
        }
        return new AudioClip(name ?? "", samples ?? [], channels, frequency);
    }

    /// <summary>Interleaved samples, as given.</summary>
    public float[] samples => _samples;

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int samplesPerChannel => _samples.Length / channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => samplesPerChannel / (float)frequency;

    /// <summary>Grows when the samples change.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>Set by the backend: its handle for this sound.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Copies <paramref name="data"/> (interleaved) in at frame <paramref name="offsetFrames"/>; false when it does not fit.</summary>
    public bool SetData(float[] data, int offsetFrames)
    {
        var start = (long)offsetFrames * channels;
        if (data is null || offsetFrames < 0 || start + data.Length > _samples.Length)
        {
            Debug.LogError($"AudioClip '{name}': SetData does not fit in {_samples.Length} samples.");
            return false;
        }
        Array.Copy(data, 0, _samples, start, data.Length);
        Revision++;
        return true;
    }

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> into <paramref name="into"/>; false when out of range.</summary>
    public bool GetData(float[] into, int offsetFrames)
    {
        var start = (long)offsetFrames * channels;
        if (into is null || offsetFrames < 0 || start > _samples.Length) return false;
        var n = (int)Math.Min(into.Length, _samples.Length - start);
        Array.Copy(_samples, start, into, 0, n);
        return true;
    }
}
