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
internal sealed class TextureCache() : GpuCache<EngineTexture, TextureCache.Entry>(sweepPhase: 0)
{
    internal sealed class Entry : GpuCacheEntry<EngineTexture>
    {
        public GpuTexture Gpu;
        public int Revision;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        /// <summary>The revision <see cref="Opaque"/> was found for (0: not looked at yet).</summary>
        public int OpaqueRevision;
        public bool Opaque;
    }

    /// <summary>Uploads made so far (first uploads and re-uploads after a change).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded now when needed.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (Find(texture) is { } e)
        {
            if (e.Revision != texture.Revision) Reupload(e);
            else if (e.Filter != texture.filterMode || e.Wrap != texture.wrapMode) ApplySampling(e);
            return e.Gpu;
        }
        e = new Entry { Owner = texture };
        Upload(e);
        Add(e);
        return e.Gpu;
    }

    /// <summary>
    /// Whether every pixel of <paramref name="texture"/> is fully opaque (uploaded now when needed). Looked
    /// at once per revision, when first asked: only large graphics ask, to be drawn without blending.
    /// </summary>
    public bool IsOpaque(EngineTexture texture)
    {
        Get(texture);
        var e = Find(texture)!;
        if (e.OpaqueRevision != texture.Revision)
        {
            e.Opaque = AllOpaque(texture.Pixels);
            e.OpaqueRevision = texture.Revision;
        }
        return e.Opaque;
    }

    /// <summary>Whether RGBA bytes hold alpha 255 in every pixel (none: not opaque).</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4) return false;
        var whole = rgba[..(rgba.Length & ~3)];
        if (!BitConverter.IsLittleEndian) return AllOpaqueBytes(whole);
        // Little-endian words: alpha is the high byte, so an opaque pixel is a word of 0xFF000000 or more (a vectorised search).
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(whole).IndexOfAnyInRange(0u, 0xFEFF_FFFFu) < 0;
    }

    private static bool AllOpaqueBytes(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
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

    protected override object? HandleOf(EngineTexture owner) => owner.BackendHandle;

    protected override void SetHandle(EngineTexture owner, object? handle) => owner.BackendHandle = handle;

    protected override bool KeepsBetweenScenes(EngineTexture owner) => owner.keepBetweenScenes;

    protected override void ReleaseGpu(Entry entry)
    {
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        entry.Gpu = default;
    }
}
