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
        /// <summary>Texel rectangles (left, top, right, bottom) looked at for <see cref="IsOpaqueRegion"/> at <see cref="RegionRevision"/>.</summary>
        public Dictionary<(int, int, int, int), bool>? Regions;
        public int RegionRevision;
        /// <summary>The revision <see cref="CoreInset"/> was found for (0: not looked at yet).</summary>
        public int CoreRevision;
        public int CoreInset;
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

    /// <summary>
    /// Whether every texel of the rectangle <paramref name="x0"/> ≤ x &lt; <paramref name="x1"/>, <paramref name="y0"/> ≤ row &lt;
    /// <paramref name="y1"/> (row 0 the top row; clamped to the picture) is fully opaque. Answers are kept per revision:
    /// graphics ask for the same few rectangles every frame.
    /// </summary>
    public bool IsOpaqueRegion(EngineTexture texture, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, texture.width);
        x1 = Math.Clamp(x1, 0, texture.width);
        y0 = Math.Clamp(y0, 0, texture.height);
        y1 = Math.Clamp(y1, 0, texture.height);
        if (x1 <= x0 || y1 <= y0) return false;
        Get(texture);
        var e = Find(texture)!;
        if (e.Regions is null || e.RegionRevision != texture.Revision)
        {
            (e.Regions ??= new Dictionary<(int, int, int, int), bool>()).Clear();
            e.RegionRevision = texture.Revision;
        }
        if (e.Regions.TryGetValue((x0, y0, x1, y1), out var known)) return known;
        var opaque = RegionOpaque(texture.Pixels, texture.width, x0, y0, x1, y1);
        // A texture drawn with ever new rectangles (an animated uv) stops being remembered rather than grow the table.
        if (e.Regions.Count < 64) e.Regions[(x0, y0, x1, y1)] = opaque;
        return opaque;
    }

    internal static bool RegionOpaque(ReadOnlySpan<byte> rgba, int width, int x0, int y0, int x1, int y1)
    {
        for (var y = y0; y < y1; y++)
            if (!AllOpaque(rgba.Slice((y * width + x0) * 4, (x1 - x0) * 4))) return false;
        return true;
    }

    /// <summary>
    /// The fewest texels to leave off every side of <paramref name="texture"/> for the rest to be fully opaque (half the
    /// smaller side or more: no opaque core). Looked at once per revision.
    /// </summary>
    public int OpaqueCoreInset(EngineTexture texture)
    {
        Get(texture);
        var e = Find(texture)!;
        if (e.CoreRevision != texture.Revision)
        {
            e.CoreInset = CoreInset(texture.Pixels, texture.width, texture.height);
            e.CoreRevision = texture.Revision;
        }
        return e.CoreInset;
    }

    internal static int CoreInset(ReadOnlySpan<byte> rgba, int w, int h)
    {
        // An inset that leaves an opaque core leaves one at every larger inset: the least is found by halving.
        int lo = 0, hi = (Math.Min(w, h) + 1) / 2;
        while (lo < hi)
        {
            var k = (lo + hi) / 2;
            if (RegionOpaque(rgba, w, k, k, w - k, h - k)) hi = k;
            else lo = k + 1;
        }
        return lo;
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
