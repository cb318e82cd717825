using Pemberloo.Desktop.Rendering;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The rules that keep the 2D side cheap to draw: which textures count as opaque (drawn without
/// blending when large), which atlas a scaled label draws from, that font atlases can be rasterised
/// away from the window's thread, and that clears reach the GL library's glClear.
/// </summary>
public class CanvasCostTests
{
    private static byte[] Pixels(int count, byte alpha)
    {
        var rgba = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            rgba[i * 4] = (byte)i;
            rgba[i * 4 + 1] = 200;
            rgba[i * 4 + 2] = 10;
            rgba[i * 4 + 3] = alpha;
        }
        return rgba;
    }

    public static TheoryData<string, int, int, byte, bool> OpaqueCases => new()
    {
        // name, pixels, index of the odd pixel (-1: none), its alpha, opaque
        { "all opaque, vector tail", 1027, -1, 0, true },
        { "first pixel clear", 64, 0, 0, false },
        { "last pixel of a tail almost opaque", 1027, 1026, 254, false },
        { "a middle pixel half see-through", 4096, 2049, 128, false },
        { "one opaque pixel", 1, -1, 0, true },
    };

    [Theory]
    [MemberData(nameof(OpaqueCases))]
    public void A_texture_is_opaque_only_when_every_alpha_is_255(string name, int count, int odd, byte alpha, bool opaque)
    {
        var rgba = Pixels(count, 255);
        if (odd >= 0) rgba[odd * 4 + 3] = alpha;
        Assert.True(TextureCache.AllOpaque(rgba) == opaque, name);
    }

    [Fact]
    public void No_pixels_are_not_opaque() => Assert.False(TextureCache.AllOpaque([]));

    [Fact]
    public void A_label_drawn_at_its_layout_scale_keeps_its_own_atlas_size()
    {
        foreach (var size in new[] { 19f, 33f, 42f, 66f })
        foreach (var ratio in new[] { 1f, 0.99f, 1.015f })
            Assert.Equal(FontLibrary.FaceSizeFor(size * 0.5f * ratio), GlyphLayout.DrawnFaceSize(size, 0.5f, 0.5f * ratio));
    }

    [Fact]
    public void A_label_growing_from_half_to_full_size_draws_from_a_few_ladder_atlases()
    {
        // 60 px at a canvas scale of 1 (1080 × 1920), scaled from 0.5 to 1.2 in 1 % steps as a pop-in tween does.
        var sizes = new HashSet<int>();
        var exact = new HashSet<int>();
        for (var scale = 0.5f; scale <= 1.2f; scale += 0.01f)
        {
            if (MathF.Abs(scale - 1f) < GlyphLayout.ScaledTolerance) continue;
            sizes.Add(GlyphLayout.DrawnFaceSize(60f, 1f, scale));
            exact.Add(FontLibrary.FaceSizeFor(60f * scale));
        }
        // 30 to 72 px: the six ladder steps between, where sizes of its own would take a new atlas every 3.5 %.
        Assert.Equal([32, 40, 48, 56, 64, 80], sizes.Order());
        Assert.True(exact.Count >= 3 * sizes.Count, $"{exact.Count} sizes of its own");
        // Never drawn from an atlas smaller than its size on the screen: scaled down, not up.
        Assert.All(new[] { 0.5f, 0.77f, 0.9f, 1.1f }, s => Assert.True(GlyphLayout.DrawnFaceSize(60f, 1f, s) >= 60f * s));
    }

    [Fact]
    public void The_ladder_made_ahead_reaches_the_largest_size_asked_for()
    {
        Assert.Equal([10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80], FontLibrary.LadderUpTo(80f));
        Assert.Equal(96, FontLibrary.LadderUpTo(81f).Last());
        Assert.Equal(FontLibrary.MaxFaceSize, FontLibrary.LadderUpTo(1000f).Last());
    }

    [Fact]
    public async Task A_font_atlas_is_rasterised_on_a_worker_thread()
    {
        var (regular, _) = FontFiles.Find();
        Assert.True(regular is not null, "DejaVu Sans is not installed");
        var ttf = File.ReadAllBytes(regular!);
        int[] codepoints = [.. Enumerable.Range(32, 95), '★', '€'];
        var atlas = await Task.Run(() => FontFace.Rasterise(ttf, 40, codepoints));
        Assert.NotNull(atlas);
        var a = atlas!.Value;
        try
        {
            Assert.Equal(codepoints.Length, a.Count);
            Assert.True(a.Atlas.Width >= 256 && a.Atlas.Height >= 128, $"atlas {a.Atlas.Width}x{a.Atlas.Height}");
            unsafe
            {
                // 'W' is rasterised with a box of about the size asked for, padded as the outline needs.
                var w = 'W' - 32;
                Assert.Equal('W', a.Glyphs[w].Value);
                Assert.InRange(a.Recs[w].Height, 20f, 48f);
                Assert.Equal(FontFace.PaddingFor(40), a.Padding);
            }
        }
        finally
        {
            a.Free();
        }
    }

    public static TheoryData<string, float, float, float, float, float, float, float, bool, bool> OneToOneCases => new()
    {
        // name, x scale, y scale, x offset, y offset, uv x min, uv width, rect width (64 texels wide and high), turned, 1:1
        { "texel for pixel on whole pixels", 1f, -1f, 10f, 900f, 0f, 1f, 64f, false, true },
        { "canvas at half scale, rect twice the texels", 0.5f, -0.5f, 0f, 960f, 0f, 1f, 128f, false, true },
        { "mirrored is still texel for pixel", -1f, -1f, 100f, 900f, 0f, 1f, 64f, false, true },
        { "half a pixel off", 1f, -1f, 10.5f, 900f, 0f, 1f, 64f, false, false },
        { "stretched twice", 2f, -2f, 0f, 900f, 0f, 1f, 64f, false, false },
        { "shrunk to half", 0.5f, -0.5f, 0f, 900f, 0f, 1f, 64f, false, false },
        { "one texel too wide", 1f, -1f, 0f, 900f, 0f, 1f, 65f, false, false },
        { "the right half of the texture, from a texel edge", 1f, -1f, 0f, 900f, 0.5f, 0.5f, 32f, false, true },
        { "a uv starting inside a texel", 1f, -1f, 0f, 900f, 0.5f / 64f, 0.5f, 32f, false, false },
        { "turned a quarter", 1f, -1f, 0f, 900f, 0f, 1f, 64f, true, false },
    };

    [Theory]
    [MemberData(nameof(OneToOneCases))]
    public void A_quad_maps_texel_for_pixel_only_unturned_unscaled_and_on_whole_pixels(string name, float sx, float sy, float ox, float oy, float u0, float uw, float w, bool turned, bool expected)
    {
        var m = turned
            ? new System.Numerics.Matrix4x4(0, sx, 0, 0, sy, 0, 0, 0, 0, 0, 1, 0, ox, oy, 0, 1)
            : new System.Numerics.Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 1, 0, ox, oy, 0, 1);
        var rect = new Pemberloo.Engine.Rect(0f, 0f, w, w);
        var uv = new Pemberloo.Engine.Rect(u0, 0f, uw, uw);
        Assert.True(CanvasPass.MapsOneToOne(m, rect, uv, 64, 64) == expected, name);
    }

    /// <summary>A w × h picture, opaque but for a margin of <paramref name="margin"/> texels and one clear texel at <paramref name="hole"/>.</summary>
    private static byte[] Framed(int w, int h, int margin, (int X, int Y)? hole = null)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var inside = x >= margin && y >= margin && x < w - margin && y < h - margin && (x, y) != hole;
            rgba[(y * w + x) * 4 + 3] = inside ? (byte)255 : (byte)0;
        }
        return rgba;
    }

    [Theory]
    [InlineData(16, 12, 0, 0)]
    [InlineData(16, 12, 3, 3)]
    [InlineData(40, 30, 7, 7)]
    [InlineData(8, 8, 4, 4)] // no opaque texel: an inset of half the side leaves nothing
    public void The_opaque_core_is_found_inside_a_clear_margin(int w, int h, int margin, int inset)
    {
        Assert.Equal(inset, TextureCache.CoreInset(Framed(w, h, margin), w, h));
        // A clear texel just inside the margin pushes the core in past it.
        if (margin < 3 || 2 * margin >= Math.Min(w, h)) return;
        Assert.Equal(margin + 1, TextureCache.CoreInset(Framed(w, h, margin, (margin, h / 2)), w, h));
    }

    [Fact]
    public void An_opaque_region_has_no_clear_texel_in_any_of_its_rows()
    {
        var rgba = Framed(20, 10, 2, (15, 6));
        Assert.True(TextureCache.RegionOpaque(rgba, 20, 2, 2, 15, 8));
        Assert.False(TextureCache.RegionOpaque(rgba, 20, 2, 2, 16, 8));
        Assert.False(TextureCache.RegionOpaque(rgba, 20, 1, 2, 10, 8));
        Assert.False(TextureCache.RegionOpaque(rgba, 20, 2, 2, 18, 9));
    }

    [Fact]
    public void Clears_go_to_the_gl_librarys_glclear()
    {
        Assert.True(ScreenClear.Direct, "glClear was not found: clears fall back on raylib's, without the stencil");
    }
}
