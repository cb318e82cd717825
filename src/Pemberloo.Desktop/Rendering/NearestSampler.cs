using System.Runtime.InteropServices;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// A GL sampler object with nearest filtering, bound to texture unit 0 over a texture's own filter for the
/// draws that map texels 1:1 onto pixel centres: there bilinear sampling reads the same colour, and a
/// software rasteriser fetches one texel a pixel instead of four. raylib has no sampler objects, so the
/// entry points come from the system's GL library (as in <see cref="ScreenClear"/>); without them every
/// draw keeps its texture's filter. Callers flush raylib's batch before a change of binding.
/// </summary>
internal static unsafe class NearestSampler
{
    private const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const int Nearest = 0x2600, ClampToEdge = 0x812F;

    private static readonly delegate* unmanaged<int, uint*, void> GenSamplers;
    private static readonly delegate* unmanaged<uint, int, int, void> SamplerParameteri;
    private static readonly delegate* unmanaged<uint, uint, void> BindSampler;
    private static uint _sampler;
    private static bool _bound;

    static NearestSampler()
    {
        var gen = SystemGl.Get("glGenSamplers");
        var param = SystemGl.Get("glSamplerParameteri");
        var bind = SystemGl.Get("glBindSampler");
        if (gen == 0 || param == 0 || bind == 0) return;
        GenSamplers = (delegate* unmanaged<int, uint*, void>)gen;
        SamplerParameteri = (delegate* unmanaged<uint, int, int, void>)param;
        BindSampler = (delegate* unmanaged<uint, uint, void>)bind;
    }

    /// <summary>Off: no draw is given the nearest sampler (for comparing pictures against it).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>On: every 2D canvas quad is sampled nearest, 1:1 or not (only to show that a check sees the change).</summary>
    public static bool Everywhere { get; set; }

    /// <summary>Whether the nearest sampler is bound now.</summary>
    public static bool Bound => _bound;

    /// <summary>
    /// Binds the nearest sampler to unit 0 (or takes it off); false when it cannot (no entry points, or turned
    /// off), and then nothing changes. Needs the window's GL context current.
    /// </summary>
    public static bool Bind(bool on)
    {
        if (on == _bound) return true;
        if (on && (!Enabled || BindSampler == null)) return false;
        if (on && _sampler == 0)
        {
            uint s;
            GenSamplers(1, &s);
            if (s == 0) return false;
            SamplerParameteri(s, TextureMinFilter, Nearest);
            SamplerParameteri(s, TextureMagFilter, Nearest);
            SamplerParameteri(s, TextureWrapS, ClampToEdge);
            SamplerParameteri(s, TextureWrapT, ClampToEdge);
            _sampler = s;
        }
        BindSampler(0, on ? _sampler : 0);
        _bound = on;
        return true;
    }

    /// <summary>The sampler name is forgotten with the context that made it (the window closes).</summary>
    public static void Forget()
    {
        _sampler = 0;
        _bound = false;
    }
}
