/*
 * Builds one page of reusable card slots for the simple album, together with its title, close
 * button and page buttons. Each slot's button, frame, picture and caption go into parallel lists
 * on the Collection component, which also supplies the two paging handlers. Panel creates the root
 * inactive, and CardScreens.Build later opens it through the main album's GirlsButton.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The simple album.</summary>
public static partial class CardScreens
{
    static Collection BuildSimpleAlbum(World w, Transform parent)
    {
        var root = Panel(w, parent, "SimpleCollectionPanel");
        var album = root.AddComponent<Collection>();
        album.locked = w.Assets.LoadSprite("ui/icons/lock.png");
        Title(root.transform, "SimpleAlbumTitle", "Girls", new Vector2(0, 860));
        CloseButton(w, root.transform, "CloseSimpleCollection", root);

        var size = new Vector2(300, 450);
        // Three 300-wide columns with two 40 gaps take 980 of the 1000 width; two 540-high rows
        // with one 60 gap take 1140 of 1160.
        var grid = CardGrid(root.transform, "GirlGrid", new Vector2(0, -20), new Vector2(1000, 1160), new Vector2(300, 540), new Vector2(40, 60));
        var back = w.Assets.LoadSprite("cards/card_back.png");
        var panel = w.Assets.LoadSprite("ui/panel.png");
        for (int i = 0; i < Collection.CellsPerPage; i++)
        {
            var slot = UIFactory.Element(grid.transform, $"GirlSlot{i}", Vector2.Zero, new Vector2(300, 540));
            // Raised by 45, the 450-high card reaches the top of its 540-high slot and ends at
            // -180, which leaves the strip below for the caption centred at -225.
            var cell = UIFactory.Image(slot.transform, $"GirlCell{i}", new Vector2(0, 45), size, Color.white, panel);
            Slice(cell, 24);
            cell.gameObject.AddComponent(new Button(), x => x.targetGraphic = cell);
            var picture = UIFactory.Image(cell.transform, $"GirlPicture{i}", Vector2.Zero, size - new Vector2(12, 12));
            picture.raycastTarget = false;
            var frame = UIFactory.Element(cell.transform, $"GirlFrame{i}", Vector2.Zero, size);
            // The two empty Spare elements hold places among the frame's children: Locked is child
            // 1 and Owned is child 3. Removing or reordering them shifts those indexes.
            UIFactory.Element(frame.transform, "Spare0", Vector2.Zero, Vector2.One);
            var lockedLook = UIFactory.Image(frame.transform, "Locked", Vector2.Zero, size, new Color(0.55f, 0.55f, 0.62f, 1f), back);
            lockedLook.raycastTarget = false;
            var lockIcon = UIFactory.Image(lockedLook.transform, "Lock", Vector2.Zero, new Vector2(110, 110), sprite: w.Assets.LoadSprite("ui/icons/lock.png"));
            lockIcon.raycastTarget = false;
            UIFactory.Element(frame.transform, "Spare2", Vector2.Zero, Vector2.One);
            var owned = UIFactory.Image(frame.transform, "Owned", new Vector2(110, 190), new Vector2(64, 64), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
            owned.raycastTarget = false;
            var caption = Label(slot.transform, $"GirlName{i}", "", 42, new Vector2(0, -225), new Vector2(300, 60), Color.white);
            caption.raycastTarget = false;

            // All four lists grow once per pass, so the entries added for slot i share one index.
            // Skipping one list would pair pictures with the wrong names.
            album.buttons.Add(cell.gameObject);
            album.frames.Add(frame.gameObject);
            album.Images.Add(picture.gameObject);
            album.names.Add(caption);
        }

        album.pageText = PageButtons(w, root.transform, "Simple", album.PrePage, album.NextPage);
        return album;
    }
}
