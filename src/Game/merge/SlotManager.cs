using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Every slot of the board, for the purchase's choice of a free one.</summary>
public sealed class SlotManager : Behaviour
{
    public static SlotManager? Instance => World.Current?.Singles.Get<SlotManager>();

    public List<Slot> slots = new();

    protected override void Awake() => Singles.Replace(this);

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    /// <summary>A random free unlocked slot, each with the same chance, or null when there is none.</summary>
    public Slot? FindEmptySlot()
    {
        var free = slots.Where(s => !s.isLocked).Where(s => !s.IsOccupied).ToList();
        if (free.Count == 0) return null;
        return free[World.Random.Range(0, free.Count)];
    }

    /// <summary>Empties the whole board and places one new level-1 item.</summary>
    public void ClearSlots()
    {
        foreach (var s in slots) s.token?.BeDisabled(false);
        TokenSpawner.GenerateToken();
    }
}
