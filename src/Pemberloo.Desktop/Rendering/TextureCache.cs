using Pemberloo.Engine;
using Raylib_cs;
using EngineTexture = Pemberloo.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. A texture is uploaded on the main thread the first time it
/// is drawn and again when its <see cref="EngineTexture.Revision"/> changes; its GPU copy is released
/// when the texture is destroyed, when it has not been drawn for <see cref="UnusedFrames"/> frames,
/// and for every texture when a scene is loaded (the new scene uploads what it draws).
/// </summary>
internal sealed class TextureCache
{
    private sealed class Entry
    {
        public EngineTexture Owner = null!;
        public GpuTexture Gpu;
        public int Revision;
        public int LastUsedFrame;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private readonly List<Entry> _entries = new(256);
    private int _frame;

    /// <summary>Frames a GPU texture may stay undrawn before it is released.</summary>
    public int UnusedFrames { get; set; } = 600;

    /// <summary>GPU textures alive now.</summary>
    public int LiveCount => _entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads after a change).</summary>
    public int UploadCount { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 == 0) Sweep();
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded now when needed.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Entry e && ReferenceEquals(e.Owner, texture))
        {
            e.LastUsedFrame = _frame;
            if (e.Revision != texture.Revision) Reupload(e);
            else if (e.Filter != texture.filterMode || e.Wrap != texture.wrapMode) ApplySampling(e);
            return e.Gpu;
        }
        e = new Entry { Owner = texture, LastUsedFrame = _frame };
        Upload(e);
        texture.BackendHandle = e;
        _entries.Add(e);
        return e.Gpu;
    }

    private unsafe void Upload(Entry e)
    {
        var t = e.Owner;
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Gpu = Raylib.LoadTextureFromImage(image);
        }
        e.Revision = t.Revision;
        UploadCount++;
        ApplySampling(e);
    }

    private void Reupload(Entry e)
    {
        var t = e.Owner;
        if (e.Gpu.Width == t.width && e.Gpu.Height == t.height && e.Gpu.Id != 0)
        {
            Raylib.UpdateTexture(e.Gpu, (ReadOnlySpan<byte>)t.Pixels);
            e.Revision = t.Revision;
            UploadCount++;
            ApplySampling(e);
            return;
        }
        Raylib.UnloadTexture(e.Gpu);
        Upload(e);
    }

    private static void ApplySampling(Entry e)
    {
        e.Filter = e.Owner.filterMode;
        e.Wrap = e.Owner.wrapMode;
        Raylib.SetTextureFilter(e.Gpu, e.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, e.Wrap switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
    }

    /// <summary>Releases the GPU copies of destroyed textures and of those not drawn for a while.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // What every scene shares is kept longer: a scene of a minute or two away from it does not upload it again.
            var unused = e.Owner && e.Owner.keepBetweenScenes ? UnusedFrames * 20 : UnusedFrames;
            if (e.Owner && _frame - e.LastUsedFrame <= unused) continue;
            Release(e);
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
            if (e.Owner && e.Owner.keepBetweenScenes) continue;
            Release(e);
            _entries.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>Releases every GPU texture (the window closes).</summary>
    public void ReleaseAll()
    {
        foreach (var e in _entries) Release(e);
        _entries.Clear();
    }

    private static void Release(Entry e)
    {
        if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        e.Gpu = default;
        if (ReferenceEquals(e.Owner.BackendHandle, e)) e.Owner.BackendHandle = null;
    }
}
