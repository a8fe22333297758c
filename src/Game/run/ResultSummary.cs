/*
 * Fills the captions each time the object is enabled, so isComplete has to be set beforehand; a
 * later change shows only at the next enable.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Writes the result screen's captions: the level the card reached and the copies it earned.</summary>
public class ResultSummary : Behaviour
{
    public Text? levelText;
    public Text? copiesText;
    public Text? offerText;
    public bool isComplete;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        // Without a game manager the captions keep the text they already had.
        if (gm == null) return;
        int level = gm.cardManager.cardDBs[gm.imageNum].currentCardLevel;
        if (levelText != null) levelText.text = $"Your card reached Level {level}";
        if (copiesText != null)
            copiesText.text = level == 0 ? "+1 card of Level 0" : $"+1 card of each Level 0 to {level}";
        // The level picks the wording only when isComplete is set.
        if (offerText != null)
            offerText.text = isComplete
                ? (level >= 3 ? "The final picture is yours!" : "A Level 2 card is yours!")
                : "Watch an ad to get this Level 2 card!";
    }
}
