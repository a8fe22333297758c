/*
 * Builds the card album panel as a tree of UI objects and wires it to one CollectionTest
 * component, which receives the labels, headers, cells and buttons as fields and lists. The grid
 * has three columns, one per girl, and four rows, one per level. Clicks on the column labels and
 * page buttons run back into that component through ShowPage, PrePage and NextPage. The per-card
 * lists are filled together, one entry per slot, so one index means the same card in each of them.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The collection album.</summary>
public static partial class CardScreens
{
    /// <summary>
    /// Returns the component rather than the panel; the panel is the object it sits on. The special
    /// names are only handed on, so an empty list still yields three headers, all hidden.
    /// </summary>
    static CollectionTest BuildAlbum(World w, Transform parent, List<string> specialNames)
    {
        var root = Panel(w, parent, "CollectionPanel");
        var album = root.AddComponent<CollectionTest>();
        // Three columns times four row labels. The slot loop below takes its bound from this
        // value, so it has to be set first and changed together with the columns and rows.
        album.imageCnt = 12;
        album.locked = w.Assets.LoadSprite("ui/icons/lock.png");

        Title(root.transform, "AlbumTitle", "Card Album", new Vector2(0, 860));
        CloseButton(w, root.transform, "CloseCollection", root);

        var star = UIFactory.Image(root.transform, "CountIcon", new Vector2(-440, 760), new Vector2(70, 70), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
        star.raycastTarget = false;
        album.cntText = Label(root.transform, "CardCount", "0/0", 52, new Vector2(-250, 760), new Vector2(300, 80), Color.white, TextAnchor.MiddleLeft);
        PillButton(w, root.transform, "GirlsButton", "By girl", "ui/button_blue.png", new Vector2(370, 760), new Vector2(260, 96));

        var columnX = new[] { -260f, 0f, 260f };
        var labels = new Text[3];
        for (int j = 0; j < 3; j++)
        {
            var label = Label(root.transform, $"stageText{j + 1}", "Stage", 44, new Vector2(columnX[j], 675), new Vector2(230, 70), Gold);
            // A copy for the listener: the loop variable is shared by the lambdas and would be 3
            // for every column by the time of a click.
            int column = j;
            // The column's stage label opens that girl's stage card picker.
            var button = label.gameObject.AddComponent(new Button(), x => x.targetGraphic = label);
            // The page is read at the click, not now. On page index 2 the middle column gives 3 *
            // 2 + 1 = 7.
            button.onClick.AddPersistentListener(() => album.ShowPage(3 * album.PageIndex + column));
            labels[j] = label;
        }
        album.stageText1 = labels[0];
        album.stageText2 = labels[1];
        album.stageText3 = labels[2];
        // Over a special girl's column: her name, which opens her cards the way a stage label does.
        album.specialNames = specialNames;
        for (int j = 0; j < 3; j++)
        {
            var header = Label(root.transform, $"specialText{j + 1}", "", 40, new Vector2(columnX[j], 675), new Vector2(240, 70), Color.Hex("#FF9ED2"));
            int column = j;
            var button = header.gameObject.AddComponent(new Button(), x => x.targetGraphic = header);
            // The second argument is the number of card databases at the moment of the click, or 0
            // without a game manager.
            button.onClick.AddPersistentListener(() => album.ShowPage(3 * album.PageIndex + column, GameManager.Instance?.cardManager.cardDBs.Count ?? 0));
            // The headers share the stage labels' positions, so they start hidden; otherwise two
            // texts would overlap in each column.
            header.gameObject.SetActive(false);
            album.specialHeaders.Add(header);
        }

        for (int r = 0; r < 4; r++)
        {
            // Steps of 326, the row pitch of the grid, put the labels at 489, 163, -163 and -489.
            var rowLabel = Label(root.transform, $"RowLabel{r}", "Lv" + r, 42, new Vector2(-450, 489 - r * 326), new Vector2(110, 60), new Color(1, 1, 1, 0.7f));
            rowLabel.raycastTarget = false;
            if (r == 3) album.levelThreeLabel = rowLabel.gameObject;
        }

        var grid = CardGrid(root.transform, "CardGrid", new Vector2(20, -2), new Vector2(700, 1284), CardCell, new Vector2(44, 20), fixedColumns: true);
        album.btns = grid.gameObject;

        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        for (int i = 0; i < album.imageCnt; i++)
        {
            // A hidden cell hides everything under its slot, so the slot itself draws nothing.
            var slot = UIFactory.Element(grid.transform, $"Slot{i}", Vector2.Zero, CardCell);
            // The cell, not the slot, is what goes into the frames list: the slot stays as the
            // grid's direct child while the cell beneath it is switched.
            var cell = UIFactory.Image(slot.transform, $"Cell{i}", Vector2.Zero, CardCell, LockedTint);
            cell.rectTransform.Stretch();
            cell.raycastTarget = false;
            cell.enabled = false;

            // 0: the card holder, which is also the card button.
            var holder = UIFactory.Image(cell.transform, $"Card{i}", Vector2.Zero, CardCell, Color.white, panel);
            holder.rectTransform.Stretch();
            Slice(holder, 24);
            holder.gameObject.AddComponent(new Button(), x => x.targetGraphic = holder);
            var inner = UIFactory.Element(holder.transform, "Inner");
            inner.Stretch();
            // Leaves 6 pixels of the holder's panel visible as a rim around the picture.
            inner.offsetMin = new Vector2(6, 6);
            inner.offsetMax = new Vector2(-6, -6);
            var picture = UIFactory.Image(inner.transform, $"Picture{i}", Vector2.Zero, CardCell);
            picture.rectTransform.Stretch();
            // Lets a click pass through to the holder, which carries the button.
            picture.raycastTarget = false;

            // 1: the lock of a missing card.
            var lockIcon = UIFactory.Image(cell.transform, "Lock", new Vector2(0, 40), new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            // 2: the reward button.
            var reward = AdButton(w, cell.transform, $"Reward{i}", "Get", new Vector2(0, -100), new Vector2(186, 70));
            // Readable on a handheld: the button's own size would make it 7 px tall at 1280x800.
            reward.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 44;
            // 3: the copy counter of an owned card.
            var badge = UIFactory.Image(cell.transform, "Count", new Vector2(64, 120), new Vector2(80, 52), Color.Hex("#FF7A3D"), panel);
            Slice(badge, 20);
            badge.raycastTarget = false;
            var count = Label(badge.transform, "CountText", "x1", 40, Vector2.Zero, new Vector2(80, 52), Color.white);
            count.rectTransform.Stretch();
            count.raycastTarget = false;
            // 4: spare, keeps the addressed children where the album looks for them.
            UIFactory.Element(cell.transform, "Spare", Vector2.Zero, Vector2.One);
            // 5: the level frame drawn over the card.
            var overlay = UIFactory.RawImage(cell.transform, "LevelFrame", Vector2.Zero, CardCell);
            overlay.rectTransform.Stretch();
            // The frame is stretched over the whole cell and comes after the card and reward
            // buttons, so as a raycast target it would swallow their clicks.
            overlay.raycastTarget = false;
            overlay.gameObject.SetActive(false);
            // 6: the star of an evolved card.
            var mark = UIFactory.Image(cell.transform, "Mark", new Vector2(-72, 124), new Vector2(54, 54), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            // Last: the link down to the next level's card.
            var link = UIFactory.Image(cell.transform, "Link", new Vector2(0, -163), new Vector2(14, 20), Gold);
            // Centred at -163, half the row pitch of 326, the link's 20 pixels fill the gap
            // between this row and the next.
            link.raycastTarget = false;

            // One entry per list and slot, in the same order; skipping an Add would shift that
            // list against the others.
            album.buttons.Add(holder.gameObject);
            album.frames.Add(cell.gameObject);
            album.Images.Add(picture);
            album.reward.Add(reward.gameObject);
            album.countTexts.Add(count);
        }

        album.pageText = PageButtons(w, root.transform, "", album.PrePage, album.NextPage);
        return album;
    }
}
