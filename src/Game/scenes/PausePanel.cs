/*
 * Builds the pause canvas with three cards, the main one, Controls and Accessibility, and wires
 * them to the PauseMenu that Build returns. The menu component sits on the canvas, outside the
 * panel that gets hidden, and receives the labels, sliders and pages it has to update or switch.
 * The main card is made first, and its buttons for the other two cards are wired only once those
 * cards exist. Both of these and then the whole panel are left inactive, so switching the panel on
 * shows the main card.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The pause panel of a scene, over everything but ads and dialogs, and the small pause button in a corner.</summary>
public static class PausePanel
{
    /// <summary>
    /// Far above the other canvases, such as the drag layer of the merge scene at 5; anything meant
    /// to cover the pause panel needs a higher order.
    /// </summary>
    public const int CanvasOrder = 28000;
    public const string PanelName = "PausePanel";
    public const string ButtonName = "PauseButton";
    public const string ResumeName = "ResumeButton";
    public const string SoundName = "SoundButton";
    /// <summary>The effects' volume.</summary>
    public const string VolumeName = "VolumeSlider";
    public const string MusicVolumeName = "MusicVolumeSlider";
    public const string ShakeName = "ShakeButton";
    public const string FullscreenName = "FullscreenButton";
    public const string RateName = "RateButton";
    public const string MainPageName = "PauseCard";
    public const string ControlsName = "ControlsButton";
    public const string ControlsPageName = "ControlsCard";
    /// <summary>
    /// Also used for a lookup: Build finds the Back button of the Controls page by this name to
    /// wire it.
    /// </summary>
    public const string ControlsBackName = "ControlsBackButton";
    public const string ControlsResetName = "ControlsResetButton";
    public const string AccessibilityName = "AccessibilityButton";
    public const string AccessibilityPageName = "AccessibilityCard";
    public const string FlashingName = "FlashingButton";
    public const string TextSizeName = "TextSizeButton";
    public const string AccessibilityBackName = "AccessibilityBackButton";
    /// <summary>The key and pad buttons of an action on the Controls page: this, then the action's name, then "Key" or "Pad".</summary>
    public const string BindingPrefix = "Bind";

    static readonly Color Ink = Color.Hex("#3A2150");
    static readonly Color White = Color.Hex("#FFFFFF");

    /// <summary>Builds the panel and its menu; <paramref name="cornerButton"/> also puts a pause button at the top left.</summary>
    public static PauseMenu Build(World w, bool cornerButton, Transform? cornerParent = null)
    {
        var canvas = UIFactory.Canvas(w, "PauseCanvas", CanvasOrder);
        // Placed on the canvas and not on the panel, because the panel is switched off while the
        // game runs and the menu must stay reachable to open it.
        var menu = canvas.gameObject.AddComponent<PauseMenu>();

        if (cornerButton)
        {
            // Without a parent of its own the button goes on the pause canvas, beside the panel
            // and not inside it, so hiding the panel leaves it visible. It is made before the
            // panel, so the dimmed background covers it during a pause.
            var corner = Sliced(w, cornerParent ?? canvas.transform, ButtonName, "ui/button_blue.png", new Vector2(0f, 1f), new Vector2(130, 130), new Vector2(36, -70), 40);
            // The pivot matches the top left anchor, so 36 and -70 are the gaps between the corner
            // of the button and that of its parent.
            corner.rectTransform.pivot = new Vector2(0f, 1f);
            var icon = UIFactory.Image(corner.transform, "Icon", Vector2.Zero, new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/settings.png"));
            icon.raycastTarget = false;
            corner.gameObject.AddComponent(new Button(), b => b.targetGraphic = corner).onClick.AddPersistentListener(menu.Open);
            InputPrompt.Attach(w, corner.transform, InputAction.Pause, new Vector2(56, -56), 60f);
        }

        // The object that is switched on and off as a whole; the dimmed background and all three
        // cards are inside it.
        var root = UIFactory.Element(canvas.transform, PanelName, Vector2.Zero, new Vector2(1080, 1920));
        root.Stretch();
        var dim = UIFactory.Image(root.transform, "Dim", Vector2.Zero, new Vector2(1080, 1920), new Color(0.08f, 0.04f, 0.12f, 0.78f));
        dim.rectTransform.Stretch();

        var card = Page(w, root.transform, MainPageName, "Paused");

        var resume = Pill(w, card.transform, ResumeName, "Resume", "ui/button_green.png", new Vector2(0, 490), out _);
        resume.onClick.AddPersistentListener(menu.Resume);
        // Makes the back input press Resume, so leaving the pause works the same by button and by
        // key or pad.
        resume.gameObject.AddComponent<BackButton>();
        resume.gameObject.AddComponent<MainControl>();
        InputPrompt.Attach(w, resume.transform, InputAction.Back, new Vector2(280, 0), 64f);

        // The label comes back through the out parameter and is passed to the menu below, because
        // the caption states the current setting and has to change with it.
        var sound = Pill(w, card.transform, SoundName, "Sound: on", "ui/button_blue.png", new Vector2(0, 365), out var soundLabel);
        sound.onClick.AddPersistentListener(menu.ToggleSound);

        var volumeLabel = UIFactory.Text(card.transform, "VolumeLabel", "Effects", 48, new Vector2(0, 280), new Vector2(700, 56), Ink);
        volumeLabel.raycastTarget = false;
        var slider = VolumeSlider(w, card.transform, VolumeName, new Vector2(0, 205), GameSettings.DefaultVolume);
        // Connected after VolumeSlider has set the starting value, so only later changes reach the
        // menu.
        slider.onValueChanged.AddPersistentListener(menu.SetVolume);
        var musicLabel = UIFactory.Text(card.transform, "MusicVolumeLabel", "Music", 48, new Vector2(0, 138), new Vector2(700, 56), Ink);
        musicLabel.raycastTarget = false;
        var music = VolumeSlider(w, card.transform, MusicVolumeName, new Vector2(0, 36), GameSettings.DefaultMusicVolume);
        music.onValueChanged.AddPersistentListener(menu.SetMusicVolume);

        var shake = Pill(w, card.transform, ShakeName, "Screen shake: on", "ui/button_blue.png", new Vector2(0, -82), out var shakeLabel);
        shake.onClick.AddPersistentListener(menu.ToggleShake);
        var full = Pill(w, card.transform, FullscreenName, "Full screen: off", "ui/button_blue.png", new Vector2(0, -200), out var fullLabel);
        full.onClick.AddPersistentListener(menu.ToggleFullscreen);
        // Not wired yet: its handler needs the page, which is built further down.
        var controls = Pill(w, card.transform, ControlsName, "Controls", "ui/button_blue.png", new Vector2(0, -318), out _);
        var access = Pill(w, card.transform, AccessibilityName, "Accessibility", "ui/button_blue.png", new Vector2(0, -436), out _);
        var rate = Pill(w, card.transform, RateName, "Rate the game", "ui/button_orange.png", new Vector2(0, -572), out _);
        rate.onClick.AddPersistentListener(menu.RateTheGame);

        var controlsPage = BuildControls(w, root.transform);
        // The opening button is passed along with the page, so the menu knows where the page was
        // entered from.
        controls.onClick.AddPersistentListener(() => menu.ShowPage(controlsPage.gameObject, controls));
        // BuildControls gets no menu and cannot wire its own Back button, so it is found by name
        // here. BuildAccessibility is given the menu and wires its own.
        Widgets.Wire(controlsPage.transform, ControlsBackName, menu.ShowMainPage);

        menu.panel = root.gameObject;
        menu.mainPage = card.gameObject;
        // Holds only the cards opened from the main one; the main card is kept apart in mainPage.
        // A further page has to be added here as well as built.
        menu.pages.Add(controlsPage.gameObject);
        var accessPage = BuildAccessibility(w, root.transform, menu);
        access.onClick.AddPersistentListener(() => menu.ShowPage(accessPage, access));
        menu.pages.Add(accessPage);
        menu.soundButton = sound;
        menu.resumeButton = resume;
        menu.soundLabel = soundLabel;
        menu.shakeLabel = shakeLabel;
        menu.fullscreenLabel = fullLabel;
        menu.volumeLabel = volumeLabel;
        menu.volumeSlider = slider;
        menu.musicLabel = musicLabel;
        menu.musicSlider = music;
        // Comes last and hides everything inside at once. The main card keeps its own active
        // state, so it appears as soon as the panel is shown.
        root.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>A card of the panel with its title; the panel shows one at a time.</summary>
    static Image Page(World w, Transform parent, string name, string title)
    {
        // Leaves the card active; the builders of the two other pages switch theirs off
        // themselves. The card reaches 700 above and below its centre, and the title at 615 takes
        // the top of that.
        var card = Sliced(w, parent, name, "ui/panel.png", new Vector2(0.5f, 0.5f), new Vector2(880, 1400), Vector2.Zero, 44);
        var text = UIFactory.Text(card.transform, "Title", title, 96, new Vector2(0, 615), new Vector2(800, 110), Ink);
        text.bold = true;
        text.raycastTarget = false;
        return card;
    }

    /// <summary>Each action's key and pad button, a word on what was done, "Reset to defaults" and Back.</summary>
    static ControlsPage BuildControls(World w, Transform root)
    {
        var card = Page(w, root, ControlsPageName, "Controls");
        var page = card.gameObject.AddComponent<ControlsPage>();
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // A local of the loop body, so each click handler keeps its own action. Using
            // actions[i] inside the handlers would read i after the loop has ended, when it is
            // past the last index.
            var action = actions[i];
            // Rows are 118 apart and 100 high: the first is at 460, the second at 342. The message
            // starts at -330, so seven rows fit, the last at -248 with its lower edge at -298. An
            // eighth at -366 would run into the message.
            float y = 460 - i * 118;
            var name = UIFactory.Text(card.transform, "Action" + action, InputBindings.ActionName(action), 46, new Vector2(-240, y), new Vector2(360, 100), Ink);
            name.bold = true;
            name.alignment = TextAnchor.MiddleLeft;
            name.raycastTarget = false;
            // The three columns just fit the card's half width of 440: the name covers -420 to
            // -60, the key button -5 to 235 and the pad button 240 to 420.
            var key = Widgets.PillButton(w, card.transform, BindingPrefix + action + "Key", "", "ui/button_blue.png", new Vector2(115, y), new Vector2(240, 100));
            key.onClick.AddPersistentListener(() => page.ChooseKey(action));
            // Each card marks exactly one control this way: Resume on the main card, the first key
            // button here and the flashing switch on the Accessibility card.
            if (i == 0) key.gameObject.AddComponent<MainControl>();
            var pad = Widgets.PillButton(w, card.transform, BindingPrefix + action + "Pad", "", "ui/button_grey.png", new Vector2(330, y), new Vector2(180, 100));
            pad.onClick.AddPersistentListener(() => page.ChoosePad(action));
            // The buttons are created with an empty caption but still need their text object,
            // since the page writes the current key and pad names into it through the row added
            // below.
            var keyLabel = key.GetComponentInChildren<Text>()!;
            var padLabel = pad.GetComponentInChildren<Text>()!;
            keyLabel.fontSize = 46;
            padLabel.fontSize = 42;
            page.rows.Add(new ControlsPage.Row { action = action, key = keyLabel, pad = padLabel });
        }
        var message = UIFactory.Text(card.transform, "ControlsMessage", "", 44, new Vector2(0, -385), new Vector2(800, 110), Ink);
        message.raycastTarget = false;
        page.message = message;
        var reset = Pill(w, card.transform, ControlsResetName, "Reset to defaults", "ui/button_orange.png", new Vector2(0, -500), out _);
        reset.onClick.AddPersistentListener(page.ResetToDefaults);
        var back = Pill(w, card.transform, ControlsBackName, "Back", "ui/button_green.png", new Vector2(0, -630), out _);
        // Only the back input and its prompt are set up here; the click is connected by Build.
        back.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, back.transform, InputAction.Back, new Vector2(280, 0), 64f);
        // Hidden until the menu shows it, otherwise it would cover the main card, which lies at
        // the same place.
        card.gameObject.SetActive(false);
        return page;
    }

    /// <summary>Reduce flashing, screen shake and text size, with what they do, and Back.</summary>
    static GameObject BuildAccessibility(World w, Transform root, PauseMenu menu)
    {
        var card = Page(w, root, AccessibilityPageName, "Accessibility");
        var flashing = Pill(w, card.transform, FlashingName, "Reduce flashing: off", "ui/button_blue.png", new Vector2(0, 470), out var flashingLabel);
        flashing.onClick.AddPersistentListener(menu.ToggleFlashing);
        flashing.gameObject.AddComponent<MainControl>();
        var about = UIFactory.Text(card.transform, "FlashingAbout",
            "The level bar fades instead of flashing and pulsing, and confetti and sparkles come few and slow.", 46,
            new Vector2(0, 305), new Vector2(760, 190), Ink);
        about.raycastTarget = false;
        // A second switch for the same setting as on the main card. The suffix keeps the object
        // names distinct, and its label goes to extraShakeLabel, so both captions must be
        // refreshed when the shake is toggled from either place.
        var shake = Pill(w, card.transform, ShakeName + "Accessibility", "Screen shake: on", "ui/button_blue.png", new Vector2(0, 135), out var shakeLabel);
        shake.onClick.AddPersistentListener(menu.ToggleShake);
        var shakeAbout = UIFactory.Text(card.transform, "ShakeAbout", "The short shake of the view when the runner hits a gate or a trap.", 46,
            new Vector2(0, -15), new Vector2(760, 150), Ink);
        shakeAbout.raycastTarget = false;
        var size = Pill(w, card.transform, TextSizeName, "Text size: normal", "ui/button_blue.png", new Vector2(0, -180), out var sizeLabel);
        size.onClick.AddPersistentListener(menu.ToggleTextSize);
        var sizeAbout = UIFactory.Text(card.transform, "TextSizeAbout", "Large sets prices, counts and hints larger.", 46,
            new Vector2(0, -320), new Vector2(760, 130), Ink);
        sizeAbout.raycastTarget = false;
        var back = Pill(w, card.transform, AccessibilityBackName, "Back", "ui/button_green.png", new Vector2(0, -560), out _);
        back.onClick.AddPersistentListener(menu.ShowMainPage);
        back.gameObject.AddComponent<BackButton>();
        InputPrompt.Attach(w, back.transform, InputAction.Back, new Vector2(280, 0), 64f);
        // Set here and not in Build because these labels are local to this page; the menu must
        // therefore exist before the page is built.
        menu.flashingLabel = flashingLabel;
        menu.textSizeLabel = sizeLabel;
        menu.extraShakeLabel = shakeLabel;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    static Button Pill(World w, Transform parent, string name, string caption, string sprite, Vector2 pos, out Text label)
    {
        // One width of 680 for all pills, inside a card of 880, leaves 100 on each side. At 112
        // high, rows 118 apart on the main card have 6 units between them.
        var button = Widgets.PillButton(w, parent, name, caption, sprite, pos, new Vector2(680, 112));
        // Relies on PillButton creating a Text child; without one, the next line would fail on
        // null.
        label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 54;
        return button;
    }

    static Slider VolumeSlider(World w, Transform parent, string name, Vector2 pos, float value)
    {
        // This picture carries the Slider and is the part that takes the touch; the fill and the
        // knob are excluded from raycasts and let it through.
        var go = UIFactory.Image(parent, name, pos, new Vector2(640, 56), White, w.Assets.LoadSprite("ui/slider_bar.png"));
        Widgets.Slice(go, 24);
        var fillArea = UIFactory.Stretched(go.transform, "Fill Area");
        var fill = UIFactory.Image(fillArea.transform, "Fill", Vector2.Zero, new Vector2(640, 56), Color.Hex("#FF9A3D"), w.Assets.LoadSprite("ui/slider_bar.png"));
        fill.rectTransform.Stretch();
        Widgets.Slice(fill, 24);
        fill.raycastTarget = false;
        var handleArea = UIFactory.Stretched(go.transform, "Handle Slide Area");
        // The knob is 96 high on a bar of 56, so it stands out 20 above and below; keep that room
        // free around a slider.
        var handle = UIFactory.Image(handleArea.transform, "Handle", Vector2.Zero, new Vector2(96, 96), White, w.Assets.LoadSprite("ui/slider_knob.png"));
        handle.raycastTarget = false;
        var slider = go.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Set after the range, so the value is judged against 0 to 1, and without notifying, so
        // building the panel never counts as the player changing the volume.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    static Image Sliced(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, float border) =>
        Widgets.SlicedImage(w, parent, name, sprite, anchor, size, position, White, border);
}
