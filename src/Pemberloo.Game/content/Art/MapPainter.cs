/*
 * Paints the world map in layers: sea, land with its scenery, stage countries, clouds, compass and
 * a vignette. Coastlines, scenery and compass are placed by longitude and latitude, and both Px
 * overloads turn map positions into pixels, so they stay in line with the stage positions from the
 * catalogue. One random stream runs through sea, land, countries and clouds in that order; an
 * extra draw in one of them changes all that follows. The land path is built once and reused for
 * shallows, fill, clip and outline.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// The world map (2048 x 1536): a gradient sea with waves, stylised continents drawn from coarse
/// coastlines in the catalogue's projection, the stage countries outlined at their catalogue
/// positions, mountains and trees, clouds and a compass rose.
/// </summary>
public static class MapPainter
{
    public const int Width = 2048, Height = 1536;

    /// <summary>Coarse coastlines as (longitude, latitude) pairs, each a closed loop, smoothed when drawn.</summary>
    static readonly float[][] Lands =
    {
        // North and Central America
        new float[] { -168,66, -160,71, -140,70, -125,70, -105,68, -96,66, -94,60, -92,57, -86,55, -82,53, -79,52, -78,56, -77,60, -78,62.5f,
            -72,62, -66,60, -62,57, -60,54, -56,52, -60,47, -66,45, -70,42, -74,40, -76,35, -81,31, -80,26, -82,25.5f, -84,30, -89,30,
            -94,29, -97,26, -97,22, -94,19, -90,21, -87,21, -88,16, -84,15, -83,10, -79,9, -77,8, -80,7.5f, -84,9, -86,12, -92,14.5f,
            -96,16, -105,20, -109,25, -112,29, -117,32, -120,34.5f, -124,40, -124,46, -124.5f,49, -130,54, -135,58, -140,60, -150,60,
            -155,57, -165,60 },
        // Greenland
        new float[] { -45,60, -42,62, -38,66, -30,69, -22,71, -20,78, -40,83, -65,80, -72,77, -60,75, -55,70, -52,65, -48,61 },
        // South America
        new float[] { -77,8, -72,12, -64,10.5f, -60,8, -52,5, -50,0, -44,-2, -35,-5, -35,-9, -39,-15, -40,-22, -48,-26, -53,-34, -58,-38,
            -62,-40, -65,-45, -67,-50, -69,-53, -68,-55, -72,-54, -75,-50, -73,-40, -72,-30, -71,-20, -76,-14, -80,-6, -81,-3, -80,1, -78,4 },
        // Eurasia
        new float[] { -9,37, -9,43, -2,43.5f, -1,46, -4,48, 2,51, 5,53, 8,54, 8,57, 6,58, 5,61, 8,63, 14,67, 20,70, 28,71, 40,68, 44,66,
            55,69, 70,73, 80,73, 100,76, 110,74, 130,71, 140,72, 160,70, 165,62, 160,56, 156,51, 155,57, 143,59, 137,54, 140,48, 135,43,
            130,42.5f, 129.5f,37, 129,35, 126.5f,34.5f, 126,37, 125,39.5f, 122,40.5f, 121,39, 118,39, 119,37, 122,37, 120,35, 121,32,
            122,30, 120,26, 117,23.5f, 113,22, 110,21, 108,21.5f, 106,19, 108,16, 109,12, 106,9, 103,11, 100,13.5f, 99,9, 100,6, 103.5f,1.3f,
            101,3, 98,8, 98,13, 97,16, 94,17, 92,21, 90,22, 87,21.5f, 85,19.5f, 80,15, 80,10, 77,8, 76,10, 73,16, 72.5f,21, 70,22.5f,
            67,24.5f, 62,25, 57,26, 56.3f,26.3f, 52,24, 50,26, 48,29.5f, 49,30, 52,27.5f, 56,24.5f, 56.5f,24, 59.5f,22.5f, 57,18.8f,
            52,16.5f, 45,13, 43,13, 39,21, 35,28, 34.5f,29.5f, 34,31.5f, 35,33, 36,36, 32,36.5f, 28,36.7f, 26.5f,38.5f, 26,40, 26,40.8f,
            24,40.8f, 23.5f,39.5f, 23,38.2f, 23,36.5f, 21.5f,36.8f, 21.3f,38.3f, 20.5f,39.5f, 19.5f,41.5f, 19,42, 16,43.5f, 13.7f,45.6f,
            12.3f,44.5f, 14,42.2f, 16,41.5f, 18.5f,40.1f, 17,39, 16.5f,38, 15.7f,38, 15.8f,40, 14,41, 12,41.8f, 10.5f,43, 8.8f,44.4f,
            7,43.7f, 4,43.4f, 3,42.5f, 3.2f,41.9f, 0,40, -0.3f,39, -2,36.7f, -5.5f,36, -6.5f,37 },
        // Africa
        new float[] { -6,35.8f, -2,35.2f, 3,36.8f, 10,37.2f, 11,35.5f, 10.5f,33.5f, 15,32.3f, 20,31, 20.5f,32.8f, 25,32, 29,30.9f, 32.3f,31.3f,
            33.5f,27.2f, 35.5f,24, 37.2f,21, 38.5f,18, 39.5f,15.5f, 43,12.5f, 44,10.5f, 51,11.8f, 51,10, 49,6, 46,2, 41,-2, 39.5f,-5.5f,
            39,-8, 40.5f,-11, 40.5f,-15, 35,-20, 35.5f,-24, 32.8f,-26, 32.5f,-29, 30,-31.5f, 27,-33.5f, 22,-34, 18.5f,-34.2f, 18,-32, 15,-27,
            14.5f,-22, 11.8f,-17, 12,-13, 13.5f,-10, 12,-6, 9.5f,-2, 9.5f,1, 9.8f,3.5f, 8.5f,4.5f, 5,5.8f, 2,6.3f, -2,5, -4.5f,5.2f,
            -7.5f,4.4f, -11,7, -13.5f,9.8f, -15,11, -17,14.7f, -16.5f,19.5f, -17,21, -15,25, -13,27.5f, -10,29.5f, -9.5f,32, -7,33.8f },
        // Australia
        new float[] { 114,-22, 114,-26, 115,-34, 118,-35, 123,-34, 129,-31.5f, 132,-32, 135,-35, 138,-35, 140,-38, 146,-39, 150,-37, 153,-32,
            153,-25, 150,-22, 146,-19, 145.5f,-15, 142.5f,-10.7f, 141.5f,-13, 141.5f,-17, 139,-17, 136,-15, 137,-12, 132,-11.5f, 130,-13,
            127,-14, 125,-15.5f, 122,-17.5f, 121,-19.5f, 117,-20.5f },
        // Great Britain, Ireland, Iceland
        new float[] { -5,50, 1.5f,51, 1.7f,52.7f, 0,53.5f, -2,55.5f, -2,57.5f, -3.5f,58.6f, -5,58.5f, -6,56.5f, -5,55, -3,54, -4.5f,53.3f, -4,51.7f, -5.5f,50.2f },
        new float[] { -6,52, -6,54.5f, -8,55.2f, -10,54, -10,51.6f, -8,51.5f },
        new float[] { -24,65.5f, -22,66.5f, -15,66.5f, -13.5f,65, -18,63.4f, -22,63.8f },
        // Japan, Taiwan, the Philippines, Sri Lanka, Madagascar, Cuba
        new float[] { 129.5f,33.3f, 131,31.2f, 132,33, 135,33.5f, 136.8f,34.5f, 139,34.8f, 140.5f,35.5f, 141,38, 142,40, 141.5f,41.5f, 141,43.5f,
            142,45.5f, 145.5f,43.3f, 143,42, 140.3f,41.5f, 140,40, 139.5f,38, 137,37, 136,36, 133,35.5f, 131,34.5f },
        new float[] { 120.5f,22, 121.5f,25.2f, 122,24, 121,22 },
        new float[] { 120,18.5f, 122.5f,18.5f, 124,13, 126.5f,7, 125,5.8f, 122,7, 121,12, 119.8f,16 },
        new float[] { 80,9.8f, 81.8f,7.5f, 81,6, 80,6.2f, 79.8f,8 },
        new float[] { 44,-25, 47,-25, 49.5f,-16, 50.5f,-15.5f, 49,-12, 44.5f,-16, 43.5f,-21.5f },
        new float[] { -85,22, -80,23.2f, -74,20, -77.5f,19.8f, -82,22.6f },
        // Indonesia and New Guinea
        new float[] { 95.5f,5.5f, 98,3.5f, 104,-2, 106,-6, 102,-4, 97,0, 95,3 },
        new float[] { 109,1.5f, 111,-3, 116,-4, 119,1, 117,7, 114,4 },
        new float[] { 105,-6, 110,-6.8f, 114,-7.6f, 114.5f,-8.7f, 110,-8.2f, 105.5f,-7 },
        new float[] { 131,-1, 138,-2, 146,-6, 150,-10, 143,-9, 138,-8, 134,-4 },
    };

    /// <summary>Radius in map pixels of each stage country's marked outline.</summary>
    static float CountryRadius(FlagDesign flag) => flag switch
    {
        FlagDesign.Korea => 30, FlagDesign.Japan => 36, FlagDesign.China => 96, FlagDesign.Thailand => 40,
        FlagDesign.India => 72, FlagDesign.Egypt => 54, FlagDesign.Greece => 30, FlagDesign.France => 44,
        FlagDesign.Brazil => 104, _ => 112,
    };

    /// <summary>
    /// Projects to fractions of the map and scales them to pixels, so an X of 0.5 becomes 1024.
    /// Going through MapProjection is what keeps coastlines and scenery under the stage markers.
    /// </summary>
    static SKPoint Px(float lon, float lat)
    {
        var p = MapProjection.Project(lon, lat);
        return new SKPoint(p.X * Width, p.Y * Height);
    }

    /// <summary>
    /// For positions that are already projected, such as Stage.MapPosition; projecting them again
    /// would misplace them.
    /// </summary>
    static SKPoint Px(MapPoint p) => new(p.X * Width, p.Y * Height);

    public static RgbaImage Paint(string name, int seed) => ArtCanvas.Render(name, Width, Height, c =>
    {
        var rng = ArtRandom.For(seed, name);
        DrawSea(c, rng);
        using var land = LandPath();
        DrawLand(c, land, rng);
        // Countries come after the land's clip has been lifted, so a region near a coast can reach
        // over the sea. Each one takes ten random values, so adding or reordering stages reshapes
        // the later countries and shifts the clouds.
        foreach (var stage in Catalogue.Stages) DrawCountry(c, stage, rng);
        DrawClouds(c, rng);
        DrawCompass(c, Px(-118, -36), 120);
        // a soft vignette frames the picture
        using var rect = Sk.Path(b => b.AddRect(new SKRect(0, 0, Width, Height), SKPathDirection.Clockwise));
        // The radius is about 1475 px and the centre stays clear up to 0.7 of it, some 1032 px.
        // The left and right edges at mid-height are 1024 px away and so stay untouched; the
        // corners, at 1280 px, get a little over half of the full tint.
        Sk.FillRadial(c, rect, new SKPoint(Width / 2f, Height / 2f), Width * 0.72f,
            new[] { SKColors.Transparent, SKColors.Transparent, Sk.Alpha(Sk.Rgb(0x1A3A7A), 0.35f) }, new[] { 0f, 0.7f, 1f });
    });

    static void DrawSea(SKCanvas c, ArtRandom rng)
    {
        Sk.FillRectLinear(c, new SKRect(0, 0, Width, Height), new SKPoint(0, 0), new SKPoint(0, Height),
            new[] { Sk.Rgb(0x9BE6F7), Sk.Rgb(0x5CC3EC), Sk.Rgb(0x3A9BE0), Sk.Rgb(0x2E7CD0) }, new[] { 0f, 0.35f, 0.75f, 1f });
        for (int i = 0; i < 8; i++)
            Sk.Glow(c, rng.Range(0, Width), rng.Range(0, Height), rng.Range(200, 420), Sk.Alpha(Sk.Rgb(0xB8F2FF), 0.25f));
        using var wave = Sk.Stroke(Sk.Alpha(SKColors.White, 0.45f), 4);
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), s = rng.Range(10, 22);
            // A wavelet is two arches side by side. A quadratic curve rises to half the height of
            // its control point, so s = 20 gives a mark 40 px wide and 5 px high.
            using var w = Sk.Path(b => { b.MoveTo(x - s, y); b.QuadTo(x - s / 2, y - s * 0.5f, x, y); b.QuadTo(x + s / 2, y - s * 0.5f, x + s, y); });
            c.DrawPath(w, wave);
        }
    }

    /// <summary>
    /// Turns each coastline into a smoothed loop and joins all loops into one path, which the
    /// caller owns and must dispose.
    /// </summary>
    static SKPath LandPath()
    {
        using var builder = new SKPathBuilder();
        foreach (var coast in Lands)
        {
            // Coordinates come in pairs, longitude at even indexes and latitude at odd ones, so
            // the array length must be even; a lone last value would be dropped without an error.
            // The loop closes by itself, so the first point needn't be repeated.
            var pts = new SKPoint[coast.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = Px(coast[2 * i], coast[2 * i + 1]);
            using var loop = Sk.SmoothClosed(pts, 0.8f);
            builder.AddPath(loop, SKPathAddMode.Append);
        }
        // Loops can overlap once smoothed: North and South America share the point -77, 8.
        // Even-odd filling would punch a hole in such an overlap, whereas winding keeps it filled
        // when both loops run the same way round. Keep that direction when adding land that
        // touches its neighbour.
        builder.FillType = SKPathFillType.Winding;
        return builder.Detach();
    }

    static void DrawLand(SKCanvas c, SKPath land, ArtRandom rng)
    {
        // shallows round the coasts, then the land with an outline
        using (var shallow = Sk.Stroke(Sk.Alpha(Sk.Rgb(0xD8FBFF), 0.55f), 44)) c.DrawPath(land, shallow);
        // Strokes are centred on the coast and the land fill then covers their inner half, so 7 px
        // of this line and 22 px of the wider one remain visible on the sea side.
        using (var surf = Sk.Stroke(Sk.Alpha(SKColors.White, 0.8f), 14)) c.DrawPath(land, surf);
        Sk.FillLinear(c, land, new SKPoint(0, 0), new SKPoint(0, Height),
            new[] { Sk.Rgb(0xE8F6E0), Sk.Rgb(0xB9E58E), Sk.Rgb(0x96D46E), Sk.Rgb(0x86C860) }, new[] { 0f, 0.22f, 0.55f, 1f });

        c.Save();
        // Patches, trees and mountains are placed without checking for land, so this clip is what
        // stops them at the shore.
        c.ClipPath(land, SKClipOperation.Intersect, true);
        // deserts and snowfields as soft patches
        foreach (var (lon, lat, rx, ry, col) in new[]
        {
            (12f, 23f, 260f, 110f, 0xF5DC96u), (45f, 23f, 130f, 80f, 0xF5DC96u), (132f, -25f, 170f, 90f, 0xF2C983u),
            (100f, 42f, 170f, 60f, 0xE9D9A0u), (-112f, 35f, 70f, 50f, 0xF0D595u), (-45f, 72f, 260f, 120f, 0xFFFFFFu),
        })
        {
            // The centre is given in degrees but rx and ry are in pixels, so a patch keeps its
            // size wherever it is moved.
            var p = Px(lon, lat);
            using var patch = Sk.Oval(new SKRect(p.X - rx, p.Y - ry, p.X + rx, p.Y + ry));
            Sk.SoftFill(c, patch, Sk.Alpha(Sk.Rgb(col), 0.85f), 30);
        }
        // forests: clusters of round trees
        foreach (var (lon, lat, n) in new[] { (-60f, -5f, 26), (20f, 0f, 18), (100f, 60f, 22), (-100f, 55f, 20), (30f, 56f, 12), (110f, 28f, 10), (-84f, 38f, 8) })
            for (int i = 0; i < n; i++)
            {
                // Scatters n trees up to 12 degrees of longitude and 7 of latitude from the
                // centre. Trees that land in the sea are clipped away, so fewer than n may show
                // near a coast.
                var p = Px(lon + rng.Range(-12, 12), lat + rng.Range(-7, 7));
                Tree(c, p.X, p.Y, rng.Range(12, 18));
            }
        // mountain ranges
        foreach (var (lon, lat, n, dLon, dLat) in new[] { (78f, 31f, 6, 4f, -0.6f), (-118f, 52f, 6, 3f, -3f), (-70f, -8f, 8, -0.6f, -5f), (7f, 46f, 3, 3f, 0f), (45f, 40f, 3, 3f, 0.5f) })
            for (int i = 0; i < n; i++)
            {
                // A range is a straight row in degrees: the first one starts at 78, 31 and its
                // sixth peak stands at 98, 28. Peaks are drawn in that order, so a later one
                // covers its neighbour where they overlap.
                var p = Px(lon + i * dLon, lat + i * dLat);
                Mountain(c, p.X, p.Y, rng.Range(34, 46));
            }
        c.Restore();
        // Drawn after Restore, since the clip would cut off the outer half of the line, and last,
        // so that it runs cleanly over scenery cut at the coast.
        using (var edge = Sk.Stroke(Sk.Rgb(0x5E9E4A), 4)) c.DrawPath(land, edge);
    }

    static void Tree(SKCanvas c, float x, float y, float r)
    {
        // The trunk goes first because the crown overlaps it: the trunk ends 0.9 r below y and the
        // crown 0.8 r below, so just a short stub shows.
        using (var trunk = Sk.Fill(Sk.Rgb(0x8A5A3A))) c.DrawRect(x - r * 0.15f, y, r * 0.3f, r * 0.9f, trunk);
        using var crown = Sk.Circle(x, y - r * 0.2f, r);
        Sk.FillRadial(c, crown, new SKPoint(x - r * 0.4f, y - r * 0.6f), r * 1.5f, new[] { Sk.Rgb(0x8FE07A), Sk.Rgb(0x4DAF4A), Sk.Rgb(0x2F7F3A) });
    }

    /// <summary>
    /// The point (x, y) lies inside the mountain, not at its foot. With h = 40 the peak is 40 px
    /// above, the base 12 px below and the whole 64 px wide; the two halves share the vertical
    /// middle edge.
    /// </summary>
    static void Mountain(SKCanvas c, float x, float y, float h)
    {
        using var lit = Sk.Polygon(new(x, y - h), new(x - h * 0.8f, y + h * 0.3f), new(x, y + h * 0.3f));
        using var dark = Sk.Polygon(new(x, y - h), new(x, y + h * 0.3f), new(x + h * 0.8f, y + h * 0.3f));
        Sk.FillPath(c, lit, Sk.Rgb(0xB49A84));
        Sk.FillPath(c, dark, Sk.Rgb(0x8E7664));
        // The cap's outer corners sit at 0.55 h, slightly above the slope at that distance, so the
        // snow hangs a little over both sides and no rock shows along its edge.
        using var snow = Sk.Polygon(new(x, y - h), new(x - h * 0.3f, y - h * 0.55f), new(x - h * 0.1f, y - h * 0.5f), new(x, y - h * 0.6f), new(x + h * 0.12f, y - h * 0.48f), new(x + h * 0.3f, y - h * 0.55f));
        Sk.FillPath(c, snow, SKColors.White);
    }

    /// <summary>A stage country: a wobbly region tinted in its palette with a dashed white border.</summary>
    static void DrawCountry(SKCanvas c, Stage stage, ArtRandom rng)
    {
        var centre = Px(stage.MapPosition);
        // The radius is chosen by flag, not stored with the stage. A flag without its own entry
        // gets the fallback of 112 px, which is larger than all the listed ones.
        float r = CountryRadius(stage.Flag);
        var pts = new SKPoint[10];
        for (int i = 0; i < pts.Length; i++)
        {
            // Ten points, 36 degrees apart, each between 0.8 and 1.1 of the radius, make the
            // wobble. The height is scaled by 0.85, so a radius of 30 reaches 24 to 33 px sideways
            // but about 20 to 28 px up and down.
            float a = i * 2 * MathF.PI / pts.Length, rr = r * rng.Range(0.8f, 1.1f);
            pts[i] = new SKPoint(centre.X + rr * MathF.Cos(a), centre.Y + rr * 0.85f * MathF.Sin(a));
        }
        using var region = Sk.SmoothClosed(pts);
        var tint = stage.Palette.Primary.ToSk();
        // Low opacity lets the trees and mountains underneath show through the tint.
        Sk.FillPath(c, region, Sk.Alpha(Sk.Lighten(tint, 0.5f), 0.45f));
        Sk.StrokePath(c, region, Sk.Alpha(Sk.Shade(tint, 0.2f), 0.55f), 5);
        using var dashes = SKPathEffect.CreateDash(new[] { 14f, 9f }, 0);
        using var dash = Sk.Stroke(Sk.Alpha(SKColors.White, 0.9f), 3.5f);
        dash.PathEffect = dashes;
        c.DrawPath(region, dash);
    }

    static void DrawClouds(SKCanvas c, ArtRandom rng)
    {
        // Each entry is a position as a fraction of the map plus a scale. (0.55, 0.06, 2) starts
        // near (1126, 92) before the random shift, and its three puffs have radii of 68, 84 and 64
        // px.
        foreach (var (fx, fy, s) in new[] { (0.08f, 0.12f, 2.4f), (0.55f, 0.06f, 2f), (0.86f, 0.9f, 2.6f), (0.42f, 0.62f, 1.6f), (0.95f, 0.56f, 1.7f), (0.26f, 0.94f, 2f) })
        {
            float x = fx * Width + rng.Range(-30, 30), y = fy * Height + rng.Range(-20, 20);
            using var cloud = Sk.Path(b =>
            {
                b.AddCircle(x, y, 34 * s, SKPathDirection.Clockwise);
                b.AddCircle(x + 40 * s, y - 18 * s, 42 * s, SKPathDirection.Clockwise);
                b.AddCircle(x + 84 * s, y, 32 * s, SKPathDirection.Clockwise);
                b.AddRoundRect(new SKRect(x - 20 * s, y, x + 110 * s, y + 30 * s), 15 * s, 15 * s, SKPathDirection.Clockwise);
            });
            using var simple = cloud.Simplify() ?? new SKPath();
            c.Save();
            // The shadow reuses the cloud's outline 14 px lower and must come first, so that the
            // cloud covers all but its lower rim.
            c.Translate(0, 14);
            Sk.SoftFill(c, simple, Sk.Alpha(Sk.Rgb(0x2E6AB0), 0.25f), 10);
            c.Restore();
            // The gradient starts at the top of the middle puff, 18 s + 42 s = 60 s above y, and
            // ends at the bottom of the rounded base.
            Sk.FillLinear(c, simple, new SKPoint(0, y - 60 * s), new SKPoint(0, y + 30 * s), new[] { Sk.Alpha(SKColors.White, 0.95f), Sk.Alpha(Sk.Rgb(0xE4F0FF), 0.9f) });
        }
    }

    static void DrawCompass(SKCanvas c, SKPoint p, float r)
    {
        using (var disc = Sk.Circle(p.X, p.Y, r))
        {
            Sk.FillPath(c, disc, Sk.Alpha(Sk.Rgb(0xFFF8E6), 0.85f));
            Sk.StrokePath(c, disc, Sk.Rgb(0xC7903A), 6);
        }
        using (var ring = Sk.Circle(p.X, p.Y, r * 0.82f)) Sk.StrokePath(c, ring, Sk.Alpha(Sk.Rgb(0xC7903A), 0.8f), 2.5f);
        using (var minor = Sk.Star(p.X, p.Y, r * 0.62f, r * 0.12f, 4, 45)) Sk.FillPath(c, minor, Sk.Rgb(0x8EC5E8));
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 90 degrees makes i = 0 point up, as y grows downwards, so the red needle
            // is north and the rest follow clockwise.
            float a = (i * 90 - 90) * MathF.PI / 180, ca = MathF.Cos(a), sa = MathF.Sin(a);
            var tip = new SKPoint(p.X + r * 0.78f * ca, p.Y + r * 0.78f * sa);
            // The names don't match screen sides for every needle: for north, with r = 120, this
            // point lies 19.2 px to the right of the centre. Each needle is split along its axis
            // into two shades, which gives it a folded look.
            var left = new SKPoint(p.X - r * 0.16f * sa, p.Y + r * 0.16f * ca);
            var right = new SKPoint(p.X + r * 0.16f * sa, p.Y - r * 0.16f * ca);
            using var half1 = Sk.Polygon(tip, left, p);
            using var half2 = Sk.Polygon(tip, right, p);
            Sk.FillPath(c, half1, i == 0 ? Sk.Rgb(0xE8344E) : Sk.Rgb(0x3A4A7A));
            Sk.FillPath(c, half2, i == 0 ? Sk.Rgb(0xA8182E) : Sk.Rgb(0x6A7AAA));
        }
        // Comes after the needles to cover the centre where their halves meet.
        Sk.FillCircle(c, p.X, p.Y, r * 0.08f, Sk.Rgb(0xFFD54A));
        Sk.OutlinedText(c, "N", p.X, p.Y - r * 0.9f - 6, r * 0.36f, Sk.Rgb(0xE8344E), SKColors.White, 8);
    }
}
