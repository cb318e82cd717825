namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// GPU copies of engine objects (textures, meshes), found from the object through its backend handle.
/// A copy is released when its object is destroyed, when it has not been drawn for
/// <see cref="UnusedFrames"/> frames (twenty times that for objects kept between scenes), and at a
/// scene load for every object but those kept between scenes.
/// </summary>
internal abstract class GpuCache<TOwner, TEntry>
    where TOwner : Pemberloo.Engine.Object
    where TEntry : GpuCacheEntry<TOwner>
{
    private readonly List<TEntry> _entries = new(256);
    private readonly int _sweepPhase;

    /// <param name="sweepPhase">Frame of every 60 on which the cache sweeps (caches sweep on different frames).</param>
    protected GpuCache(int sweepPhase) => _sweepPhase = sweepPhase;

    /// <summary>Frames a GPU copy may stay undrawn before it is released.</summary>
    public int UnusedFrames { get; set; } = 600;

    /// <summary>GPU copies alive now.</summary>
    public int LiveCount => _entries.Count;

    /// <summary>Frames begun so far.</summary>
    protected int Frame { get; private set; }

    public void BeginFrame()
    {
        Frame++;
        if (Frame % 60 == _sweepPhase) Sweep();
    }

    /// <summary>The entry of <paramref name="owner"/>, marked as used this frame; null when it has none.</summary>
    protected TEntry? Find(TOwner owner)
    {
        if (HandleOf(owner) is not TEntry e || !ReferenceEquals(e.Owner, owner)) return null;
        e.LastUsedFrame = Frame;
        return e;
    }

    /// <summary>Takes a new entry (its GPU copy already made) into the cache.</summary>
    protected void Add(TEntry entry)
    {
        entry.LastUsedFrame = Frame;
        SetHandle(entry.Owner, entry);
        _entries.Add(entry);
    }

    /// <summary>Releases the GPU copies of destroyed objects and of those not drawn for a while.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // What every scene shares is kept longer: a scene of a minute or two away from it does not upload it again.
            var unused = Shared(e.Owner) ? UnusedFrames * 20 : UnusedFrames;
            if (e.Owner && Frame - e.LastUsedFrame <= unused) continue;
            Drop(e);
            _entries.RemoveAt(i);
        }
    }

    /// <summary>
    /// A scene was loaded: releases the GPU copies of everything but what is kept between scenes
    /// (and still alive); answers how many were released.
    /// </summary>
    public int ReleaseSceneOwned()
    {
        var released = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (Shared(e.Owner)) continue;
            Drop(e);
            _entries.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>Releases every GPU copy (the window closes).</summary>
    public void ReleaseAll()
    {
        foreach (var e in _entries) Drop(e);
        _entries.Clear();
    }

    private bool Shared(TOwner owner) => owner && KeepsBetweenScenes(owner);

    private void Drop(TEntry e)
    {
        ReleaseGpu(e);
        if (ReferenceEquals(HandleOf(e.Owner), e)) SetHandle(e.Owner, null);
    }

    protected abstract object? HandleOf(TOwner owner);

    protected abstract void SetHandle(TOwner owner, object? handle);

    protected abstract bool KeepsBetweenScenes(TOwner owner);

    /// <summary>Frees the entry's GPU copy.</summary>
    protected abstract void ReleaseGpu(TEntry entry);
}
