using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The card on the runner's back: the card picture and, from level 1, its frame.</summary>
public class CardDisplay : Behaviour
{
    public Texture2D? picture;
    public Texture2D? frame;
    public bool frameShown;

    /// <summary>Shows girl <paramref name="girl"/>'s card at <paramref name="level"/>.</summary>
    public void Show(CardManager cards, int girl, int level)
    {
        picture = cards.girlTextures[girl].levelCardTexs[level];
        if (level <= 0)
        {
            frameShown = false;
        }
        else
        {
            frameShown = true;
            frame = cards.frameTexture[level];
        }
        Apply();
    }

    /// <summary>Pushes the pictures to whatever draws them.</summary>
    protected virtual void Apply() { }
}
