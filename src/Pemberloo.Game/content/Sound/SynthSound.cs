namespace Pemberloo.Game.Content.Sound;

/// <summary>A synthesised sound: mono float samples in [-1, 1] at <see cref="SampleRate"/> samples per second.</summary>
public sealed record SynthSound(string Name, float[] Samples, int SampleRate)
{
    public double Seconds => (double)Samples.Length / SampleRate;
}
