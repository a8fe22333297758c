/*
 * Builds the two stage result screens as hidden object trees on one shared canvas and hands their
 * roots to the hub. Both come from the same Screen method, whose complete flag picks the title,
 * the colours and the set of buttons and is copied into EndingUI and ResultSummary, the two
 * behaviour components on the root. Those components receive the picture, frame and text objects
 * that are left empty here, while the buttons are bound to methods of EndingUI. BigButton draws
 * the buttons and WireRetry binds the retry button in both variants.
 */
using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The two stage result screens: the reward card large in the middle, the level reached and the next steps.</summary>
public static class ResultScreens
{
    public const string CanvasName = "ResultCanvas";
    /// <summary>Above the hub, below the ad stand-in's full-screen ads.</summary>
    public const int SortingOrder = 50;

    static readonly Color Ink = Color.Hex("#3A2E5C");
    static readonly Color Dim = new(0.08f, 0.05f, 0.16f, 0.72f);

    /// <summary>Builds both screens hidden and hands them to the hub.</summary>
    public static void Build(World world, UIManager hub)
    {
        var canvas = UIFactory.Canvas(world, CanvasName, SortingOrder);
        hub.EngindUI = Screen(world, canvas.transform, "EngindUI", complete: true);
        hub.EndingUITwo = Screen(world, canvas.transform, "EndingUITwo", complete: false);
    }

    /// <summary>
    /// Positions are offsets from the parent's centre, so the 1600-high panel runs from 800 down to
    /// -800 and its parts are stacked by hand between those limits.
    /// </summary>
    static GameObject Screen(World world, Transform parent, string name, bool complete)
    {
        var root = UIFactory.Stretched(parent, name).gameObject;
        // Hidden from the start: the screen grants its copies each time it is shown, never while being built.
        root.SetActive(false);
        var dim = root.AddComponent(new Image(), i => i.color = Dim);
        _ = dim;

        var panel = UIFactory.Image(root.transform, "ResultPanel", new Vector2(0, 70), new Vector2(960, 1600), Color.white,
            world.Assets.LoadSprite("ui/panel.png"));
        Slice(panel, 40);

        var title = UIFactory.Text(panel.transform, "ResultTitle", complete ? "STAGE CLEAR!" : "STAGE FINISHED", 92, new Vector2(0, 720), new Vector2(900, 130),
            complete ? Color.Hex("#F29D0B") : Color.Hex("#5B6BD6"));
        title.bold = true;
        title.outlineColor = Color.white;
        title.outlineWidth = 4;

        var level = UIFactory.Text(panel.transform, "ResultLevel", "", 54, new Vector2(0, 615), new Vector2(900, 80), Ink);
        level.bold = true;

        // Reward card: picture with its frame on top.
        var card = UIFactory.Element(panel.transform, "ResultCard", new Vector2(0, 135), new Vector2(520, 780));
        // The glow is created before the picture so that it lies behind it. At 590 x 850 against
        // 520 x 780 it shows as a border 35 units wide on each side.
        var glow = UIFactory.Image(card.transform, "Glow", Vector2.Zero, new Vector2(590, 850), complete ? Color.Hex("#FFD25E") : Color.Hex("#B9C3FF"),
            world.Assets.LoadSprite("ui/panel.png"));
        Slice(glow, 40);
        glow.raycastTarget = false;
        // Picture and frame get no sprite here. EndingUI is given their game objects, so the Image
        // components must stay on these same objects.
        var picture = UIFactory.Image(card.transform, "RewardImg", Vector2.Zero, new Vector2(520, 780));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var frame = UIFactory.Image(card.transform, "FrameImg", Vector2.Zero, new Vector2(520, 780));
        frame.preserveAspect = true;
        frame.raycastTarget = false;

        var offer = UIFactory.Text(panel.transform, "ResultOffer", "", 46, new Vector2(0, -335), new Vector2(900, 66), Ink);
        offer.bold = true;
        var copies = UIFactory.Text(panel.transform, "ResultCopies", "", 46, new Vector2(0, -392), new Vector2(900, 60), Color.Hex("#6A5F8A"));

        var ending = root.AddComponent(new EndingUI(), e =>
        {
            e.rewardImg = picture.gameObject;
            e.frameImg = frame.gameObject;
            e.isComplete = complete;
        });
        // Takes the same flag as EndingUI; the two must agree, or the texts would describe the
        // other outcome.
        root.AddComponent(new ResultSummary(), s =>
        {
            s.levelText = level;
            s.copiesText = copies;
            s.offerText = offer;
            s.isComplete = complete;
        });

        var adIcon = world.Assets.LoadSprite("ui/icons/ad.png");
        Button continueButton;
        if (complete)
        {
            // Continue covers y -450 to -590 and the small retry button -613 to -723, which leaves
            // room above the panel's edge at -800.
            continueButton = BigButton(world, panel.transform, "Continue", new Vector2(0, -520), "Continue", "free", "ui/button_green.png", null);
            var retry = BigButton(world, panel.transform, "Retry", new Vector2(0, -668), "Retry stage", "watch an ad", "ui/button_blue.png", adIcon, small: true);
            WireRetry(retry, ending);
        }
        else
        {
            // Three buttons fit only just: this one starts at -422, exactly where the copies line
            // ends, and the last one ends at -797, 3 units above the panel's edge. Moving or
            // enlarging one means moving the others.
            var epic = BigButton(world, panel.transform, "EpicCard", new Vector2(0, -492), "Get the Level 2 card", "watch an ad", "ui/button_orange.png", adIcon);
            epic.onClick.AddPersistentListener(ending.RequestEpicCard);
            var retry = BigButton(world, panel.transform, "Retry", new Vector2(0, -627), "Retry stage", "watch an ad", "ui/button_blue.png", adIcon, small: true);
            WireRetry(retry, ending);
            continueButton = BigButton(world, panel.transform, "Continue", new Vector2(0, -742), "No thanks, continue", null, "ui/button_grey.png", null, small: true);
        }
        // Both branches assign continueButton, so the binding, the MainControl marker and
        // noThanksBtn below apply to whichever version was built.
        continueButton.onClick.AddPersistentListener(ending.Continue);
        continueButton.gameObject.AddComponent<MainControl>();
        ending.noThanksBtn = continueButton.gameObject;

        return root;
    }

