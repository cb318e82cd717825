/*
 * Checks the synthesised sounds by their samples, without playing them. SoundSynth returns float
 * samples with a rate and a length, and the tests check limits, repeatability for a seed, and
 * pitch, which they judge by counting zero crossings. The last test passes one sound through
 * WavWriter into memory and reads the header fields back at their byte offsets.
 */
using Pemberloo.Game.Content.Sound;

namespace Pemberloo.Game.Tests.Content;

public class SoundSynthTests
{
    /// <summary>
    /// Each row gives a sound's name with its shortest and longest allowed length in seconds, both
    /// ends included.
    /// </summary>
    public static TheoryData<string, double, double> Lengths => new()
    {
        { SoundSynth.GemGainName, 0.1, 0.4 },
        { SoundSynth.LevelUpName, 0.5, 1.2 },
        { SoundSynth.LossName, 0.3, 1.0 },
        { SoundSynth.ApplauseName, 2.8, 3.3 },
        { SoundSynth.ClickName, 0.02, 0.1 },
        { SoundSynth.WhooshName, 0.3, 0.8 },
        { SoundSynth.CoinName, 0.2, 0.6 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sounds_have_their_length_a_bounded_peak_and_silent_ends(string name, double minSeconds, double maxSeconds)
    {
        var sound = SoundSynth.All()[name];
        Assert.Equal(44100, sound.SampleRate);
        Assert.InRange(sound.Seconds, minSeconds, maxSeconds);
        Assert.All(sound.Samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        float peak = sound.Samples.Max(Math.Abs);
        // The lower bound catches a sound that is nearly silent; the small addition to the upper
        // one allows for float rounding.
        Assert.InRange(peak, 0.5f, SoundSynth.Peak + 1e-4f);
        // A jump from silence to a large first sample, or from a large last one, is heard as a
        // click.
        Assert.True(Math.Abs(sound.Samples[0]) < 0.01f && Math.Abs(sound.Samples[^1]) < 0.01f, "starts or ends with a click");
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_other_noise()
    {
        var a = SoundSynth.All(3);
        var b = SoundSynth.All(3);
        Assert.All(a, pair => Assert.Equal(pair.Value.Samples, b[pair.Key].Samples));
        // Seed 4 is compared with seed 3 for the applause alone; the other sounds are not required
        // to change with the seed.
        Assert.NotEqual(a[SoundSynth.ApplauseName].Samples, SoundSynth.Applause(4).Samples);
    }

    [Fact]
    public void Level_up_rises_and_loss_falls_in_pitch()
    {
        static double Crossings(float[] s, int from, int count)
        {
            int n = 0;
            for (int i = from + 1; i < from + count; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
            return n;
        }
        var up = SoundSynth.LevelUp().Samples;
        // A twentieth of a second, 2205 samples. The rise is read at 0.30 s against 0.01 s.
        int window = 44100 / 20;
        Assert.True(Crossings(up, 44100 * 30 / 100, window) > Crossings(up, 44100 / 100, window));
        var loss = SoundSynth.Loss().Samples;
        // The early window starts at 0.02 s. The late one starts two windows before the end and
        // stops one window short of it, which avoids the silent tail.
        Assert.True(Crossings(loss, 44100 / 50, window) > Crossings(loss, loss.Length - window * 2, window));
    }

    [Fact]
    public void Wav_files_carry_a_pcm_header_and_every_sample()
    {
        var sound = SoundSynth.Click();
        using var stream = new MemoryStream();
        WavWriter.Write(stream, sound);
        var bytes = stream.ToArray();
        // A 44-byte header is followed by two bytes per sample. The size at offset 4 leaves out
        // the first 8 bytes of the file, while the one at offset 40 covers the samples alone.
        Assert.Equal(44 + sound.Samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        // Format code 1 means plain PCM.
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(sound.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        // The loudest sample shows the scaling best. A value of 0.5 becomes 0.5 * 32767 = 16383.5
        // and is stored as 16384, at two bytes per index after the header.
        int loudest = Array.IndexOf(sound.Samples, sound.Samples.MaxBy(Math.Abs));
        Assert.Equal((short)Math.Round(sound.Samples[loudest] * short.MaxValue), BitConverter.ToInt16(bytes, 44 + loudest * 2));
    }
}
