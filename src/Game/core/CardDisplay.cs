using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The card on the runner's back: the card picture and, from level 1, its frame on top.</summary>
public class CardDisplay : Behaviour
{
    public SpriteRenderer? cardImage;
    public SpriteRenderer? frameImage;
    public Texture2D? picture;
    public Texture2D? frame;
    public bool frameShown;

    /// <summary>Shows girl <paramref name="girl"/>'s card at <paramref name="level"/>.</summary>
    public void Show(CardManager cards, int girl, int level)
    {
        // What is on screen now, at the size the next pictures will have; the first time, the picture about to be.
        var shown = picture;
        picture = cards.girlTextures[girl].levelCardTexs[level];
        shown ??= picture;
        if (level <= 0)
        {
            frameShown = false;
        }
        else
        {
            frameShown = true;
            frame = cards.frameTexture[level];
        }
        if (cardImage != null && picture != null) cardImage.sprite = Sprite.Create(picture);
        if (frameImage != null)
        {
            frameImage.enabled = frameShown && frame != null;
            if (frame != null) frameImage.sprite = Sprite.Create(frame);
        }
        // The next level's pictures are read ahead, so the level-up that shows them does not stall a frame.
        var pictures = cards.girlTextures[girl].levelCardTexs;
        if (World.Renderer is { } renderer && level + 1 < pictures.Count)
        {
            if (pictures[level + 1] is { } next) renderer.Prefetch(next, shown);
            if (level + 1 < cards.frameTexture.Count && cards.frameTexture[level + 1] is { } nextFrame) renderer.Prefetch(nextFrame, shown);
        }
    }
}
