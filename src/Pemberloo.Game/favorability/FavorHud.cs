using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Favorability;

/// <summary>Shows the name of the character on the favorability screen; redraws only when she changes.</summary>
public sealed class FavorCharacterName : Behaviour
{
    public TextLabel? label;
    private int _shown = -1;

    protected override void Update()
    {
        var fm = FavorabilityManager.Instance;
        if (!fm || label is null || fm!.currentCharNo == _shown) return;
        _shown = fm.currentCharNo;
        var characters = FavorabilityScene.Characters;
        if (_shown >= 0 && _shown < characters.Count) label.text = characters[_shown].Character.Name;
    }
}

/// <summary>The favorability of the shown character against the full mark; redraws only when either changes.</summary>
public sealed class FavorValueLabel : Behaviour
{
    public TextLabel? label;
    private float _favor = float.NaN, _max = float.NaN;

    protected override void Update()
    {
        var fm = FavorabilityManager.Instance;
        if (!fm || label is null || fm!.currentChar is null) return;
        var favor = fm.GetFavor();
        var max = fm.currentChar.maxFavor;
        if (favor == _favor && max == _max) return;
        _favor = favor;
        _max = max;
        label.text = $"{favor:0} / {max:0}";
    }
}

/// <summary>A grade button's highlight glow: visible while the highlight's particles play.</summary>
public sealed class FavorHighlight : Behaviour
{
    public Image? glow;
    private ParticleSystem? _sparks;

    protected override void Awake() => _sparks = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (glow is null) return;
        var on = _sparks is not null && _sparks.isPlaying;
        if (glow.enabled != on) glow.enabled = on;
        if (on) glow.color = new Color(1f, 0.9f, 0.55f, 0.6f + 0.4f * MathF.Sin(Time.unscaledTime * 6f));
    }
}

/// <summary>
/// Draws the token being dragged above the whole board: the token itself stays a child of its slot,
/// which later slots would cover. Hidden while no token is dragged.
/// </summary>
public sealed class FavorDragGhost : Behaviour
{
    public Image? ghost;
    public Transform? slots;

    protected override void LateUpdate()
    {
        if (ghost is null || slots is null) return;
        Token? dragged = null;
        for (var i = 0; i < slots.childCount && dragged is null; i++)
        {
            var slot = slots.GetChild(i);
            if (slot.childCount == 0) continue;
            var token = slot.GetChild(0);
            if (token.gameObject.activeSelf && token.GetComponent<CanvasGroup>() is { blocksRaycasts: false })
                dragged = token.GetComponent<Token>();
        }
        var show = dragged is not null && dragged.tokenImage is not null;
        if (ghost.enabled != show) ghost.enabled = show;
        if (!show) return;
        ghost.sprite = dragged!.tokenImage!.sprite;
        var rt = (RectTransform)ghost.transform;
        rt.position = dragged.transform.position;
        rt.sizeDelta = ((RectTransform)dragged.transform).rect.size;
    }
}
