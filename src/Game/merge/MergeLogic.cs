namespace CardRunner.Game;

/// <summary>The merge step: the dragged item leaves the board and the one under it rises a level.</summary>
public static class MergeLogic
{
    public static void PerformMerge(Token draggable, Token target)
    {
        target.TokenData = TokenDataManager.Instance.GetTokenData(target.TokenData!.level + 1);
        draggable.gameObject.SetActive(false);
        draggable.BeDisabled(false);
        SoundBoard.Play(target.World, SoundBoard.Cue.Merge);
        FavorabilityManager.Instance?.SaveFavorData();
    }
}
