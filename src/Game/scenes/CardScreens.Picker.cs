/*
 * Builds the picker overlay once and leaves it hidden: a dimmed full-screen root, a box, three
 * card slots, an ad button and a hint. The returned ShowThree holds the slots and the button.
 * Build then gives it the large card view and that view's image, and passes its game object to
 * both albums, so the picker is incomplete until those assignments have run.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The stage card picker.</summary>
public static partial class CardScreens
{
    static ShowThree BuildPicker(World w, Transform parent)
    {
        var root = Dimmed(w, parent, "ShowThree");
        var picker = root.AddComponent<ShowThree>();
        picker.locked = w.Assets.LoadSprite("ui/icons/lock.png");
        var box = Box(w, root.transform, "PickerBox", new Vector2(1020, 1080));
        var title = Label(box.transform, "StageTitle", "Stage", 80, new Vector2(0, 440), new Vector2(800, 110), Ink);
        title.bold = true;
        picker.Text = title.gameObject;
        CloseButton(w, box.transform, "CloseShowThree", root, new Vector2(440, 470));

        var back = w.Assets.LoadSprite("cards/card_back.png");
        var size = new Vector2(300, 450);
        for (int level = 0; level < 3; level++)
        {
            // Centres the row: levels 0, 1 and 2 land at x -320, 0 and 320. Slots are 300 wide, so
            // gaps are 20 and the row takes 940 of the box's 1020.
            float x = (level - 1) * 320f;
            var slot = UIFactory.Image(box.transform, $"PickerSlot{level}", new Vector2(x, 70), size);
            slot.preserveAspect = true;
            slot.gameObject.AddComponent(new Button(), b => b.targetGraphic = slot);
            // MissingAndOwned returns only the star, so this hides the star while the card back
            // and lock stay visible.
            MissingAndOwned(w, slot.transform, back, size, 100, new Vector2(110, 195)).gameObject.SetActive(false);
            var label = Label(box.transform, $"PickerLevel{level}", "Level " + level, 42, new Vector2(x, -195), new Vector2(300, 60), Ink);
            label.raycastTarget = false;
            picker.imgs.Add(slot);
        }

        var get = AdButton(w, box.transform, "GetButton", "Replay stage", new Vector2(0, -340), new Vector2(640, 140));
        get.onClick.AddPersistentListener(picker.ShowStageAd);
        picker.getButton = get.gameObject;
        get.gameObject.SetActive(false);
        var hint = Label(box.transform, "PickerHint", "Tap a card to see it large", 44, new Vector2(0, -460), new Vector2(900, 64), new Color(0.23f, 0.13f, 0.31f, 0.7f));
        hint.raycastTarget = false;
        // Dimmed leaves its root active, unlike Panel, so it has to be hidden here.
        root.SetActive(false);
        return picker;
    }
}
