/*
 * Creates interface objects under a given parent through UIFactory, then sets the fields that make
 * them look and react alike. The buttons share one pattern: a picture is made first, a Button goes
 * on the same object with that picture as its target graphic, and a caption, where there is one,
 * becomes its child. PillButton and AdButton come back with no click action, so the caller adds
 * one; CloseButton already has its own. Slice and Wire work on things that already exist, and Wire
 * quietly does nothing when the name or its Button is not found.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The game's widget kit: the labels, buttons and sliced panels every scene recipe builds its screens from,
/// so a screen's look changes in one place.
/// </summary>
public static class Widgets
{
    /// <summary>A sliced picture placed by anchor, size and position.</summary>
    public static Image SlicedImage(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        float border)
    {
        // The zero position is only a start; Place on the next line sets it together with the
        // anchor.
        var img = UIFactory.Image(parent, name, Vector2.Zero, size, color, w.Assets.LoadSprite(sprite));
        img.rectTransform.Place(anchor, size, position);
        Slice(img, border);
        return img;
    }

    /// <summary>A centred caption filling its parent, bold unless asked otherwise, that catches no touches.</summary>
    public static Text FillLabel(Transform parent, string text, float size, Color color, Color? outline = null, float outlineWidth = 5f,
        bool bold = true, string name = "Text")
    {
        var t = UIFactory.Text(parent, name, text, size, Vector2.Zero, Vector2.One, color);
        t.rectTransform.Stretch();
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        // Without an outline colour the text keeps the outline UIFactory gave it, and outlineWidth
        // is ignored.
        if (outline is { } o)
        {
            t.outlineColor = o;
            t.outlineWidth = outlineWidth;
        }
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A bold label.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Unlike FillLabel, this leaves raycastTarget as UIFactory set it, so PillButton and
        // AdButton turn it off themselves to let touches reach the button underneath.
        var t = UIFactory.Text(parent, name, text, size, pos, box, color);
        t.bold = true;
        t.alignment = align;
        return t;
    }

    public static Button CloseButton(World w, Transform parent, string name, GameObject closes, Vector2? pos = null)
    {
        var img = UIFactory.Image(parent, name, pos ?? new Vector2(450, 860), new Vector2(120, 120), Color.white, w.Assets.LoadSprite("ui/icons/close.png"));
        var button = img.gameObject.AddComponent(new Button(), b => b.targetGraphic = img);
        // The target is hidden, not destroyed, so it can be shown again later.
        button.onClick.AddPersistentListener(() => closes.SetActive(false));
        img.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, img.transform, InputAction.Back, new Vector2(-58, -58), 64f);
        return button;
    }

    public static Button PillButton(World w, Transform parent, string name, string caption, string sprite, Vector2 pos, Vector2 size)
    {
        var img = UIFactory.Image(parent, name, pos, size, Color.white, w.Assets.LoadSprite(sprite));
        Slice(img, 40);
        var button = img.gameObject.AddComponent(new Button(), b => b.targetGraphic = img);
        var text = Label(img.transform, "Text", caption, size.Y * 0.5f, Vector2.Zero, size, Color.white);
        // Stretch ties the caption to the button's own rectangle, replacing the box just passed to
        // Label.
        text.rectTransform.Stretch();
        text.outlineColor = new Color(0, 0, 0, 0.35f);
        text.outlineWidth = 3f;
        text.raycastTarget = false;
        return button;
    }

    /// <summary>A green button with the ad icon: the action costs a rewarded ad.</summary>
    public static Button AdButton(World w, Transform parent, string name, string caption, Vector2 pos, Vector2 size)
    {
        var img = UIFactory.Image(parent, name, pos, size, Color.white, w.Assets.LoadSprite("ui/button_green.png"));
        Slice(img, 30);
        var button = img.gameObject.AddComponent(new Button(), b => b.targetGraphic = img);
        float icon = size.Y * 0.7f;
        // For a 400 by 100 button the icon is 70 wide and centred at -200 + 52.5 = -147.5, which
        // leaves a quarter of its width free at the left edge.
        var ic = UIFactory.Image(img.transform, "AdIcon", new Vector2(-size.X / 2f + icon * 0.75f, 0), new Vector2(icon, icon), sprite: w.Assets.LoadSprite("ui/icons/ad.png"));
        ic.raycastTarget = false;
        // With the same numbers the caption's box moves right by 31.5 and narrows to 323, ending
        // at 193, inside the button's 200. The width shrinks to nothing once the button is only
        // 0.77 times as wide as it is tall.
        var text = Label(img.transform, "Text", caption, size.Y * 0.46f, new Vector2(icon * 0.45f, 0), new Vector2(size.X - icon * 1.1f, size.Y), Color.white);
        text.outlineColor = new Color(0, 0, 0, 0.35f);
        text.outlineWidth = 2f;
        text.raycastTarget = false;
        return button;
    }

    public static void Slice(Image image, float border)
    {
        image.type = ImageType.Sliced;
        image.border = (border, border, border, border);
    }

    /// <summary>Adds <paramref name="action"/> to the scene-wired clicks of the button <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static void Wire(Transform root, string name, Action action) =>
        root.Find(name)?.gameObject.GetComponent<Button>()?.onClick.AddPersistentListener(action);
}
