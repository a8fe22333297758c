/*
 * Builds the hidden dialog that shows the special girls' cards, one gold-framed button per girl,
 * and returns its ShowThree component. The slots go into the component's imgs list in creation
 * order, so index j is special girl j. Showing the dialog is left to the caller, while its close
 * button is given the root object.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The stage card picker's epic view.</summary>
public static partial class CardScreens
{
    // Nothing in the game hands out a special girl's level-3 card: trades and the album's "Get" stop at level 2.
    public const string EpicHint = "Special girls at level 3. Trades and \"Get\" in the album give special cards up to level 2 only.";

    static ShowThree BuildEpicPicker(World w, Transform parent, int specials)
    {
        var root = Dimmed(w, parent, "EpicShowThree");
        var picker = root.AddComponent<ShowThree>();
        var box = Box(w, root.transform, "EpicBox", new Vector2(1020, 1240));
        var title = Label(box.transform, "EpicTitle", "Special cards", 76, new Vector2(0, 480), new Vector2(800, 110), Ink);
        title.bold = true;
        CloseButton(w, box.transform, "CloseEpicShowThree", root, new Vector2(440, 510));
        var how = Label(box.transform, "EpicHint", EpicHint, 40, new Vector2(0, -560), new Vector2(940, 100), Ink);
        how.bold = false;
        how.raycastTarget = false;
        // Three cards and two gaps take 3 * 270 + 2 * 40 = 890 of the 960 width, and two rows take
        // 2 * 405 + 50 = 860, the full height, so six cards fit.
        var grid = CardGrid(box.transform, "EpicGrid", new Vector2(0, -60), new Vector2(960, 860), new Vector2(270, 405), new Vector2(40, 50));
        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        var size = new Vector2(270, 405);
        for (int j = 0; j < specials; j++)
        {
            var slot = UIFactory.Image(grid.transform, $"EpicSlot{j}", Vector2.Zero, size, Gold, panel);
            Slice(slot, 24);
            slot.gameObject.AddComponent(new Button(), b => b.targetGraphic = slot);
            var holder = UIFactory.Element(slot.transform, "Card", Vector2.Zero, size);
            holder.Stretch();
            // 14 less than the slot both ways leaves a gold border of 7 on each side.
            var picture = UIFactory.Image(holder.transform, "Picture", Vector2.Zero, size - new Vector2(14, 14));
            picture.raycastTarget = false;
            // Added after the card, so these marks are drawn over the picture.
            MissingAndOwned(w, slot.transform, back, size, 90, new Vector2(100, 170));
            picker.imgs.Add(slot);
        }
        root.SetActive(false);
        return picker;
    }
}
