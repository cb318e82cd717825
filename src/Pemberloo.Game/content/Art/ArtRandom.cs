namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Small deterministic generator (SplitMix64) so that a picture depends only on the seed and its
/// name, whatever thread paints it and whatever the runtime's own generator does.
/// </summary>
public sealed class ArtRandom
{
    ulong _state;

    public ArtRandom(ulong seed) => _state = seed;

    /// <summary>A generator for one picture: the global seed mixed with a stable hash of the picture's name.</summary>
    public static ArtRandom For(int seed, string name) => new(((ulong)(uint)seed << 32) ^ Fnv1a(name));

    public static ulong Fnv1a(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Int(int count) => (int)((NextULong() >> 33) % (ulong)count);

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}