    // The retry button restarts for a rewarded ad: one binding raises the flag, the other asks for the ad.
    static void WireRetry(Button retry, EndingUI ending)
    {
        // Registered ahead of the ad request, so keep this order when adding listeners.
        retry.onClick.AddPersistentListener(ending.restart);
        retry.onClick.AddPersistentListener(ending.ShowRestartAd);
    }

    /// <summary>
    /// A null cost centres the caption vertically, and a null icon gives the text the full width
    /// less a 15 unit margin on each side.
    /// </summary>
    static Button BigButton(World world, Transform parent, string name, Vector2 pos, string caption, string? cost, string sprite, Sprite? icon, bool small = false)
    {
        // The text style follows from the sprite's path: a path containing "grey" gets dark text
        // without an outline. Renaming the sprite file changes the caption's look too.
        bool grey = sprite.Contains("grey");
        var size = small ? new Vector2(620, 110) : new Vector2(760, 140);
        var button = UIFactory.Button(parent, name, pos, size, null, Color.white);
        var image = button.GetComponent<Image>()!;
        image.sprite = world.Assets.LoadSprite(sprite);
        Slice(image, 40);

        // Room kept on the left for the icon. On a large button it is 126, so the caption is 604
        // wide, centred at 63, and starts at -239, just right of the icon's edge at about -246.
        float textLeft = icon != null ? size.Y * 0.9f : 0f;
        var label = UIFactory.Text(button.transform, "Text", caption, small ? 48 : 54, new Vector2(textLeft / 2f, cost != null ? 12 : 0), new Vector2(size.X - textLeft - 30, size.Y * 0.6f), grey ? Ink : Color.white);
        label.bold = true;
        label.raycastTarget = false;
        if (!grey)
        {
            label.outlineColor = new Color(0, 0, 0, 0.35f);
            label.outlineWidth = 2;
        }
        if (cost != null)
        {
            var costText = UIFactory.Text(button.transform, "Cost", cost, small ? 40 : 42, new Vector2(textLeft / 2f, -size.Y * 0.27f), new Vector2(size.X - textLeft - 30, size.Y * 0.32f),
                Color.white);
            costText.bold = true;
            costText.raycastTarget = false;
            costText.outlineColor = new Color(0, 0, 0, 0.3f);
            costText.outlineWidth = 2;
        }
        if (icon != null)
        {
            var ic = UIFactory.Image(button.transform, "AdIcon", new Vector2(-size.X / 2f + size.Y * 0.6f, 0), new Vector2(size.Y * 0.72f, size.Y * 0.72f), Color.white, icon);
            ic.raycastTarget = false;
        }
        return button;
    }
}
