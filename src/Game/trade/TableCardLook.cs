using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The picture (first child, a mesh) and frame (second child, a sprite) of a table card.</summary>
public static class TableCardLook
{
    public static void SetPicture(GameObject card, Texture2D picture)
    {
        var mr = card.transform.GetChild(0).GetComponent<MeshRenderer>();
        mr?.material.SetTexture("_MainTex", picture);
    }

    public static void SetFrame(GameObject card, Texture2D? frame)
    {
        var sr = card.transform.GetChild(1).GetComponent<SpriteRenderer>();
        if (sr == null) return;
        sr.enabled = true;
        sr.sprite = frame == null ? null : Sprite.Create(frame);
    }

    public static void HideFrame(GameObject card)
    {
        var sr = card.transform.GetChild(1).GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }

}
