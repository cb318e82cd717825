using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Content.Sound;

/// <summary>
/// The game's sound effects, synthesised from tones, noise and envelopes. The same seed gives the
/// same samples; every sound starts and ends silent and peaks at <see cref="Peak"/>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.9f;

    public const string GemGainName = "gem_gain", LevelUpName = "level_up", LossName = "loss", ApplauseName = "applause",
        ClickName = "click", WhooshName = "whoosh", CoinName = "coin";

    /// <summary>Every sound by name.</summary>
    public static IReadOnlyDictionary<string, SynthSound> All(int seed = 1) => new[]
    {
        GemGain(), LevelUp(), Loss(), Applause(seed), Click(seed), Whoosh(seed), Coin(),
    }.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>A bright two-tone blip, rising a fourth.</summary>
    public static SynthSound GemGain()
    {
        var s = Buffer(0.22);
        Note(s, 0, 0.07, 1318.5, 0.7, decay: 30, bright: 0.25);
        Note(s, 0.05, 0.17, 1760, 1, decay: 22, bright: 0.25);
        return Finish(GemGainName, s);
    }

    /// <summary>A rising major arpeggio ending on a held, shimmering octave.</summary>
    public static SynthSound LevelUp()
    {
        var s = Buffer(0.8);
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Note(s, i * 0.09, last ? 0.5 : 0.14, notes[i], last ? 1 : 0.8, decay: last ? 5 : 14, bright: 0.45);
            if (last) Note(s, i * 0.09, 0.5, notes[i] * 2.005, 0.3, decay: 6, bright: 0.1);
        }
        return Finish(LevelUpName, s);
    }

    /// <summary>A falling, wobbling buzz.</summary>
    public static SynthSound Loss()
    {
        const double length = 0.55;
        var s = Buffer(length);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate, u = t / length;
            double freq = 380 * Math.Pow(110.0 / 380, u) * (1 + 0.03 * Math.Sin(2 * Math.PI * 9 * t));
            phase += 2 * Math.PI * freq / SampleRate;
            // a band-limited saw: its first harmonics
            double v = 0;
            for (int h = 1; h <= 6; h++) v += Math.Sin(h * phase) / h;
            s[i] += (float)(v * Envelope(t, 0.01, length, 0.15));
        }
        return Finish(LossName, s);
    }

    /// <summary>About three seconds of applause: many short, band-passed noise claps over a soft hiss.</summary>
    public static SynthSound Applause(int seed = 1)
    {
        const double length = 3.0;
        var s = Buffer(length);
        var rng = new ArtRandom(ArtRandom.Fnv1a(ApplauseName) ^ (ulong)(uint)seed);
        int claps = (int)(length * 85);
        for (int k = 0; k < claps; k++)
        {
            double start = rng.Range(0, (float)(length - 0.05));
            double centre = rng.Range(900, 2600), width = rng.Range(0.012f, 0.03f);
            float gain = rng.Range(0.35f, 1f);
            Clap(s, start, width, centre, gain, rng);
        }
        var hiss = BandNoise(s.Length, 1500, rng);
        for (int i = 0; i < s.Length; i++) s[i] += 0.25f * hiss[i];
        // the crowd swells in and dies away
        for (int i = 0; i < s.Length; i++) s[i] *= (float)Envelope((double)i / SampleRate, 0.25, length, 0.9);
        return Finish(ApplauseName, s);
    }

    /// <summary>A short, soft button click.</summary>
    public static SynthSound Click(int seed = 1)
    {
        var s = Buffer(0.05);
        var rng = new ArtRandom(ArtRandom.Fnv1a(ClickName) ^ (ulong)(uint)seed);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double tone = Math.Sin(2 * Math.PI * 2100 * t) * Math.Exp(-t * 140) + 0.5 * Math.Sin(2 * Math.PI * 900 * t) * Math.Exp(-t * 90);
            double tick = (rng.Next() * 2 - 1) * Math.Exp(-t * 600);
            s[i] = (float)((tone + 0.4 * tick) * Envelope(t, 0.001, 0.05, 0.01));
        }
        return Finish(ClickName, s);
    }

    /// <summary>Noise swept up and down through a resonant band: a swish of air.</summary>
    public static SynthSound Whoosh(int seed = 1)
    {
        const double length = 0.5;
        var s = Buffer(length);
        var rng = new ArtRandom(ArtRandom.Fnv1a(WhooshName) ^ (ulong)(uint)seed);
        var filter = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate, u = t / length;
            double centre = 300 + 2400 * Math.Sin(Math.PI * u);
            filter.Tune(centre, 1.2);
            double v = filter.Process(rng.Next() * 2 - 1);
            s[i] = (float)(v * Math.Pow(Math.Sin(Math.PI * u), 2));
        }
        return Finish(WhooshName, s);
    }

    /// <summary>The two-note ding of a coin.</summary>
    public static SynthSound Coin()
    {
        var s = Buffer(0.45);
        Note(s, 0, 0.08, 987.77, 0.7, decay: 12, bright: 0.5);
        Note(s, 0.07, 0.38, 1318.5, 1, decay: 8, bright: 0.5);
        return Finish(CoinName, s);
    }

    // ------------------------------------------------------------------ building blocks

    static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    /// <summary>Adds a tone with a quick attack and an exponential decay; <paramref name="bright"/> mixes in odd harmonics.</summary>
    static void Note(float[] s, double start, double length, double freq, double gain, double decay, double bright)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            double t = (double)i / SampleRate, w = 2 * Math.PI * freq * t;
            double v = Math.Sin(w) + bright * (Math.Sin(3 * w) / 3 + Math.Sin(5 * w) / 5);
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * decay) * Math.Min(1, (length - t) / 0.01);
            s[from + i] += (float)(gain * v * env);
        }
    }

    static void Clap(float[] s, double start, double width, double centre, float gain, ArtRandom rng)
    {
        var filter = new BandPass();
        filter.Tune(centre, 1.5);
        int from = (int)(start * SampleRate), count = (int)(width * 4 * SampleRate);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t / width);
            s[from + i] += (float)(gain * env * filter.Process(rng.Next() * 2 - 1) * 3);
        }
    }

    static float[] BandNoise(int length, double centre, ArtRandom rng)
    {
        var filter = new BandPass();
        filter.Tune(centre, 0.7);
        var n = new float[length];
        for (int i = 0; i < length; i++) n[i] = (float)filter.Process(rng.Next() * 2 - 1);
        return n;
    }

    /// <summary>Linear fade in over <paramref name="attack"/> seconds and out over the last <paramref name="release"/> seconds.</summary>
    static double Envelope(double t, double attack, double length, double release) =>
        Math.Clamp(Math.Min(t / attack, (length - t) / release), 0, 1);

    /// <summary>Scales to <see cref="Peak"/> and makes the first and last millisecond fade to silence.</summary>
    static SynthSound Finish(string name, float[] s)
    {
        int fade = SampleRate / 1000;
        for (int i = 0; i < fade && i < s.Length; i++)
        {
            float g = (float)i / fade;
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
        float max = 0;
        foreach (float v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * Peak;
        return new SynthSound(name, s, SampleRate);
    }

    /// <summary>A two-pole band-pass filter (the RBJ cookbook biquad, constant peak gain).</summary>
    sealed class BandPass
    {
        double _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void Tune(double centre, double q)
        {
            double w = 2 * Math.PI * Math.Clamp(centre, 20, SampleRate * 0.45) / SampleRate;
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * Math.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Process(double x)
        {
            double y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
