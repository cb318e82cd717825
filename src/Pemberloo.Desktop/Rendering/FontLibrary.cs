using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// One loaded font atlas: a family style (regular or bold) at one pixel size, holding the
/// codepoints the game's texts have used so far.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> _index = new();
    private Font _font;

    public FontFace(int size, bool bold)
    {
        Size = size;
        Bold = bold;
    }

    public int Size { get; }
    public bool Bold { get; }
    public int SetVersion { get; private set; } = -1;
    public int LastUsedFrame { get; set; }
    public Font Font => _font;
    public uint TextureId => (uint)_font.Texture.Id;
    public int TextureWidth => _font.Texture.Width;
    public int TextureHeight => _font.Texture.Height;
    public bool IsDefault { get; private set; }

    /// <summary>Pixel size the glyph metrics are in (the atlas size; 10 for raylib's default font).</summary>
    public int BaseSize => _font.BaseSize;
    public int GlyphCount => _font.GlyphCount;

    /// <summary>Whether the face stays loaded at a scene change however long it went unused (an atlas made ahead).</summary>
    public bool Pinned { get; set; }

    public void Load(byte[]? ttf, int[] codepoints, int setVersion) =>
        Adopt(ttf is null ? null : Rasterise(ttf, Size, codepoints), setVersion);

    /// <summary>Takes an atlas made by <see cref="Rasterise"/> (or raylib's own font for none) and uploads it: main thread.</summary>
    public void Adopt(RasterisedAtlas? atlas, int setVersion)
    {
        Unload();
        if (atlas is { } a)
        {
            _font = new Font
            {
                BaseSize = Size,
                GlyphCount = a.Count,
                GlyphPadding = a.Padding,
                Glyphs = a.Glyphs,
                Recs = a.Recs,
                Texture = Raylib.LoadTextureFromImage(a.Atlas),
            };
            Raylib.UnloadImage(a.Atlas);
            IsDefault = false;
        }
        if (atlas is null || _font.GlyphCount == 0 || _font.Texture.Id == 0)
        {
            if (atlas is not null && _font.Glyphs != null) Raylib.UnloadFont(_font);
            _font = Raylib.GetFontDefault();
            IsDefault = true;
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _index.Clear();
        for (var i = 0; i < _font.GlyphCount; i++) _index[_font.Glyphs[i].Value] = i;
        SetVersion = setVersion;
    }

    /// <summary>
    /// Transparent texels around each glyph in the atlas: room for an outline of up to about a
    /// twelfth of the line height, drawn in the glyph's own quad without reading its neighbours.
    /// </summary>
    public static int PaddingFor(int size) => Math.Max(4, size / 12 + 2);

    /// <summary>
    /// What raylib's LoadFontFromMemory does before its upload, with a padding of our choice: the glyphs
    /// rasterised and packed into an atlas image in memory. No GL call: any thread may run it.
    /// </summary>
    public static RasterisedAtlas? Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        var padding = PaddingFor(size);
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            return new RasterisedAtlas(glyphs, recs, atlas, codepoints.Length, padding);
        }
    }

    public void Unload()
    {
        if (!IsDefault && _font.Texture.Id != 0) Raylib.UnloadFont(_font);
        _font = default;
        IsDefault = false;
    }

    /// <summary>Index of the glyph for <paramref name="codepoint"/>, or of '?' when the atlas has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out var i)) return i;
        return _index.TryGetValue('?', out i) ? i : 0;
    }

    /// <summary>Horizontal advance of a glyph in atlas pixels.</summary>
    public float Advance(int glyph)
    {
        var g = _font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
    }

    public Rectangle Rect(int glyph) => _font.Recs[glyph];
    public GlyphInfo Info(int glyph) => _font.Glyphs[glyph];
    public float Padding => _font.GlyphPadding;
}

/// <summary>An atlas rasterised in memory, not uploaded yet (<see cref="FontFace.Rasterise"/>).</summary>
internal readonly unsafe struct RasterisedAtlas(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int padding)
{
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public Raylib_cs.Image Atlas { get; } = atlas;
    public int Count { get; } = count;
    public int Padding { get; } = padding;

    /// <summary>Frees one that will not be adopted.</summary>
    public void Free()
    {
        Raylib.UnloadImage(Atlas);
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
    }
}

/// <summary>
/// DejaVu Sans at every size the game draws: each size and style is loaded on first use with
/// the codepoints the game's texts use, and loaded again when a text brings a new codepoint.
/// Sizes are kept in steps of 3.5 % so that text is drawn within 2 % of its atlas size (crisp);
/// above <see cref="MaxFaceSize"/> the largest atlas is scaled. Without DejaVu raylib's own font
/// is used, and the log says so once.
/// </summary>
internal sealed class FontLibrary
{
    public const int MaxFaceSize = 160;
    private const float StepBase = 24f;
    private const float Step = 1.035f;

