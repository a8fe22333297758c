/*
 * Resolves the end of a drag from the object under the pointer: CheckMerge tries a mergeable
 * object first, then a free slot, then the character, and otherwise restores originalPosition. A
 * move hands over data, not objects: the target slot's own token takes the TokenData. The dragged
 * token is then disabled, which empties its source slot.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>An item of the board: where it is let go decides whether it merges, moves, feeds the character or springs back.</summary>
public sealed class MergableUI : DraggableUI, IMergable
{
    public const string CharacterTag = "Character";

    public Token? thisToken;

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        CheckMerge(eventData);
    }

    public void CheckMerge(PointerEventData eventData)
    {
        var target = eventData.pointerCurrentRaycast;
        if (target == null || thisToken == null) return;
        if (target.GetComponent<IMergable>() != null)
        {
            Merge(target);
            return;
        }
        var fm = FavorabilityManager.Instance;
        var slot = target.GetComponent<Slot>();
        if (slot != null && !slot.IsOccupied && slot.token != null)
        {
            slot.token.TokenData = thisToken.TokenData;
            slot.IsOccupied = true;
            slot.token.gameObject.SetActive(true);
            if (fm != null) fm.CurrentSlotStates()[slot.slotID] = slot.token.TokenData?.level ?? 0;
        }
        else
        {
            // An occupied slot without a mergeable component lands here too, and the item springs
            // back.
            if (target.tag != CharacterTag)
            {
                rectTransform!.anchoredPosition = originalPosition;
                return;
            }
            Log.Info(target.name);
            fm?.GainFavor(thisToken.TokenData?.favorValue ?? 0);
        }
        // Comes after the reads above, because BeDisabled swaps in the level 1 data.
        thisToken.BeDisabled(false);
        fm?.SaveFavorData();
    }

    public void Merge(GameObject other)
    {
        var target = other.GetComponent<Token>();
        // With five items in the set, two of level 4 merge, while two of level 5 have no next
        // level and spring back.
        if (thisToken?.TokenData != null && target?.TokenData != null
            && target.TokenData.level == thisToken.TokenData.level
            && TokenDataManager.Instance.CheckNextToken(thisToken.TokenData.level))
        {
            MergeLogic.PerformMerge(thisToken, target);
            return;
        }
        rectTransform!.anchoredPosition = originalPosition;
    }

    public void Merge(IMergable other)
    {
        if (other is MergableUI) Log.Info("Merge successful.");
        else rectTransform!.anchoredPosition = originalPosition;
    }

    public void DestroySelf() => Destroy(gameObject);
}
