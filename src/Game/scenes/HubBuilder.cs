/*
 * Creates two canvases and stores both on the GameSceneBuild: a top one with stage, gems and level
 * bar, which stays active, and a hub one with the tap area and buttons, which ends up inactive.
 * The buttons are then handed to the hub component. Trade, favour and pack get their click
 * handlers here, while CardScreens.Build adds those of the two album buttons by reading them back
 * from the hub. Build must therefore run before CardScreens.Build, whose null checks would
 * otherwise skip the listeners silently.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The hub screen of the game scene: the stage caption and gem counter at the top, the card pack offer on the
/// right, the album, special album, trade and favour buttons along the bottom where the thumb rests, and the
/// "tap to start" hint over the open middle, which starts the run.
/// </summary>
public static class HubBuilder
{
    public static readonly Color Ink = Color.Hex("#3A2150");
    public static readonly Color White = Color.Hex("#FFFFFF");
    /// <summary>
    /// Slice border shared by everything that goes through Sliced, panels as well as buttons.
    /// </summary>
    const float ButtonBorderWidth = 44;

    /// <summary>
    /// Needs b.Hub to be set already, since it is dereferenced near the end, and b.Player too,
    /// since its value is copied into TapToStart here. b.Game may still be null, because it is only
    /// read on a click.
    /// </summary>
    public static void Build(GameSceneBuild b)
    {
        var w = b.World;

        // Always on: where the player is and what they own.
        var top = UIFactory.Canvas(w, "TopCanvas", sortingOrder: 5);
        b.TopCanvas = top;
        var pill = Sliced(w, top.transform, "StagePill", "ui/panel.png", new Vector2(0.5f, 1f), new Vector2(470, 150), new Vector2(-40, -60), White);
        pill.raycastTarget = false;
        var caption = UIFactory.Text(pill.transform, "StageText", "Stage", 84, Vector2.Zero, new Vector2(450, 140), Ink);
        // Stretch ties the caption to the pill, so resizing the pill carries the text area along.
        caption.rectTransform.Stretch();
        caption.bold = true;
        caption.raycastTarget = false;
        caption.gameObject.AddComponent<StageText>();

        var gemBox = Sliced(w, top.transform, "GemBox", "ui/panel.png", new Vector2(1f, 1f), new Vector2(250, 110), new Vector2(-36, -80), White);
        gemBox.raycastTarget = false;
        var gemIcon = UIFactory.Image(gemBox.transform, "GemIcon", Vector2.Zero, new Vector2(96, 96), sprite: w.Assets.LoadSprite("ui/icons/gem.png"));
        gemIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(14, 0));
        gemIcon.raycastTarget = false;
        // The inset is negative because it is a plain x offset from the right edge; a positive
        // value would push the label out of the box.
        var gemText = EdgeLabel(gemBox.transform, "GemText", "0", 64, right: true, new Vector2(130, 100), -18);
        gemBox.gameObject.AddComponent(new GemCounter(), g => g.label = gemText);
        LevelBarPart(w, top.transform);

        // The hub: shown after the scene is up, put away by the first tap.
        var canvas = UIFactory.Canvas(w, "HubCanvas", sortingOrder: 1);
        // Sorting order 1 against the top canvas's 5 keeps the stage, gem and level displays drawn
        // over the hub.
        b.HubCanvas = canvas;

        // Fully transparent, yet still a raycast target, so it catches taps across the open
        // screen. It is the first child of the canvas: the tiles and pack button added later lie
        // above it and receive their own taps. Created after them, it would cover them and take
        // their clicks.
        var tapArea = UIFactory.Image(canvas.transform, "TapToStart", Vector2.Zero, new Vector2(1080, 1920), new Color(1f, 1f, 1f, 0f));
        tapArea.rectTransform.Stretch();
        var hint = UIFactory.Element(tapArea.transform, "TapHint", new Vector2(0, 430), new Vector2(640, 420));
        var hand = UIFactory.Image(hint.transform, "TapHand", new Vector2(0, -90), new Vector2(230, 230), sprite: w.Assets.LoadSprite("ui/tap_hand.png"));
        // The hand and the words ignore raycasts so that a tap on them falls through to the tap
        // area behind.
        hand.raycastTarget = false;
        var hintText = UIFactory.Text(hint.transform, "TapText", "Tap to start", 92, new Vector2(0, 110), new Vector2(760, 130), White);
        hintText.bold = true;
        hintText.outlineColor = Ink;
        hintText.outlineWidth = 6f;
        hintText.raycastTarget = false;
        // Beside the words, clear of the level bar above them.
        InputPrompt.Attach(w, hint.transform, InputAction.Confirm, new Vector2(330, 110), 84f);
        // Both components live on the tap area and share the same hint element, so the hint must
        // be built first.
        tapArea.gameObject.AddComponent(new TapToStart(), t => { t.player = b.Player; t.hint = hint; });
        tapArea.gameObject.AddComponent(new TapArea(), a => a.ring = hint);

        // The four x positions are 260 apart and tiles are 230 wide, which leaves gaps of 30. The
        // row runs from -505 to 505, 1010 units across, so a fifth tile would not fit the 1080
        // design width at this size.
        var album = TileButton(w, canvas.transform, "CollectionButton", "Album", "ui/icons/album.png", "ui/button_blue.png", -390);
        var special = TileButton(w, canvas.transform, "EpicCollectionButton", "Special", "ui/icons/album_epic.png", "ui/button_blue.png", -130);
        var trade = TileButton(w, canvas.transform, "TradeButton", "Trade", "ui/icons/trade.png", "ui/button_green.png", 130);
        var favour = TileButton(w, canvas.transform, "favorBtn", "Favour", "ui/icons/favour.png", "ui/button_red.png", 390);

        // Anchored to the bottom right corner, unlike the tiles, which are anchored to the bottom
        // centre; on a wider canvas the pack button moves outward with the edge.
        var pack = Sliced(w, canvas.transform, "CardPackButton", "ui/button_orange.png", new Vector2(1f, 0f), new Vector2(380, 170), new Vector2(-40, 480), White);
        var packButton = pack.gameObject.AddComponent(new Button(), x => x.targetGraphic = pack);
        var packIcon = UIFactory.Image(pack.transform, "Icon", Vector2.Zero, new Vector2(130, 130), sprite: w.Assets.LoadSprite("ui/icons/cardpack.png"));
        packIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130, 130), new Vector2(24, 6));
        packIcon.raycastTarget = false;
        // The pack costs an ad: the same badge as every other button that asks for one.
        var adIcon = UIFactory.Image(pack.transform, "AdIcon", Vector2.Zero, new Vector2(74, 74), sprite: w.Assets.LoadSprite("ui/icons/ad.png"));
        adIcon.rectTransform.Place(new Vector2(1f, 1f), new Vector2(74, 74), new Vector2(14, 18));
        adIcon.raycastTarget = false;
        var packText = UIFactory.Text(pack.transform, "Text", "Free pack", 54, Vector2.Zero, new Vector2(220, 120), White);
        packText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(220, 120), new Vector2(-20, 6));
        packText.bold = true;
        packText.outlineColor = Color.Hex("#B4531A");
        packText.outlineWidth = 4f;
        packText.raycastTarget = false;

        // Added last so that it lies over the other hub elements once activated. It has no graphic
        // of its own and starts hidden.
        var packPanel = UIFactory.Element(canvas.transform, "CardPackButtonPannel", Vector2.Zero, new Vector2(1080, 1920));
        packPanel.Stretch();
        packPanel.gameObject.SetActive(false);

        // The hub keeps game objects rather than Button components, so code that adds a listener,
        // as CardScreens.Build does, has to fetch the Button again.
        var hub = b.Hub!;
        hub.canvas = canvas.gameObject;
        hub.CollectionButton = album.gameObject;
        hub.EpicCollectionButton = special.gameObject;
        hub.TradeButton = trade.gameObject;
        hub.favorBtn = favour.gameObject;
        hub.CardPackButton = pack.gameObject;
        hub.CardPackButtonPannel = packPanel.gameObject;

        // This binds to the hub instance right away, whereas the two lambdas below look up b.Game
        // at each click. That lets the game be assigned after this method, and a click while it is
        // null does nothing.
        trade.onClick.AddPersistentListener(hub.StartTrade);
        favour.onClick.AddPersistentListener(() => b.Game?.GoToMerge());
        packButton.onClick.AddPersistentListener(() => b.Game?.CardPackButton());

        // Shown at the end of the first frame, once the stage is set.
        canvas.gameObject.SetActive(false);
    }

    /// <summary>Under the stage caption: the card's level and the points toward the next one.</summary>
    static void LevelBarPart(World w, Transform top)
    {
        // Built inside out: labels, track and fill come first because the LevelBar component at
        // the end takes references to all of them. The bar sits on the top canvas, so hiding the
        // hub canvas does not hide it.
        var box = Sliced(w, top, "LevelBar", "ui/panel.png", new Vector2(0.5f, 1f), new Vector2(600, 84), new Vector2(-40, -222), White);
        box.raycastTarget = false;
        var level = EdgeLabel(box.transform, "LevelBarLevel", "Lv 0", 52, right: false, new Vector2(150, 70), 22);
        var track = UIFactory.Image(box.transform, "LevelBarTrack", Vector2.Zero, new Vector2(300, 34), Color.Hex("#D9D3E8"), w.Assets.LoadSprite("ui/slider_bar.png"));
        track.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300, 34), new Vector2(150, 0));
        Widgets.Slice(track, 16);
        track.raycastTarget = false;
        var fill = UIFactory.Image(track.transform, "LevelBarFill", Vector2.Zero, new Vector2(300, 34), Color.Hex("#45C7F0"), w.Assets.LoadSprite("ui/slider_fill.png"));
        // The fill is a child of the track and stretched to it, so the two keep the same size when
        // the track changes.
        fill.rectTransform.Stretch();
        // Filled mode crops the sprite instead of resizing it: a fillAmount of 0.5 shows 150 of
        // the 300 units, and the starting 0 shows none.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var points = EdgeLabel(box.transform, "LevelBarPoints", "0/20", 52, right: true, new Vector2(150, 70), -20);
        // Turns raycasts off for the whole bar, and gives LevelBar one group through which it can
        // act on all the parts together.
        var group = box.gameObject.AddComponent(new CanvasGroup(), g => g.blocksRaycasts = false);
        box.gameObject.AddComponent(new LevelBar(), l => { l.levelText = level; l.pointsText = points; l.fill = fill; l.back = box; l.group = group; });
    }

    /// <summary>A bold ink label pinned to the left or right edge of its box, aligned to that edge.</summary>
    static Text EdgeLabel(Transform parent, string name, string text, float fontSize, bool right, Vector2 size, float inset)
    {
        var label = UIFactory.Text(parent, name, text, fontSize, Vector2.Zero, size, Ink);
        // The side picks the anchor, x 1 for right and 0 for left, while the inset is used as
        // given. Callers therefore choose the sign: 22 moves a left label inward, -20 a right one.
        label.rectTransform.Place(new Vector2(right ? 1f : 0f, 0.5f), size, new Vector2(inset, 0));
        label.bold = true;
        label.alignment = right ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        return label;
    }

    static Image Sliced(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Color color) =>
        Widgets.SlicedImage(w, parent, name, sprite, anchor, size, position, color, ButtonBorderWidth);

    /// <summary>A square button in the bottom row: icon above, label below.</summary>
    static Button TileButton(World w, Transform parent, string name, string label, string icon, string background, float x)
    {
        var bg = Sliced(w, parent, name, background, new Vector2(0.5f, 0f), new Vector2(230, 250), new Vector2(x, 190), White);
        // With the pivot at the bottom centre, y 190 is the tile's lower edge, so a tile spans 190
        // to 440 above the canvas bottom and would scale upward from its base.
        bg.rectTransform.pivot = new Vector2(0.5f, 0f);
        var button = bg.gameObject.AddComponent(new Button(), x => x.targetGraphic = bg);
        // Centred at 28 and 150 high, the icon ends at -47, just where the 70-high label centred
        // at -82 begins. Enlarging either makes them overlap.
        var img = UIFactory.Image(bg.transform, "Icon", new Vector2(0, 28), new Vector2(150, 150), sprite: w.Assets.LoadSprite(icon));
        img.raycastTarget = false;
        var text = UIFactory.Text(bg.transform, "Text", label, 46, new Vector2(0, -82), new Vector2(220, 70), White);
        text.bold = true;
        text.outlineColor = Ink;
        text.outlineWidth = 4f;
        text.raycastTarget = false;
        return button;
    }
}