    private readonly string? _regular;
    private readonly byte[]? _regularBytes;
    private readonly byte[]? _boldBytes;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, FontFace> _faces = new();
    private int[] _codepointArray = [];
    private int _setVersion;
    private int _frame;
    private string? _lastRequired;

    public FontLibrary(string? regularPath, string? boldPath)
    {
        _regular = regularPath;
        // The font files are read once; every atlas is made from these bytes.
        _regularBytes = ReadFont(regularPath);
        _boldBytes = ReadFont(boldPath) ?? _regularBytes;
        if (_regularBytes is null) _regular = null;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        // Every symbol the game's texts use is here from the start: a new one reloads every atlas in use.
        foreach (var c in "\u00A0©®°±·×÷€£¥…–—‘’“”•★☆♥✓✔✕←→↑↓▶−≤≥²µ") _codepoints.Add(c);
        for (var c = 0xC0; c <= 0xFF; c++) _codepoints.Add(c);
        RebuildArray();
        if (_regular is null)
            Debug.LogWarning("Fonts: DejaVu Sans was not found (fontconfig or the usual folders); using raylib's built-in font.");
        else
            Debug.Log($"Fonts: {_regular}" + (boldPath is null ? " (no bold file: bold uses the regular face)" : $", {boldPath}"));
    }

    public bool UsesDefaultFont => _regular is null;

    /// <summary>Whether the atlases hold <paramref name="codepoint"/> (or will, at their next load).</summary>
    internal bool Covers(int codepoint) => _codepoints.Contains(codepoint);

    private static byte[]? ReadFont(string? path)
    {
        if (path is null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Fonts: cannot read {path}: {e.Message}");
            return null;
        }
    }

    public int LoadedFaces => _faces.Count;

    /// <summary>Grows whenever an atlas is loaded again or released (not when a new size is made): cached layouts made before are stale.</summary>
    public int Generation { get; private set; }

    public void BeginFrame() => _frame++;

    /// <summary>
    /// Releases the atlases not drawn or measured with in the last <paramref name="frames"/> frames.
    /// Called at a scene load, where layouts are made anew anyway, so that a running scene never
    /// loses an atlas it may still use.
    /// </summary>
    public void ReleaseUnused(int frames = 600)
    {
        List<int>? stale = null;
        foreach (var (key, face) in _faces)
            if (!face.Pinned && _frame - face.LastUsedFrame > frames) (stale ??= new()).Add(key);
        if (stale is null) return;
        foreach (var key in stale)
        {
            _faces[key].Unload();
            _faces.Remove(key);
        }
        Generation++;
    }

