using System.Collections.Concurrent;
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Ui;

/// <summary>
/// The painted artwork as engine textures, painted once per process on a worker thread (a scene's
/// preparation) and shared by every scene after that.
/// </summary>
public static class SceneArt
{
    private static readonly ConcurrentDictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly TimeSpan WaitStep = TimeSpan.FromMilliseconds(2);
    // The painted groups' bits: written under the gate, read without it.
    private static int _paintedBits;

    public static int Seed { get; set; } = ArtLibrary.DefaultSeed;

    /// <summary>Paints the groups not painted yet; <paramref name="progress"/> gets 0..1.</summary>
    public static void Ensure(ArtGroup groups, Action<float>? progress = null)
    {
        // Painted groups are answered without the lock, which a worker painting other groups holds for a while.
        // A caller waiting for the group the worker is painting is let go as soon as that group is done: the lock
        // is not fair, and the worker takes it again at once for its next group.
        while (!IsPainted(groups))
        {
            if (!Monitor.TryEnter(Gate, WaitStep)) continue;
            try
            {
                var missing = groups & ~(ArtGroup)_paintedBits;
                if (missing != ArtGroup.None)
                {
                    var images = ArtLibrary.Paint(missing, Seed, progress is null ? null : new Progress(progress));
                    foreach (var (name, image) in images)
                        Textures[name] = new Texture2D(name, image.Width, image.Height, image.Pixels) { keepBetweenScenes = true };
                    Volatile.Write(ref _paintedBits, _paintedBits | (int)missing);
                }
            }
            finally
            {
                Monitor.Exit(Gate);
            }
            break;
        }
        progress?.Invoke(1f);
    }

    /// <summary>Whether every group of <paramref name="groups"/> is painted.</summary>
    public static bool IsPainted(ArtGroup groups) => (Volatile.Read(ref _paintedBits) & (int)groups) == (int)groups;

    /// <summary>
    /// Paints the groups one after another on a worker thread, from now on: scenes that need them later
    /// find them painted (or wait in <see cref="Ensure"/> for the group being painted, never painting it twice).
    /// </summary>
    public static Task PaintInBackground(params ArtGroup[] groups) => Task.Run(() =>
    {
        foreach (var g in groups)
        {
            try { Ensure(g); }
            catch (Exception e) { Debug.LogError($"Painting artwork in the background failed: {e}"); }
        }
    });

    public static bool Has(string name) => Textures.ContainsKey(name);

    public static Texture2D Tex(string name)
    {
        if (Textures.TryGetValue(name, out var t)) return t;
        Debug.LogError($"Artwork '{name}' was not painted; a white texture stands in.");
        return Texture2D.whiteTexture;
    }

    /// <summary>A sprite over the whole picture, with an optional 9-slice border in pixels.</summary>
    public static Sprite Sprite(string name, float border = 0f) =>
        Sprites.GetOrAdd(name + "|" + border, _ => Engine.Sprite.Create(Tex(name), new Vector4(border)));

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
