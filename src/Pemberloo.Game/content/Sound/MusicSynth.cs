using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Content.Sound;

/// <summary>
/// The game's music: one short looping tune per mode, synthesised from a chord progression (a soft pad,
/// a bass on the beats, a plucked melody over the chord tones and, for the lively tunes, a kick and a
/// hat). A tune is a whole number of bars, and every note's tail that runs past the end is folded back
/// onto the start, so the loop has no seam. The same name gives the same samples.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;
    public const float Peak = 0.7f;

    public const string MapName = "music_map", CourseName = "music_course", TradeName = "music_trade", FavorabilityName = "music_favorability";

    private sealed record Style(double Bpm, int Root, int[][] Chords, bool Drums, double Pluck, int Seed);

    // Chords as semitones above the root: I–vi–IV–V, i–VII–VI–VII and so on, two bars each.
    private static readonly int[] I = [0, 4, 7], iii = [4, 7, 11], IV = [5, 9, 12], V = [7, 11, 14], vi = [9, 12, 16];
    private static readonly int[] mi = [0, 3, 7], mVII = [-2, 2, 5], mVI = [-4, 0, 3];

    private static Style StyleOf(string name) => name switch
    {
        MapName => new Style(100, 60, [I, vi, IV, V], Drums: false, Pluck: 0.9, Seed: 11),
        CourseName => new Style(132, 55, [I, V, vi, IV], Drums: true, Pluck: 1.0, Seed: 23),
        TradeName => new Style(112, 62, [mi, mVII, mVI, mVII], Drums: true, Pluck: 0.8, Seed: 37),
        FavorabilityName => new Style(84, 65, [I, iii, IV, V], Drums: false, Pluck: 0.7, Seed: 41),
        _ => throw new ArgumentException($"No tune named '{name}'.", nameof(name)),
    };

    public static IReadOnlyList<string> Names { get; } = [MapName, CourseName, TradeName, FavorabilityName];

    /// <summary>The tune <paramref name="name"/>: eight bars of four beats, looping without a seam.</summary>
    public static SynthSound Tune(string name)
    {
        var style = StyleOf(name);
        var beat = 60.0 / style.Bpm;
        const int bars = 8;
        var s = new float[(int)Math.Round(bars * 4 * beat * SampleRate)];
        var rng = new ArtRandom(ArtRandom.Fnv1a(name) ^ (ulong)style.Seed);
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = style.Chords[bar / 2 % style.Chords.Length];
            var barStart = bar * 4 * beat;
            foreach (var n in chord) Tone(s, barStart, 4 * beat, Freq(style.Root + n), 0.10, attack: 0.25, decay: 0.4, bright: 0.05);
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + b * beat;
                Tone(s, t, beat * 0.9, Freq(style.Root - 24 + chord[b % 2 == 0 ? 0 : 2 % chord.Length]), 0.28, attack: 0.01, decay: 3, bright: 0.3);
                if (style.Drums)
                {
                    Kick(s, t, 0.55);
                    Hat(s, t + beat / 2, 0.12, rng);
                }
            }
            // The melody: eighth notes on chord tones an octave up, with a rest now and then.
            for (var e = 0; e < 8; e++)
            {
                if (rng.Next() < 0.22) continue;
                var n = chord[(int)(rng.Next() * chord.Length) % chord.Length] + (rng.Next() < 0.3 ? 24 : 12);
                Tone(s, barStart + e * beat / 2, beat * 0.6, Freq(style.Root + n), 0.22 * style.Pluck, attack: 0.004, decay: 7, bright: 0.4);
            }
        }
        return Finish(name, s);
    }

    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Adds a tone; samples past the end wrap to the start so that the loop is seamless.</summary>
    private static void Tone(float[] s, double start, double length, double freq, double gain, double attack, double decay, double bright)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate, w = 2 * Math.PI * freq * t;
            var v = Math.Sin(w) + bright * (Math.Sin(2 * w) / 2 + Math.Sin(3 * w) / 3);
            var env = Math.Min(1, t / attack) * Math.Exp(-t * decay) * Math.Min(1, (length - t) / 0.02);
            s[(from + i) % s.Length] += (float)(gain * v * env);
        }
    }

    private static void Kick(float[] s, double start, double gain)
    {
        int from = (int)(start * SampleRate), count = (int)(0.18 * SampleRate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            phase += 2 * Math.PI * (50 + 110 * Math.Exp(-t * 30)) / SampleRate;
            s[(from + i) % s.Length] += (float)(gain * Math.Sin(phase) * Math.Exp(-t * 18));
        }
    }

    private static void Hat(float[] s, double start, double gain, ArtRandom rng)
    {
        int from = (int)(start * SampleRate), count = (int)(0.05 * SampleRate);
        double last = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var noise = rng.Next() * 2 - 1;
            // A first difference keeps the hiss high.
            var v = noise - last;
            last = noise;
            s[(from + i) % s.Length] += (float)(gain * v * Math.Exp(-t * 70));
        }
    }

    private static SynthSound Finish(string name, float[] s)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
            for (var i = 0; i < s.Length; i++) s[i] = s[i] / max * Peak;
        return new SynthSound(name, s, SampleRate);
    }
}
