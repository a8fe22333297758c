/*
 * Names the entries of the save store, so that the code that writes a value and the code that
 * reads it back share one exact string.
 */
namespace CardRunner.Game;

/// <summary>Every key the game keeps in the save store.</summary>
public static class SaveKeys
{
    public const string StageNum = "StageNum";
    public const string TmpStageNum = "TmpStageNum";
    public const string CardDB = "CardDB";
    public const string OpponentCardDB = "OpponentCardDB";
    public const string IsTradeUI = "IsTradeUI";
    public const string Gems = "gems";
    public const string IsReviewShowed = "isReviewShowed";
    public const string IsCardPackOpened = "isCardPackOpened";
    public const string Percentage = "Percentage";
    public const string FavorGradetList = "favorGradetList";
    public const string FavorabilityList = "favorabilityList";
    public const string CurrentCharNo = "currentCharNo";
    /// <summary>
    /// Differs from the next key only by letter case and one s; the two name separate entries.
    /// </summary>
    public const string SlotStateList = "slotStateList";
    public const string SlotstatesList = "slotstatesList";
}
