namespace Pemberloo.Engine;

/// <summary>Where a <see cref="WorldTextLabel"/>'s block of text sits relative to the object's origin.</summary>
public enum WorldTextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label placed in the 3D world, in the object's local xy plane, read from −z (like a sprite).
/// <para>Backend reads, for each label of <see cref="All"/> that <see cref="Renderer.isActiveAndEnabled"/>
/// and has text: <see cref="runs"/> (the text split into styled runs: the markup of
/// <see cref="RichText"/> when <see cref="richText"/> is on, else one run; absolute size tags are in
/// the same local units as <see cref="fontSize"/>, so percentages read better), <see cref="fontSize"/> (the height of one line in local units, so the object's scale
/// scales it), <see cref="color"/>, <see cref="alignment"/> (the block's anchor at the origin, and
/// the line alignment), <see cref="maxWidth"/> (wrap width in local units; 0 = no wrapping),
/// <see cref="bold"/>, <see cref="outlineWidth"/> (in local units; 0 = no outline) and
/// <see cref="outlineColor"/>, <see cref="faceCamera"/> (true: turn the quad to face the camera,
/// keeping the object's position and scale), <see cref="Renderer.sortingOrder"/> and
/// <see cref="Renderer.localToWorldMatrix"/>. Text is transparent and drawn without back-face
/// culling. <see cref="Revision"/> grows on every change, for a backend that caches the laid-out text.</para>
/// </summary>
public sealed class WorldTextLabel : Renderer
{
    private static readonly LiveList<WorldTextLabel> Live = new(64);

    private string _text = "";
    private bool _richText = true;
    private float _fontSize = 0.5f;
    private Color _color = Color.white;
    private WorldTextAnchor _alignment = WorldTextAnchor.MiddleCenter;
    private float _maxWidth;
    private bool _bold;
    private float _outlineWidth;
    private Color _outlineColor = Color.black;
    private bool _faceCamera;
    [NotCopied] private readonly List<TextRun> _runs = new();
    [NotCopied] private int _runsRevision;

    /// <summary>Every attached label (test <see cref="Renderer.isActiveAndEnabled"/> before drawing).</summary>
    public static ReadOnlySpan<WorldTextLabel> All => Live.Span;

    internal override void OnAttached() => Live.Add(this);
    internal override void OnDetached() => Live.Remove(this);
    static WorldTextLabel() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Live.Clear();

    /// <summary>Grows on every change of what the label shows.</summary>
    public int Revision { get; private set; } = 1;

    public string text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; Revision++; }
    }

    /// <summary>When on, <see cref="text"/> may carry colour, bold and size markup.</summary>
    public bool richText
    {
        get => _richText;
        set { if (value == _richText) return; _richText = value; Revision++; }
    }

    /// <summary>Line height in local units (non-positive values are taken as 0.01).</summary>
    public float fontSize
    {
        get => _fontSize;
        set { value = value > 0f && float.IsFinite(value) ? value : 0.01f; if (value == _fontSize) return; _fontSize = value; Revision++; }
    }

    public Color color
    {
        get => _color;
        set { if (value == _color) return; _color = value; Revision++; }
    }

    public WorldTextAnchor alignment
    {
        get => _alignment;
        set { if (value == _alignment) return; _alignment = value; Revision++; }
    }

    /// <summary>Wrap width in local units; 0 keeps each line whole.</summary>
    public float maxWidth
    {
        get => _maxWidth;
        set { value = value > 0f && float.IsFinite(value) ? value : 0f; if (value == _maxWidth) return; _maxWidth = value; Revision++; }
    }

    public bool bold
    {
        get => _bold;
        set { if (value == _bold) return; _bold = value; Revision++; }
    }

    /// <summary>Outline thickness in local units; 0 draws no outline.</summary>
    public float outlineWidth
    {
        get => _outlineWidth;
        set { value = value > 0f && float.IsFinite(value) ? value : 0f; if (value == _outlineWidth) return; _outlineWidth = value; Revision++; }
    }

    public Color outlineColor
    {
        get => _outlineColor;
        set { if (value == _outlineColor) return; _outlineColor = value; Revision++; }
    }

    /// <summary>Billboard: the label turns to face the camera that draws it.</summary>
    public bool faceCamera
    {
        get => _faceCamera;
        set { if (value == _faceCamera) return; _faceCamera = value; Revision++; }
    }

    /// <summary>
    /// The text as styled runs (colour, size in local units, bold), parsed again only after a change.
    /// Markup that does not parse is shown as written.
    /// </summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (_runsRevision == Revision) return _runs;
            _runsRevision = Revision;
            if (_richText) RichText.Parse(_text, _color, _fontSize, _bold, _runs);
            else
            {
                _runs.Clear();
                if (_text.Length > 0) _runs.Add(new TextRun(_text, _color, _fontSize, _bold));
            }
            return _runs;
        }
    }

    /// <summary>The anchor as fractions of the text block: (0, 0) bottom left, (1, 1) top right.</summary>
    public static System.Numerics.Vector2 AnchorFraction(WorldTextAnchor a) => a switch
    {
        WorldTextAnchor.UpperLeft => new(0f, 1f),
        WorldTextAnchor.UpperCenter => new(0.5f, 1f),
        WorldTextAnchor.UpperRight => new(1f, 1f),
        WorldTextAnchor.MiddleLeft => new(0f, 0.5f),
        WorldTextAnchor.MiddleCenter => new(0.5f, 0.5f),
        WorldTextAnchor.MiddleRight => new(1f, 0.5f),
        WorldTextAnchor.LowerLeft => new(0f, 0f),
        WorldTextAnchor.LowerCenter => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}
