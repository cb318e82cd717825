/*
 * Tests when GpuCache keeps and when it releases its entries, without a graphics device.
 * CountingCache supplies the hooks the base class calls and records each release in order; the
 * tests fetch textures through Get, advance time with Frames or ask for a release, then look at
 * that record, the live count and the textures' handles.
 */
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Tests;

/// <summary>The keeping and releasing rules of the GPU caches, through a cache whose "GPU copies" are counters.</summary>
[Collection(InProcessEngine.Name)]
public class GpuCacheTests
{
    private sealed class CountingCache() : GpuCache<Texture2D, CountingCache.Entry>(sweepPhase: 0)
    {
        internal sealed class Entry : GpuCacheEntry<Texture2D>
        {
            public bool Released;
        }

        public readonly List<Texture2D> Released = new();

        public Entry Get(Texture2D t)
        {
            // Find yields nothing for a texture without a valid copy, so a new entry is made and
            // registered; callers tell reuse from renewal by comparing references.
            if (Find(t) is { } e) return e;
            e = new Entry { Owner = t };
            Add(e);
            return e;
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) BeginFrame();
        }

        /// <summary>
        /// The link to an entry is kept on the texture itself, so a release must show up as a null
        /// BackendHandle.
        /// </summary>
        protected override object? HandleOf(Texture2D owner) => owner.BackendHandle;
        protected override void SetHandle(Texture2D owner, object? handle) => owner.BackendHandle = handle;
        protected override bool KeepsBetweenScenes(Texture2D owner) => owner.keepBetweenScenes;

        protected override void ReleaseGpu(Entry entry)
        {
            // Guards every test here: releasing one entry twice fails at once.
            Assert.False(entry.Released, "a GPU copy was released twice");
            entry.Released = true;
            Released.Add(entry.Owner);
        }
    }

    private static Texture2D Tex(bool shared = false) => new(2, 2) { keepBetweenScenes = shared };

    [Fact]
    public void Sweeps_release_the_unused_and_the_destroyed_and_keep_shared_ones_twenty_times_longer()
    {
        var cache = new CountingCache { UnusedFrames = 60 };
        Texture2D used = Tex(), idle = Tex(), shared = Tex(shared: true), dead = Tex(shared: true);
        var first = cache.Get(used);
        cache.Get(idle);
        cache.Get(shared);
        cache.Get(dead);
        Pemberloo.Engine.Object.DestroyImmediate(dead);
        // Fetching "used" after every 60 frames keeps it alive, while "idle" passes the limit.
        // "dead" goes although it is marked as shared, since being destroyed outweighs the flag.
        for (var i = 0; i < 3; i++)
        {
            cache.Frames(60);
            Assert.Same(first, cache.Get(used));
        }
        Assert.Equal([dead, idle], cache.Released);
        Assert.Null(idle.BackendHandle);
        Assert.Null(dead.BackendHandle);
        Assert.Equal(2, cache.LiveCount);

        // The shared texture goes only after 20 × 60 frames undrawn.
        cache.Frames(60 * 17);
        Assert.DoesNotContain(shared, cache.Released);
        cache.Frames(60 * 2);
        Assert.Contains(shared, cache.Released);
        // A released texture drawn again gets a new copy.
        Assert.NotSame(first, cache.Get(used));
    }

    [Fact]
    public void A_scene_load_releases_all_but_the_live_shared_copies()
    {
        var cache = new CountingCache();
        Texture2D own = Tex(), shared = Tex(shared: true), deadShared = Tex(shared: true);
        cache.Get(own);
        var kept = cache.Get(shared);
        cache.Get(deadShared);
        Pemberloo.Engine.Object.DestroyImmediate(deadShared);

        // The result is the number of copies released: the scene's own and the destroyed shared
        // one.
        Assert.Equal(2, cache.ReleaseSceneOwned());
        Assert.Equal([deadShared, own], cache.Released);
        Assert.Same(kept, cache.Get(shared));
        Assert.Null(own.BackendHandle);

        // Unlike a scene load, this releases live shared copies too.
        cache.ReleaseAll();
        Assert.Equal(0, cache.LiveCount);
        Assert.Null(shared.BackendHandle);
        Assert.True(kept.Released);
    }

    [Fact]
    public void A_handle_copied_to_another_object_is_not_taken_as_its_copy()
    {
        var cache = new CountingCache();
        Texture2D a = Tex(), b = Tex();
        var ea = cache.Get(a);
        // Both textures now carry the same handle, but the entry's Owner is still "a", so "b" must
        // get an entry of its own.
        b.BackendHandle = a.BackendHandle;
        Assert.NotSame(ea, cache.Get(b));
        Assert.Equal(2, cache.LiveCount);
    }
}
