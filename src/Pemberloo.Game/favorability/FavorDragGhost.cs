namespace Pemberloo.Game.Favorability;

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