    /// <summary>Makes sure every codepoint of <paramref name="text"/> is in the atlases (loaded again when one is new).</summary>
    public void Require(string text)
    {
        if (ReferenceEquals(text, _lastRequired)) return;
        _lastRequired = text;
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 127 && cp >= 32) continue;
            if (cp is '\n' or '\r' or '\t') continue;
            if (_codepoints.Add(cp)) added = true;
        }
        if (!added) return;
        _setVersion++;
        RebuildArray();
    }

    private void RebuildArray()
    {
        _codepointArray = _codepoints.Order().ToArray();
    }

    /// <summary>Atlas size used for text drawn at <paramref name="pixelSize"/> pixels.</summary>
    public static int FaceSizeFor(float pixelSize)
    {
        if (!(pixelSize > 0f)) return 8;
        if (pixelSize <= StepBase) return Math.Max(6, (int)MathF.Round(pixelSize));
        var k = MathF.Round(MathF.Log(pixelSize / StepBase) / MathF.Log(Step));
        return Math.Min(MaxFaceSize, (int)MathF.Round(StepBase * MathF.Pow(Step, k)));
    }

    private static readonly int[] Ladder = [10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160];

    /// <summary>
    /// Atlas size for text whose size on the screen keeps changing (world text moving in depth): the
    /// next size up of a short ladder, drawn scaled down, so that few atlases serve every distance.
    /// </summary>
    public static int CoarseFaceSizeFor(float pixelSize)
    {
        foreach (var size in Ladder)
            if (size >= pixelSize) return size;
        return MaxFaceSize;
    }

    /// <summary>
    /// The canvas text sizes of the scenes the map opens at once (course, trade table, favorability screen),
    /// in pixels of a 960-pixel-high area, that the short ladder does not hold: made ahead on the map with
    /// the ladder (see <see cref="CanvasSizesAhead"/>), so that no atlas is rasterised in their frames.
    /// </summary>
    internal static readonly (float Size, bool Bold)[] MapScenesCanvasSizes =
    [
        // Course: stage title, counts, hint, the ending's ribbon and gems.
        (26f, true), (28f, true), (29f, true), (48f, true), (56f, true), (64f, true), (80f, true),
        // The course's ending panel (title and counts): the largest atlases, 3.5-17 ms each to rasterise.
        (95f, true), (113f, true), (130f, true), (159f, true),
        // Trade table.
        (15f, false), (21f, true), (22f, true), (23f, true),
        // Favorability screen.
        (18f, true), (27f, true), (30f, true),
    ];

    /// <summary>The atlases of <see cref="MapScenesCanvasSizes"/> for an area <paramref name="areaHeight"/> pixels high.</summary>
    public static IEnumerable<(int Size, bool Bold)> CanvasSizesAhead(float areaHeight)
    {
        foreach (var (size, bold) in MapScenesCanvasSizes) yield return (FaceSizeFor(size * areaHeight / 960f), bold);
    }

    /// <summary>The sizes of the ladder from the smallest up to <paramref name="largest"/>'s step.</summary>
    public static IEnumerable<int> LadderUpTo(float largest)
    {
        var top = CoarseFaceSizeFor(largest);
        foreach (var size in Ladder)
            if (size <= top) yield return size;
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public FontFace Face(float pixelSize, bool bold) => FaceOfSize(FaceSizeFor(pixelSize), bold);

    /// <summary>The face of atlas size <paramref name="size"/> (from <see cref="FaceSizeFor"/> or <see cref="CoarseFaceSizeFor"/>).</summary>
    public FontFace FaceOfSize(int size, bool bold)
    {
        var key = size * 2 + (bold ? 1 : 0);
        if (!_faces.TryGetValue(key, out var face))
        {
            face = new FontFace(size, bold);
            _faces[key] = face;
        }
        if (face.SetVersion != _setVersion)
        {
            var first = face.SetVersion < 0;
            face.Load(bold ? _boldBytes : _regularBytes, _codepointArray, _setVersion);
            Debug.Log($"Fonts: the {size} px {(bold ? "bold" : "regular")} atlas made {(first ? "on first use" : "again for new characters")}.");
            // A new size leaves every layout made so far as it is; a face loaded again makes those using it stale.
            if (!first) Generation++;
            if (!face.IsDefault && face.GlyphCount < _codepointArray.Length)
                Debug.LogWarning($"Fonts: the {size} px {(bold ? "bold" : "regular")} atlas holds {face.GlyphCount} of {_codepointArray.Length} glyphs.");
        }
        face.LastUsedFrame = _frame;
        return face;
    }

    // --- atlases made ahead ---------------------------------------------------------------------------

    private readonly Queue<(int Size, bool Bold)> _ahead = new();
    private Task<RasterisedAtlas?>? _rasterising;
    private (int Size, bool Bold, int SetVersion) _rasterisingFace;

    /// <summary>Atlases waiting to be made ahead, or being made.</summary>
    public int AheadPending => _ahead.Count + (_rasterising is null ? 0 : 1);

    /// <summary>
    /// Queues atlases to make ahead of their first use (<see cref="MakeAheadStep"/>); they stay loaded
    /// (pinned) from then on. Sizes already loaded are left as they are.
    /// </summary>
    public void MakeAhead(int size, bool bold)
    {
        var key = size * 2 + (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var f) && f.SetVersion == _setVersion) { f.Pinned = true; return; }
        _ahead.Enqueue((size, bold));
    }

    /// <summary>
    /// One step of making the queued atlases, on the main thread once a frame: the glyphs of the next one
    /// are rasterised on a worker thread, and an atlas finished there is uploaded here (one per call).
    /// </summary>
    public void MakeAheadStep()
    {
        if (_rasterising is { } task)
        {
            if (!task.IsCompleted) return;
            _rasterising = null;
            var (size, bold, version) = _rasterisingFace;
            var atlas = task.Result;
            var key = size * 2 + (bold ? 1 : 0);
            _faces.TryGetValue(key, out var face);
            if (atlas is { } a && (version != _setVersion || face?.SetVersion == _setVersion)) { a.Free(); atlas = null; }
            if (atlas is not null)
            {
                // A new size leaves every layout made so far as it is; a face loaded again makes those using it stale.
                if (face is null) _faces[key] = face = new FontFace(size, bold);
                else Generation++;
                face.Adopt(atlas, version);
                face.LastUsedFrame = _frame;
            }
            if (face is not null) face.Pinned = true;
            return;
        }
        while (_ahead.TryDequeue(out var next))
        {
            var key = next.Size * 2 + (next.Bold ? 1 : 0);
            if (_faces.TryGetValue(key, out var loaded) && loaded.SetVersion == _setVersion) { loaded.Pinned = true; continue; }
            var ttf = next.Bold ? _boldBytes : _regularBytes;
            if (ttf is null) continue;
            var codepoints = _codepointArray;
            _rasterisingFace = (next.Size, next.Bold, _setVersion);
            _rasterising = Task.Run(() => FontFace.Rasterise(ttf, next.Size, codepoints));
            return;
        }
    }

    public void UnloadAll()
    {
        if (_rasterising is { } pending)
        {
            if (pending.Result is { } atlas) atlas.Free();
            _rasterising = null;
        }
        foreach (var f in _faces.Values) f.Unload();
        _faces.Clear();
        Generation++;
    }
}
