namespace CardRunner.Game.Content;

/// <summary>The merge board: grade targets shared by every character, prices, the slots and the characters.</summary>
public sealed record MergeContent(
    IReadOnlyList<float> FavorGradeTargetList,
    IReadOnlyList<int> SpawnCosts,
    int BoardColumns,
    IReadOnlyList<SlotContent> Slots,
    IReadOnlyList<CharacterContent> Characters)
{
    public int GradeCount => FavorGradeTargetList.Count;

    /// <summary>Price of one bought item (only entry 1 of the cost list is a price).</summary>
    public int ItemPrice => SpawnCosts[1];
}
