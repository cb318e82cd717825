namespace Pemberloo.Engine;

/// <summary>
/// Text drawn in its rectangle. With <see cref="richText"/> the text may carry colour, bold and size tags
/// (see <see cref="RichText"/>); malformed markup is shown as written and logged once per label.
/// <see cref="GetLayout"/> lays the text out with <see cref="TextMetrics.Measurer"/> (cached until an input
/// changes): the renderer draws its segments, each at its position in local units, in its colour × the
/// label's tint and group alpha, at its size × the world scale (the canvas scale factor on screen).
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces (and long words between characters) to fit the rectangle's width.</summary>
    public bool wrapping = true;

    public TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>Multiplies the distance between lines (1 is the font's line height).</summary>
    public float lineSpacing = 1f;

    public bool richText = true;

    [NotCopied] private readonly List<TextRun> _runs = new();
    [NotCopied] private readonly TextLayout _layout = new();
    [NotCopied] private readonly TextLayout _measureLayout = new();
    [NotCopied] private bool _reportedMarkup;

    // Inputs of the cached runs and layout.
    [NotCopied] private string? _runsText;
    [NotCopied] private Color _runsColor;
    [NotCopied] private float _runsSize;
    [NotCopied] private bool _runsBold, _runsRich, _runsValid;
    [NotCopied] private Rect _layoutRect;
    [NotCopied] private TextAnchor _layoutAlignment;
    [NotCopied] private float _layoutSpacing;
    [NotCopied] private bool _layoutWrapping, _layoutValid;
    [NotCopied] private TextOverflow _layoutOverflow;
    [NotCopied] private ITextMeasurer? _layoutMeasurer;
    // The screen's reference scale the layout was measured at: a backend's font measures at the pixel size
    // the screen gives, so a resize lays the text out again.
    [NotCopied] private float _layoutScale, _prefWidthScale, _prefHeightScale;
    [NotCopied] private int _runsStamp, _layoutRunsStamp;

    /// <summary>The styled runs of the text (markup resolved), cached.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureRuns();
            return _runs;
        }
    }

    /// <summary>The text laid out in the current rectangle, cached until the text, style, size, measurer or screen scale changes.</summary>
    public TextLayout GetLayout()
    {
        EnsureRuns();
        var r = rectTransform.rect;
        var measurer = TextMetrics.Measurer;
        var scale = Canvas.ReferenceScale;
        if (_layoutValid && _layoutRunsStamp == _runsStamp && _layoutRect == r && _layoutAlignment == alignment && _layoutSpacing == lineSpacing
            && _layoutWrapping == wrapping && _layoutOverflow == overflow && ReferenceEquals(_layoutMeasurer, measurer) && _layoutScale == scale)
            return _layout;
        TextLayoutBuilder.Build(_runs, wrapping ? r.width : float.PositiveInfinity, r, alignment, lineSpacing, overflow, wrapping, measurer, _layout);
        _layoutValid = true;
        _layoutRunsStamp = _runsStamp;
        _layoutRect = r;
        _layoutAlignment = alignment;
        _layoutSpacing = lineSpacing;
        _layoutWrapping = wrapping;
        _layoutOverflow = overflow;
        _layoutMeasurer = measurer;
        _layoutScale = scale;
        return _layout;
    }

    [NotCopied] private int _prefWidthStamp = -1, _prefHeightStamp = -1;
    [NotCopied] private float _prefWidth, _prefHeight, _prefHeightWidth, _prefWidthSpacing, _prefHeightSpacing;
    [NotCopied] private bool _prefHeightWrapping;
    [NotCopied] private ITextMeasurer? _prefWidthMeasurer, _prefHeightMeasurer;

    /// <summary>Width of the longest line without wrapping (cached).</summary>
    public float preferredWidth
    {
        get
        {
            EnsureRuns();
            var measurer = TextMetrics.Measurer;
            var scale = Canvas.ReferenceScale;
            if (_prefWidthStamp == _runsStamp && _prefWidthSpacing == lineSpacing && ReferenceEquals(_prefWidthMeasurer, measurer) && _prefWidthScale == scale)
                return _prefWidth;
            TextLayoutBuilder.Build(_runs, float.PositiveInfinity, new Rect(0, 0, 0, float.PositiveInfinity), TextAnchor.UpperLeft, lineSpacing,
                TextOverflow.Overflow, false, measurer, _measureLayout);
            _prefWidth = _measureLayout.size.X;
            _prefWidthStamp = _runsStamp;
            _prefWidthSpacing = lineSpacing;
            _prefWidthMeasurer = measurer;
            _prefWidthScale = scale;
            return _prefWidth;
        }
    }

    /// <summary>Height of all lines at the current width, wrapped when wrapping is on (cached).</summary>
    public float preferredHeight
    {
        get
        {
            EnsureRuns();
            var width = rectTransform.rect.width;
            var measurer = TextMetrics.Measurer;
            var scale = Canvas.ReferenceScale;
            if (_prefHeightStamp == _runsStamp && _prefHeightWidth == width && _prefHeightSpacing == lineSpacing && _prefHeightWrapping == wrapping
                && ReferenceEquals(_prefHeightMeasurer, measurer) && _prefHeightScale == scale)
                return _prefHeight;
            TextLayoutBuilder.Build(_runs, wrapping ? width : float.PositiveInfinity, new Rect(0, 0, width, float.PositiveInfinity), TextAnchor.UpperLeft,
                lineSpacing, TextOverflow.Overflow, wrapping, measurer, _measureLayout);
            _prefHeight = _measureLayout.size.Y;
            _prefHeightStamp = _runsStamp;
            _prefHeightWidth = width;
            _prefHeightSpacing = lineSpacing;
            _prefHeightWrapping = wrapping;
            _prefHeightMeasurer = measurer;
            _prefHeightScale = scale;
            return _prefHeight;
        }
    }

    public override float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    private void EnsureRuns()
    {
        var t = text ?? "";
        if (_runsValid && ReferenceEquals(_runsText, t) && _runsColor == color && _runsSize == fontSize && _runsBold == bold && _runsRich == richText) return;
        if (richText)
        {
            RichText.Parse(t, color, fontSize, bold, _runs, out var problem);
            if (problem is not null && !_reportedMarkup)
            {
                _reportedMarkup = true;
                Debug.LogWarning($"TextLabel '{owner?.name ?? name}': {problem}; the tag is shown as plain text.");
            }
        }
        else
        {
            _runs.Clear();
            if (t.Length > 0) _runs.Add(new TextRun(t, color, fontSize, bold));
        }
        _runsValid = true;
        _runsText = t;
        _runsColor = color;
        _runsSize = fontSize;
        _runsBold = bold;
        _runsRich = richText;
        _runsStamp++;
    }
}
