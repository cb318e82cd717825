namespace Pemberloo.Game.Content.Sound;

/// <summary>Writes a sound as a 16-bit PCM mono WAV file, for listening to it while debugging.</summary>
public static class WavWriter
{
    public static void Write(string path, SynthSound sound)
    {
        using var file = File.Create(path);
        Write(file, sound);
    }

    public static void Write(Stream stream, SynthSound sound)
    {
        int dataBytes = sound.Samples.Length * 2;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                      // format chunk size
        w.Write((short)1);                // PCM
        w.Write((short)1);                // mono
        w.Write(sound.SampleRate);
        w.Write(sound.SampleRate * 2);    // bytes per second
        w.Write((short)2);                // block align
        w.Write((short)16);               // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float v in sound.Samples)
            w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
