using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>One cell of the merge board. Its item object is its first child and stays the same for the whole visit.</summary>
public sealed class Slot : Behaviour
{
    public int slotID;
    public bool isLocked;
    public bool IsOccupied;
    public Token? token;

    public int SlotID => slotID;

    protected override void Awake()
    {
        if (transform.childCount > 0) token = transform.GetChild(0).gameObject.GetComponent<Token>();
    }

    /// <summary>Shows an item of level <paramref name="_lv"/>, or empties the slot for 0.</summary>
    public void SetSlot(int _lv)
    {
        if (_lv == 0)
        {
            token?.gameObject.SetActive(false);
            Clear();
        }
        else
        {
            token?.SetToken(_lv);
            IsOccupied = true;
        }
    }

    /// <summary>Marks the slot empty here and in the character's stored board.</summary>
    public void Clear()
    {
        IsOccupied = false;
        // A drag that ended elsewhere may have left the item ignoring the pointer.
        var group = token?.gameObject.GetComponent<CanvasGroup>();
        if (group != null) group.blocksRaycasts = true;
        var fm = FavorabilityManager.Instance;
        if (fm != null) fm.CurrentSlotStates()[slotID] = 0;
    }
}
