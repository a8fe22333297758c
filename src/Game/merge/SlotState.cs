namespace CardRunner.Game;

/// <summary>One character's board: entry i is the level of the item in slot i, 0 for an empty slot.</summary>
public sealed class SlotState
{
    public List<int> slotStates = new();
}
