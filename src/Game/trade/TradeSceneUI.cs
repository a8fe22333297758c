/*
 * Builds the trade screen's object tree in code and hands back the pieces the rest of the trade
 * drives. Build is the entry point: it makes the canvas, then each part through a private builder,
 * and joins parts that need each other, such as tabs, panels and the scam button. The builders
 * share a few helpers that place a rectangle, paint it, label it and make it clickable. No state
 * is kept between calls, but arrays are matched by index throughout: 0 to 3 for star levels, 0 to
 * 2 for the player's answers. Parts that appear later, such as bubbles, result panels and the
 * higher star panels, are built fully and then switched off.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The screen layer of the trade: cost slider, the player's buttons, star tabs, scam button, offer panels and result panels.</summary>
public static class TradeSceneUI
{
    /// <summary>
    /// The panels array is indexed by star level, 0 to 3. Both result panels, both bubbles and
    /// panels 1 to 3 are inactive when this is returned, so whoever holds the record has to
    /// activate them.
    /// </summary>
    public sealed record Parts(GameObject canvas, ValueSlider slider, TradeUIManager tabs, TradingScam scam,
        TradePlayerScroll[] panels, GameObject endingPanel, GameObject refusalPanel, MoveBubble playerBubble, MoveBubble enemyBubble);

    /// <summary>
    /// The index is the star level passed to BuildPanel, so the order here must stay in step with
    /// TabNames and with the field assignments in BuildTabs.
    /// </summary>
    public static readonly string[] PanelNames = ["OneStarScroll", "TwoStarScroll", "ThreeStarScroll", "EpicScroll"];
    /// <summary>The player's three answers, in the order of the screen's buttons and the table's consoles.</summary>
    public static readonly string[] ButtonNames = ["Deny", "Nego", "Deal"];
    /// <summary>
    /// Index i names the tab that opens panel i; BuildTabs pairs it with the i-th action and the
    /// i-th panel.
    /// </summary>
    public static readonly string[] TabNames = ["NormalTab", "RareTab", "SuperRareTab", "EpicTab"];

    static readonly Color Ink = Color.Hex("#2A1E3C");
    /// <summary>
    /// At 255 high, plus the 22 of padding above and below set in BuildPanel, a card takes 299 of
    /// the 300 given to the strip. A taller card needs both of those revisited.
    /// </summary>
    static readonly Vector2 CardButtonSize = new(170, 255);

    /// <summary>
    /// Creation order matters here: the panels must exist before the scam button can point at one,
    /// and both must exist before the tabs are wired. playerButtons needs at least three entries,
    /// in the order of ButtonNames, because each answer button reads its own entry when pressed.
    /// </summary>
    public static Parts Build(World w, TradeManager trade, Animator[] playerButtons, Template playerCard, GameObject throwPoint, GameObject groundPoint)
    {
        var canvasGo = new GameObject(w, "TradeCanvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        var slider = BuildSlider(w, root);
        BuildActionButtons(w, root, trade, playerButtons);

        // The dock covers 150 to 630 units above the screen's bottom edge. The action bar starts
        // at 645, so making the dock more than 15 taller runs it into the answer buttons.
        var dock = Rect(w, "OfferDock", root, new Vector2(0.5f, 0f), new Vector2(1080, 480), new Vector2(0, 150), new Vector2(0.5f, 0f));
        Img(dock, w.Assets.LoadSprite("ui/panel_dark.png"), new Color(1f, 1f, 1f, 0.92f), sliced: true);

        // One template serves all four panels; the lambda builds a fresh button under whatever
        // parent it is given at the time of instantiation.
        var cardButton = new Template("CardButton", (ww, p) => BuildCardButton(ww, p));
        var panels = new TradePlayerScroll[4];
        for (int star = 0; star < 4; star++)
            panels[star] = BuildPanel(w, dock.transform, star, playerCard, cardButton, throwPoint, groundPoint);

        // The button starts out aimed at panel 0 because that is the one panel BuildPanel leaves
        // active. Changing the starting panel means changing both places.
        var scam = BuildScamButton(w, dock.transform);
        scam.scroll = panels[0].gameObject;
        var tabs = BuildTabs(w, canvasGo, dock.transform, panels, scam);

        // The opponent speaks beside its head; the player's move shows over the player's side of the table.
        var enemyBubble = BuildBubble(w, root, "EnemyMoveBubble", new Vector2(-250, 600), tailLeft: false);
        var playerBubble = BuildBubble(w, root, "PlayerMoveBubble", new Vector2(-290, -40), tailLeft: true);
        // A Nego asks the other side to add to its offer: the opponent's says so in words.
        enemyBubble.details["Nego"] = EnemyNegoDetail;

        // The result panels are made last so they come after the dock, the buttons and the bubbles
        // among the canvas's children, as the dim sheet has to lie over them.
        var ending = BuildEndingPanel(w, root);
        var refusal = BuildRefusalPanel(w, root);
        return new Parts(canvasGo, slider, tabs, scam, panels, ending, refusal, playerBubble, enemyBubble);
    }

    // ---------- small helpers ----------

    public static GameObject Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // The anchor is a share of the parent, from 0,0 at the bottom left to 1,1 at the top
        // right, and the position is an offset from it. Parts hung from a top edge therefore use a
        // negative y.
        var go = new GameObject(w, name, parent);
        Canvas.RectTransformOf(go).Place(anchor, size, position, pivot);
        return go;
    }

    /// <summary>
    /// For parts that take their size from the parent, such as the slider's areas, a card's frame
    /// and the full-screen dim sheet.
    /// </summary>
    static GameObject Stretch(World w, string name, Transform parent)
    {
        var go = new GameObject(w, name, parent);
        Canvas.RectTransformOf(go).Stretch();
        return go;
    }

    /// <summary>
    /// Pass raycast: false for decoration, so that a press on it reaches the control beneath. A
    /// null sprite is used for plain areas of colour. The image is returned so a caller can still
    /// adjust it, as the count badge does with its border.
    /// </summary>
    static Image Img(GameObject go, Sprite? sprite, Color color, bool sliced = false, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        if (sliced) Widgets.Slice(img, 36);
        return img;
    }

    /// <summary>
    /// The label fills its parent, so text that needs its own area gets its own Rect first, as the
    /// captions do.
    /// </summary>
    static Text Label(World w, Transform parent, string text, float size, Color color, bool bold = true, string name = "Text") =>
        Widgets.FillLabel(parent, text, size, color, bold: bold, name: name);

    /// <summary>
    /// Call this after Img: the button's target graphic is looked up on the same object, and
    /// without an image there the lookup finds nothing to tint.
    /// </summary>
    static Button MakeButton(GameObject go, Action onClick)
    {
        var b = go.AddComponent<Button>();
        b.targetGraphic = go.GetComponent<Graphic>();
        b.onClick.AddPersistentListener(onClick);
        return b;
    }

    // ---------- parts ----------

    static ValueSlider BuildSlider(World w, Transform root)
    {
        // The caption sits above the knob's reach: the knob never covers it at either end.
        var bar = Rect(w, "ValueBar", root, new Vector2(0.5f, 1f), new Vector2(1000, 176), new Vector2(0, -20), new Vector2(0.5f, 1f));
        Img(bar, w.Assets.LoadSprite("ui/panel.png"), new Color(1f, 1f, 1f, 0.94f), sliced: true, raycast: false);
        var caption = Rect(w, "Caption", bar.transform, new Vector2(0.5f, 1f), new Vector2(760, 56), new Vector2(0, -8), new Vector2(0.5f, 1f));
        Label(w, caption.transform, "Whose offer is worth more?", 44, Ink);
        var you = Rect(w, "YouLabel", bar.transform, new Vector2(0f, 0f), new Vector2(150, 70), new Vector2(20, 16), new Vector2(0f, 0f));
        Label(w, you.transform, "You", 46, Color.Hex("#F08A24"));
        var them = Rect(w, "ThemLabel", bar.transform, new Vector2(1f, 0f), new Vector2(150, 70), new Vector2(-20, 16), new Vector2(1f, 0f));
        Label(w, them.transform, "Them", 46, Color.Hex("#3C5FD0"));

        // The bar is centred 52 above the panel's bottom, so the 72 knob reaches up to 88. The
        // caption's lower edge is at 112, which leaves 24 between them.
        var go = Rect(w, "ValueSlider", bar.transform, new Vector2(0.5f, 0f), new Vector2(640, 44), new Vector2(0, 30), new Vector2(0.5f, 0f));
        Img(go, w.Assets.LoadSprite("ui/slider_bar.png"), Color.white, raycast: false);
        var fillArea = Stretch(w, "Fill Area", go.transform);
        var fill = Stretch(w, "Fill", fillArea.transform);
        Img(fill, w.Assets.LoadSprite("ui/slider_fill.png"), Color.Hex("#7FB2FF"), raycast: false);
        var handleArea = Stretch(w, "Handle Slide Area", go.transform);
        var handle = new GameObject(w, "Handle", handleArea.transform);
        var hrt = Canvas.RectTransformOf(handle);
        hrt.sizeDelta = new Vector2(72, 72);
        Img(handle, w.Assets.LoadSprite("ui/slider_knob.png"), Color.white, raycast: false);
        var mid = Rect(w, "Middle", go.transform, new Vector2(0.5f, 0.5f), new Vector2(6, 64), Vector2.Zero);
        Img(mid, null, Ink, raycast: false);

        // The range is symmetric, so the starting value 0 puts the knob on the Middle mark. It is
        // not interactable: the player reads it and only code moves it. ValueSlider is added last,
        // when the Slider on the same object is fully set up.
        var slider = go.AddComponent<Slider>();
        slider.fillRect = Canvas.RectTransformOf(fill);
        slider.handleRect = hrt;
        slider.minValue = -ValueSlider.Limit;
        slider.maxValue = ValueSlider.Limit;
        slider.wholeNumbers = true;
        slider.interactable = false;
        slider.value = 0;
        return go.AddComponent<ValueSlider>();
    }

    static void BuildActionButtons(World w, Transform root, TradeManager trade, Animator[] playerButtons)
    {
        var bar = Rect(w, "ActionBar", root, new Vector2(0.5f, 0f), new Vector2(1040, 130), new Vector2(0, 645), new Vector2(0.5f, 0f));
        // Sprites, actions, ButtonNames and playerButtons are parallel: entry 0 is Deny, 1 Nego, 2
        // Deal. Reordering one of them alone would make a button show one answer and give another.
        string[] sprites = ["ui/button_red.png", "ui/button_orange.png", "ui/button_green.png"];
        Action<Animator?>[] actions = [trade.Deny, trade.Nego, trade.Deal];
        for (int i = 0; i < 3; i++)
        {
            // The click handler runs long after the loop. A for loop has a single i shared by its
            // closures, so without this copy every button would index with 3 and fail past the end
            // of the arrays.
            int k = i;
            var name = ButtonNames[i];
            // Centres fall at -345, 0 and 345. With buttons 320 wide that leaves gaps of 25 and a
            // span of 1010 inside the 1040 bar.
            var go = Rect(w, name + "Button", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(320, 124), new Vector2((i - 1) * 345, 0));
            Img(go, w.Assets.LoadSprite(sprites[i]), Color.white, sliced: true);
            Label(w, go.transform, name, 58, Color.white);
            MakeButton(go, () => actions[k](playerButtons[k]));
        }
    }

    public const string EnemyNegoDetail = "Add more to your offer!";

    /// <summary>
    /// Both texts start empty, and the bubble is switched off once its fields are set. tailLeft
    /// only picks where the tail hangs: at 75 or at 255 along the 300 width.
    /// </summary>
    static MoveBubble BuildBubble(World w, Transform root, string name, Vector2 position, bool tailLeft)
    {
        var go = Rect(w, name, root, new Vector2(0.5f, 0.5f), new Vector2(300, 130), position);
        Img(go, w.Assets.LoadSprite("ui/panel.png"), Color.white, sliced: true, raycast: false);
        // The tail: a small turned square under the bubble's edge, toward the speaker.
        var tail = Rect(w, "Tail", go.transform, new Vector2(tailLeft ? 0.25f : 0.85f, 0f), new Vector2(40, 40), new Vector2(0, 2));
        Img(tail, null, Color.white, raycast: false);
        // Turned by 45 degrees, the 40 square reaches about 28 from its centre. With the centre 2
        // above the edge, a point of about 26 sticks out below the bubble.
        tail.transform.localRotation = Rotation.Euler(0f, 0f, 45f);
        var label = Label(w, go.transform, "", 72, Ink);
        var detail = Rect(w, "Detail", go.transform, new Vector2(0.5f, 0f), new Vector2(470, 70), new Vector2(0, 18), new Vector2(0.5f, 0f));
        // Read at a glance on a handheld too: at least 9 px tall at 1280x800.
        var detailText = Label(w, detail.transform, "", 44, Ink);
        detailText.gameObject.SetActive(false);
        var bubble = go.AddComponent<MoveBubble>();
        bubble.label = label;
        bubble.detail = detailText;
        go.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// The button keeps no panel of its own: CallGenerateScam reads the scroll field at each press,
    /// so Build can set it after the click is wired, and SetScroll can redirect it later.
    /// </summary>
    static TradingScam BuildScamButton(World w, Transform dock)
    {
        var go = Rect(w, "ScamButton", dock, new Vector2(1f, 1f), new Vector2(190, 90), new Vector2(-20, -14), new Vector2(1f, 1f));
        Img(go, w.Assets.LoadSprite("ui/button_blue.png"), Color.white, sliced: true);
        var icon = Rect(w, "AdIcon", go.transform, new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(16, 0), new Vector2(0f, 0.5f));
        Img(icon, w.Assets.LoadSprite("ui/icons/ad.png"), Color.white, raycast: false);
        var text = Rect(w, "Caption", go.transform, new Vector2(1f, 0.5f), new Vector2(110, 80), new Vector2(-10, 0), new Vector2(1f, 0.5f));
        Label(w, text.transform, "Scam", 44, Color.white);
        var scam = go.AddComponent<TradingScam>();
        MakeButton(go, scam.CallGenerateScam);
        return scam;
    }

    static TradeUIManager BuildTabs(World w, GameObject owner, Transform dock, TradePlayerScroll[] panels, TradingScam scam)
    {
        var tabsGo = new GameObject(w, "TradeUIManager", owner.transform);
        var tabs = tabsGo.AddComponent<TradeUIManager>();
        // These four fields and the array hold the same panels, so panels must have four entries
        // in star order.
        tabs.OneStarScroll = panels[0].gameObject;
        tabs.TwoStarScroll = panels[1].gameObject;
        tabs.ThreeStarScroll = panels[2].gameObject;
        tabs.EpicScroll = panels[3].gameObject;
        tabs.scam = scam;

        // Each delegate is taken from the array while the loop runs, so no copy of the index is
        // needed here, unlike in BuildActionButtons.
        Action[] actions = [tabs.Normal, tabs.Rare, tabs.SuperRare, tabs.Epic];
        var star = w.Assets.LoadSprite("ui/icons/star.png");
        // The idle sprite has to be set before the loop, which paints each tab with it. The
        // markers, tabs and panels lists grow together, one entry per pass, so the same index
        // means the same tab in all three.
        var highlight = dock.gameObject.AddComponent<TabHighlight>();
        highlight.idle = w.Assets.LoadSprite("ui/button_grey.png");
        highlight.active = w.Assets.LoadSprite("ui/button_orange.png");
        for (int i = 0; i < 4; i++)
        {
            // Left edges fall at 20, 225, 430 and 635, so the last tab ends at 825. The scam
            // button begins at 870 in the 1080 wide dock, which leaves no room for a fifth tab of
            // this width.
            var go = Rect(w, TabNames[i], dock, new Vector2(0f, 1f), new Vector2(190, 90), new Vector2(20 + i * 205, -14), new Vector2(0f, 1f));
            var img = Img(go, highlight.idle, Color.white, sliced: true);
            // A tab shows as many stars as the frames of its cards: none at level 0, one at 1, two at 2.
            if (i is 1 or 2)
            {
                for (int s = 0; s < i; s++)
                {
                    // The row is centred on the tab: for i = 1 the one star sits at 0, for i = 2
                    // the stars sit at -24 and 24.
                    var icon = Rect(w, "Star", go.transform, new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2((s - (i - 1) / 2f) * 48, 0));
                    Img(icon, star, Color.white, raycast: false);
                }
            }
            else
            {
                Label(w, go.transform, i == 0 ? "Normal" : "Epic", 44, Color.white).outlineColor = new Color(0, 0, 0, 0.3f);
            }
            MakeButton(go, actions[i]);
            var marker = Rect(w, "Selected", go.transform, new Vector2(0.5f, 0f), new Vector2(120, 10), new Vector2(0, -4), new Vector2(0.5f, 1f));
            Img(marker, null, Color.white, raycast: false);
            marker.SetActive(false);
            highlight.markers.Add(marker);
            highlight.tabs.Add(img);
            highlight.panels.Add(panels[i].gameObject);
        }
        return tabs;
    }

    /// <summary>
    /// All four panels occupy the same spot in the dock, so only one should be active at a time.
    /// The throw and ground points are passed on unchanged to each panel.
    /// </summary>
    static TradePlayerScroll BuildPanel(World w, Transform dock, int star, Template card, Template button, GameObject throwPoint, GameObject groundPoint)
    {
        var go = Rect(w, PanelNames[star], dock, new Vector2(0.5f, 0f), new Vector2(1040, 350), new Vector2(0, 16), new Vector2(0.5f, 0f));
        Img(go, null, new Color(1f, 1f, 1f, 0.12f));
        // The side padding of 24 must stay below TrayArrows.Margin, now 40, or an arrow would show
        // when only padding lies past the end.
        var scroll = ScrollStrip.Build(w, go, "Contents", 300, spacing: 22, new RectOffset(24, 24, 22, 22));
        var contents = scroll.content!.gameObject;

        // Over the tray's ends: what lies past them, and a press to bring it in.
        var arrows = go.AddComponent<TrayArrows>();
        arrows.list = scroll;
        // The arrows hang on the tray and not on the scrolled contents, so they stay at the ends
        // while the cards move.
        arrows.left = TrayArrow(w, go.transform, "TrayLeft", "<", left: true, arrows.ScrollLeft);
        arrows.right = TrayArrow(w, go.transform, "TrayRight", ">", left: false, arrows.ScrollRight);

        var empty = Rect(w, "EmptyNote", go.transform, new Vector2(0.5f, 0.5f), new Vector2(900, 80), Vector2.Zero);
        Label(w, empty.transform, star == 3 ? "No epic cards to offer" : "No cards to offer at this star", 46, new Color(1f, 1f, 1f, 0.55f), bold: false);
        empty.AddComponent<EmptyNote>().contents = contents;

        var panel = go.AddComponent<TradePlayerScroll>();
        panel.cardStar = star;
        panel.Contents = contents;
        panel.Card = card;
        panel.Button = button;
        panel.ThrowPoint = throwPoint;
        panel.GroundPoint = groundPoint;
        // Done after the fields are filled in, so a panel is complete when a tab first shows it.
        if (star != 0) go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The left flag mirrors anchor, pivot and offset together, which keeps the arrow 6 units
    /// inside its own end. It starts hidden; TrayArrows.Refresh shows it once enough content lies
    /// past that end.
    /// </summary>
    static GameObject TrayArrow(World w, Transform tray, string name, string caption, bool left, Action onClick)
    {
        var go = Rect(w, name, tray, new Vector2(left ? 0f : 1f, 0.5f), new Vector2(84, 200), new Vector2(left ? 6 : -6, 0), new Vector2(left ? 0f : 1f, 0.5f));
        Img(go, w.Assets.LoadSprite("ui/button_orange.png"), new Color(1f, 1f, 1f, 0.9f), sliced: true);
        Label(w, go.transform, caption, 64, Color.white).outlineColor = new Color(0, 0, 0, 0.35f);
        MakeButton(go, onClick);
        go.SetActive(false);
        return go;
    }

    /// <summary>Child 0 the count badge (its child 0 the text, hidden while there is one copy), child 1 the frame.</summary>
    static GameObject BuildCardButton(World w, Transform? parent)
    {
        var go = new GameObject(w, "CardButton", parent);
        Canvas.RectTransformOf(go).sizeDelta = CardButtonSize;
        Img(go, null, Color.white, raycast: true).preserveAspect = true;

        // In the top corner, clear of the girl's name along the bottom of the card.
        var badge = Rect(w, "Badge", go.transform, new Vector2(1f, 1f), new Vector2(74, 58), new Vector2(6, 6), new Vector2(1f, 1f));
        // The border replaces the usual 36: two corners of 36 need 72 in height and the badge has
        // only 58, while two of 24 take 48.
        Img(badge, w.Assets.LoadSprite("ui/panel.png"), Color.Hex("#E8463C"), sliced: true, raycast: false).border = (24, 24, 24, 24);
        var text = Label(w, badge.transform, "1", 40, Color.white, name: "Count");
        text.outlineColor = Color.Hex("#7A1A14");
        text.outlineWidth = 2;
        badge.SetActive(false);

        // Must be created after the badge to remain child 1. It ignores presses, which leaves them
        // to the card's own image.
        var frame = Stretch(w, "Frame", go.transform);
        var raw = frame.AddComponent<RawImage>();
        raw.raycastTarget = false;
        frame.SetActive(false);

        // Built by hand because MakeButton demands a click action, and none is known here; the
        // code that instantiates the template has to add it.
        var b = go.AddComponent<Button>();
        b.targetGraphic = go.GetComponent<Graphic>();
        return go;
    }

    /// <summary>
    /// The reward list is not filled here. TradingEndingUI.OnEnable adds one image per card the
    /// opponent offers when the panel is activated, so that list must be final before the panel is
    /// shown.
    /// </summary>
    static GameObject BuildEndingPanel(World w, Transform root)
    {
        var (panel, card) = ResultPanel(w, root, "TradeEndingPanel", new Vector2(960, 900), "Deal!", Color.Hex("#36C25B"), titleY: -40);
        var sub = Rect(w, "Subtitle", card.transform, new Vector2(0.5f, 1f), new Vector2(800, 70), new Vector2(0, -170), new Vector2(0.5f, 1f));
        Label(w, sub.transform, "Cards you won", 46, Ink, bold: false);

        var strip = Rect(w, "Rewards", card.transform, new Vector2(0.5f, 0.5f), new Vector2(900, 340), new Vector2(0, 10));
        var scroll = ScrollStrip.Build(w, strip, "Content", 330, spacing: 18, new RectOffset(16, 16, 10, 10));
        var content = scroll.content!.gameObject;
        var centring = strip.AddComponent<RewardStrip>();
        centring.content = scroll.content;
        centring.viewport = scroll.viewport;
        var none = Rect(w, "NoRewards", strip.transform, new Vector2(0.5f, 0.5f), new Vector2(800, 80), Vector2.Zero);
        Label(w, none.transform, "Nothing real this time!", 44, Ink, bold: false);
        none.AddComponent<EmptyNote>().contents = content;

        var back = BackButton(w, card.transform);
        var ending = panel.AddComponent<TradingEndingUI>();
        ending.Content = content;
        // OnEnable looks for a RawImage on the object itself first and sets its texture, so the
        // component belongs on the root. The size keeps the 2:3 shape of the card buttons.
        ending.RewardImg = new Template("RewardImg", (ww, p) =>
        {
            var img = new GameObject(ww, "RewardImg", p);
            Canvas.RectTransformOf(img).sizeDelta = new Vector2(200, 300);
            img.AddComponent<RawImage>().raycastTarget = false;
            return img;
        });
        MakeButton(back, ending.GoRun);
        // While this component is being set up, Content or RewardImg may still be null, and
        // OnEnable returns early in that case.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Content and RewardImg are left null on purpose of use: OnEnable then adds no cards, and the
    /// component serves only for GoRun, the same way back as on the ending panel.
    /// </summary>
    static GameObject BuildRefusalPanel(World w, Transform root)
    {
        var (panel, card) = ResultPanel(w, root, "TradeRefusalPanel", new Vector2(900, 640), "No deal", Color.Hex("#E8463C"), titleY: -50);
        var sub = Rect(w, "Subtitle", card.transform, new Vector2(0.5f, 0.5f), new Vector2(780, 160), new Vector2(0, 30));
        Label(w, sub.transform, "The trade was called off.\nYour cards stay yours.", 44, Ink, bold: false);
        var back = BackButton(w, card.transform);
        var ending = panel.AddComponent<TradingEndingUI>();
        MakeButton(back, ending.GoRun);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A result panel: the dim sheet over the table, its window, and the title along the window's top.</summary>
    static (GameObject panel, GameObject window) ResultPanel(World w, Transform root, string name, Vector2 size, string title, Color titleColor, float titleY)
    {
        var panel = Stretch(w, name, root);
        // This image keeps its raycast target on, so while a result is up, presses outside the
        // window land on the sheet and not on the trade's buttons below.
        Img(panel, null, new Color(0.08f, 0.05f, 0.12f, 0.72f));
        var card = Rect(w, "Window", panel.transform, new Vector2(0.5f, 0.5f), size, new Vector2(0, 60));
        Img(card, w.Assets.LoadSprite("ui/panel.png"), Color.white, sliced: true);
        var top = Rect(w, "Title", card.transform, new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, titleY), new Vector2(0.5f, 1f));
        Label(w, top.transform, title, 96, titleColor);
        return (panel, card);
    }

    /// <summary>
    /// The click is left to the caller, since GoRun belongs to the TradingEndingUI that each result
    /// panel adds after this button is made.
    /// </summary>
    static GameObject BackButton(World w, Transform parent)
    {
        var go = Rect(w, "GoRunButton", parent, new Vector2(0.5f, 0f), new Vector2(520, 140), new Vector2(0, 50), new Vector2(0.5f, 0f));
        Img(go, w.Assets.LoadSprite("ui/button_green.png"), Color.white, sliced: true);
        Label(w, go.transform, "Back to the run", 52, Color.white);
        go.AddComponent<MainControl>();
        return go;
    }
}
