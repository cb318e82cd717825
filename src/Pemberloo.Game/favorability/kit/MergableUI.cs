using Gravelin.DragAndDrop;
using Pemberloo.Game.Favorability;

namespace Gravelin.Merge;

/// <summary>
/// A board token's drag handler: after the drag it applies the drop rules to whatever the pointer ray
/// found beneath it — merge with an equal token, move into an empty unlocked slot, or give the token to the character.
/// </summary>
public class MergableUI : DraggableUI, IMergable
{
    public const string CharacterTag = "Character";

    public Token? thisToken;

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        CheckMerge(eventData);
    }

    public virtual void Merge(GameObject target)
    {
        var targetToken = target.GetComponent<Token>();
        if (thisToken && targetToken && thisToken!.tokenData is { } mine && targetToken!.tokenData is { } theirs
            && mine.level == theirs.level && TokenDataManager.Instance.CheckNextToken(mine.level))
            MergeLogic.PerformMerge(thisToken, targetToken);
        else ReturnToOrigin();
    }

    public virtual void Merge(IMergable other)
    {
        if (other is MergableUI) Debug.Log("Merge successful.");
        else ReturnToOrigin();
    }

    public virtual void DestroySelf() => Object.Destroy(gameObject);

    public virtual void CheckMerge(PointerEventData eventData)
    {
        var hit = eventData.pointerCurrentRaycast.gameObject;
        if (hit is null || !hit) return;
        if (hit.GetComponent<IMergable>() is not null)
        {
            Merge(hit);
            return;
        }
        var slot = hit.GetComponent<Slot>();
        if (slot)
        {
            // A padlocked slot takes no token, bought or moved: the token goes back where it came from.
            if (!slot!.IsOccupied && !slot.isLocked) MoveTo(slot);
            else ReturnToOrigin();
            return;
        }
        if (hit.CompareTag(CharacterTag))
        {
            Gift(hit);
            return;
        }
        ReturnToOrigin();
    }

    /// <summary>Moves this token's data into an empty slot; the token object itself stays in its own slot.</summary>
    private void MoveTo(Slot slot)
    {
        if (!thisToken || thisToken!.tokenData is not { } data || !slot.token || slot.isLocked)
        {
            ReturnToOrigin();
            return;
        }
        var fm = FavorabilityManager.Instance;
        slot.token!.TokenData = data;
        slot.IsOccupied = true;
        slot.token.gameObject.SetActive(true);
        if (fm) fm!.slotstatesList[fm.currentCharNo].slotStates[slot.slotID] = data.level;
        thisToken.BeDisabled(false);
        fm?.SaveFavorData();
    }

    /// <summary>Gives this token to the character: favorability rises by its gift value and the slot empties.</summary>
    private void Gift(GameObject character)
    {
        if (!thisToken || thisToken!.tokenData is not { } data)
        {
            ReturnToOrigin();
            return;
        }
        Debug.Log(character.name);
        var fm = FavorabilityManager.Instance;
        fm?.GainFavor(data.favorValue);
        thisToken.BeDisabled(false);
        fm?.SaveFavorData();
    }
}
