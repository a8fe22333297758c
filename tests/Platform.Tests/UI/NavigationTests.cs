/*
 * Drives a headless screen of buttons with keys, pad and stick, and checks which control has the
 * focus and which buttons were pressed. Most tests build a Screen, send it inputs through Press,
 * then compare Focused and the pressed list. Positions are in canvas units from the centre of a
 * 1080 by 1920 canvas, with y going up, and many expected results follow from them. The open-area
 * tests add a Probe that counts pointer-downs, and the list test builds its own scene with a
 * scrolling strip.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

/// <summary>Keys and the pad on a screen of buttons: focus, press through the tap path, back out.</summary>
public class NavigationTests
{
    // A 2x2 grid of buttons and a Close in the top corner.
    sealed class Screen
    {
        public readonly UITestScene s = new();
        public readonly Dictionary<string, Button> buttons = new();
        /// <summary>
        /// Names in the order they were clicked; comparing the whole list also catches a second or
        /// a stray press.
        /// </summary>
        public readonly List<string> pressed = new();
        public HeadlessHost host => s.host;
        public UIEventSystem ui => s.world.UI;

        public Screen()
        {
            Add("TopLeft", new Vector2(-250, 200));
            Add("TopRight", new Vector2(250, 200));
            Add("BottomLeft", new Vector2(-250, -200));
            Add("BottomRight", new Vector2(250, -200));
        }

        /// <summary>
        /// Without a parent the button goes on the base canvas. Names should differ within a test:
        /// a repeated one replaces the earlier entry in the dictionary, and both buttons would log
        /// the same name.
        /// </summary>
        public Button Add(string name, Vector2 at, Transform? parent = null)
        {
            var b = UIFactory.Button(parent ?? s.root, name, at, new Vector2(300, 150));
            b.onClick.AddPersistentListener(() => pressed.Add(name));
            buttons[name] = b;
            return b;
        }

        public string? Focused => ui.focused?.name;

        public void Press(Input input)
        {
            switch (input)
            {
                case Input.Tab: host.PressKey(Key.Tab); break;
                case Input.Right: host.PressKey(Key.Right); break;
                case Input.Down: host.PressKey(Key.Down); break;
                case Input.Enter: host.PressKey(Key.Enter); break;
                case Input.Space: host.PressKey(Key.Space); break;
                case Input.Escape: host.PressKey(Key.Escape); break;
                case Input.PadRight: host.PressPad(GamepadButton.DpadRight); break;
                case Input.PadDown: host.PressPad(GamepadButton.DpadDown); break;
                case Input.PadA: host.PressPad(GamepadButton.A); break;
                case Input.PadB: host.PressPad(GamepadButton.B); break;
                case Input.StickRight: host.HoldStick(GamepadAxis.LeftX, 1f, 1); host.Step(); break;
                // A positive LeftY means down, the opposite of canvas y, where down is negative.
                case Input.StickDown: host.HoldStick(GamepadAxis.LeftY, 1f, 1); host.Step(); break;
            }
        }
    }

    public enum Input { Tab, Right, Down, Enter, Space, Escape, PadRight, PadDown, PadA, PadB, StickRight, StickDown }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_shift_tab_walks_back()
    {
        var sc = new Screen();
        var seen = new List<string?>();
        // Five Tabs over four buttons, so the last one shows the walk wrapping round to the start.
        for (int k = 0; k < 5; k++) { sc.Press(Input.Tab); seen.Add(sc.Focused); }
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "TopLeft"], seen);
        // FeedKey leaves Shift down until it is fed false, so the Tab that follows counts as
        // Shift+Tab. From TopLeft, the first button, it wraps back to the last.
        sc.s.world.Input.FeedKey(Key.LeftShift, true);
        sc.Press(Input.Tab);
        Assert.Equal("BottomRight", sc.Focused);
        Assert.True(sc.ui.focusVisible);
        Assert.NotNull(sc.ui.FocusRect);
    }

    [Fact]
    public void Tab_follows_where_the_buttons_stand_not_the_order_they_were_made_in()
    {
        var sc = new Screen();
        // Close is made before Back but stands to its right, and Wide is made last but stands left
        // of BottomLeft. Order of making and reading order therefore give different lists.
        sc.Add("Close", new Vector2(350, 600));
        sc.Add("Back", new Vector2(-450, 600));
        sc.Add("Wide", new Vector2(-450, -200));
        // From nothing focused, Shift+Tab starts at the end.
        sc.s.world.Input.FeedKey(Key.LeftShift, true);
        sc.Press(Input.Tab);
        Assert.Equal("BottomRight", sc.Focused);
        sc.s.world.Input.FeedKey(Key.LeftShift, false);
        var seen = new List<string?>();
        // The focus starts on BottomRight, the last of the seven, so the first Tab wraps to Back
        // and the seventh ends where it began.
        for (int k = 0; k < 7; k++) { sc.Press(Input.Tab); seen.Add(sc.Focused); }
        Assert.Equal(["Back", "Close", "TopLeft", "TopRight", "Wide", "BottomLeft", "BottomRight"], seen);
    }

    // Each row: the moves from the top-left button and where the focus ends.
    [Theory]
    [InlineData(new[] { Input.Right }, "TopRight")]
    [InlineData(new[] { Input.Down }, "BottomLeft")]
    [InlineData(new[] { Input.Right, Input.Down }, "BottomRight")]
    [InlineData(new[] { Input.PadRight, Input.PadDown }, "BottomRight")]
    [InlineData(new[] { Input.StickRight, Input.StickDown }, "BottomRight")]
    [InlineData(new[] { Input.Right, Input.Right }, "TopRight")]
    public void Arrows_d_pad_and_stick_move_the_focus_to_the_neighbour_that_way(Input[] moves, string end)
    {
        var sc = new Screen();
        // Tab puts the focus on TopLeft, the start of each row's moves. In the row with two Rights
        // the second finds no neighbour and the focus stays on TopRight: directions do not wrap as
        // Tab does.
        sc.Press(Input.Tab);
        foreach (var m in moves) sc.Press(m);
        Assert.Equal(end, sc.Focused);
        Assert.Empty(sc.pressed);
    }

    [Theory]
    [InlineData(Input.Enter)]
    [InlineData(Input.Space)]
    [InlineData(Input.PadA)]
    public void Enter_space_and_a_press_the_focused_button_once(Input press)
    {
        var sc = new Screen();
        sc.Press(Input.Tab);
        // Moving off the first button tells a press of the focused button from a press of
        // whichever comes first.
        sc.Press(Input.Right);
        sc.Press(press);
        Assert.Equal(["TopRight"], sc.pressed);
        // Released as a finger would be: the button is not left drawn held down.
        Assert.Equal(sc.buttons["TopRight"].colors.normalColor, sc.buttons["TopRight"].CurrentTint);
    }

    [Fact]
    public void The_first_enter_on_a_screen_shows_the_focus_on_its_first_button_and_the_next_presses_it()
    {
        var sc = new Screen();
        sc.Press(Input.Enter);
        // The first Enter only shows where the focus is, so nothing is pressed before the player
        // can see what would be.
        Assert.Empty(sc.pressed);
        Assert.Equal("TopLeft", sc.Focused);
        Assert.True(sc.ui.focusVisible);
        sc.Press(Input.Enter);
        Assert.Equal(["TopLeft"], sc.pressed);
    }

    // Each row: how the extra button is put out of a finger's reach.
    [Theory]
    [InlineData("hidden")]
    [InlineData("switched off")]
    [InlineData("left of the screen")]
    [InlineData("right of the screen")]
    [InlineData("above the screen")]
    [InlineData("below the screen")]
    public void A_button_hidden_switched_off_or_off_the_screen_gets_no_focus(string how)
    {
        var sc = new Screen();
        // The canvas reaches 540 to each side and 960 up and down, and a button is 300 by 150. At
        // x = -700 it spans -850 to -550, wholly outside; at y = 1100 it starts at 1025. The
        // default place is on the screen, so there only hiding or switching off can keep the focus
        // away.
        var at = how switch
        {
            "left of the screen" => new Vector2(-700, 200),
            "right of the screen" => new Vector2(700, 200),
            "above the screen" => new Vector2(-250, 1100),
            "below the screen" => new Vector2(-250, -1100),
            _ => new Vector2(0, 600),
        };
        var extra = sc.Add("Extra", at);
        if (how == "hidden") extra.gameObject.SetActive(false);
        if (how == "switched off") extra.enabled = false;

        Assert.DoesNotContain(extra, sc.ui.FocusCandidates());
        var seen = new List<string?>();
        // Five Tabs make more than a full round of the four other buttons, so Extra would turn up
        // if it could be reached.
        for (int k = 0; k < 5; k++) { sc.Press(Input.Tab); seen.Add(sc.Focused); }
        Assert.DoesNotContain("Extra", seen);
    }

    [Fact]
    public void Buttons_a_tap_could_not_reach_get_no_focus()
    {
        var sc = new Screen();
        sc.buttons["TopRight"].interactable = false;
        // A panel over the bottom row catches the taps there.
        var cover = UIFactory.Image(sc.s.root, "Cover", new Vector2(0, -200), new Vector2(1080, 300));
        // The cover spans y -350 to -50 and the bottom buttons -275 to -125, so both lie under it.
        // With TopRight not interactable, TopLeft alone is left.
        var names = sc.ui.FocusCandidates().Select(c => c.name).ToList();
        Assert.Equal(["TopLeft"], names);

        // A covered button keeps no focus, and a key cannot press it.
        cover.gameObject.SetActive(false);
        // The focus is given while the button is uncovered, and the cover comes back afterwards.
        // This tests a focus that has gone stale, not one that was refused.
        sc.ui.Focus(sc.buttons["BottomLeft"]);
        cover.gameObject.SetActive(true);
        sc.Press(Input.Enter);
        Assert.Empty(sc.pressed);
        Assert.NotEqual("BottomLeft", sc.Focused);
    }

    [Theory]
    [InlineData(Input.Escape)]
    [InlineData(Input.PadB)]
    public void Back_presses_the_top_most_back_button_and_without_one_says_so(Input back)
    {
        var sc = new Screen();
        int unhandled = 0;
        sc.ui.BackUnhandled += () => unhandled++;
        // No button carries a BackButton yet, so the press has to end in BackUnhandled.
        sc.Press(back);
        Assert.Equal(1, unhandled);

        var under = sc.Add("CloseUnder", new Vector2(400, 800));
        under.gameObject.AddComponent<BackButton>();
        var dialog = UIFactory.Canvas(sc.s.world, "Dialog", 10);
        var dim = UIFactory.Image(dialog.transform, "Dim", Vector2.Zero, new Vector2(1080, 1920));
        // Stretched over the whole screen, the dim picture covers CloseUnder until the dialog is
        // hidden.
        dim.rectTransform.Stretch();
        var close = sc.Add("CloseDialog", new Vector2(0, 300), dim.transform);
        // Add has already attached the listener that logs the name; this one hides the dialog, so
        // the next Back finds CloseUnder.
        close.onClick.AddPersistentListener(() => dialog.gameObject.SetActive(false));
        close.gameObject.AddComponent<BackButton>();

        sc.Press(back);
        Assert.Equal(["CloseDialog"], sc.pressed);
        sc.Press(back);
        Assert.Equal(["CloseDialog", "CloseUnder"], sc.pressed);
        // Still 1 from the first press: the two that found a button did not raise the event.
        Assert.Equal(1, unhandled);
    }

    [Theory]
    [InlineData(Input.Escape)]
    [InlineData(Input.PadB)]
    public void Back_closes_a_small_popup_before_the_screen_whose_close_stays_in_reach_beside_it(Input back)
    {
        // A popup that leaves the screen's own close uncovered: both are reachable, and the one drawn on top goes first.
        var sc = new Screen();
        var screenClose = sc.Add("CloseScreen", new Vector2(400, 800));
        screenClose.gameObject.AddComponent<BackButton>();
        var popup = UIFactory.Canvas(sc.s.world, "Popup", 10);
        // The panel reaches 300 to each side and 250 up and down, so CloseScreen at (400, 800)
        // stays clear of it.
        var panel = UIFactory.Image(popup.transform, "Panel", Vector2.Zero, new Vector2(600, 500));
        var popupClose = sc.Add("ClosePopup", new Vector2(0, -150), panel.transform);
        popupClose.onClick.AddPersistentListener(() => popup.gameObject.SetActive(false));
        popupClose.gameObject.AddComponent<BackButton>();
        // Guards the setup: if the screen's close were covered, the order below would prove
        // nothing about which of two reachable buttons goes first.
        Assert.Contains(screenClose, sc.ui.FocusCandidates());

        sc.Press(back);
        Assert.Equal(["ClosePopup"], sc.pressed);
        sc.Press(back);
        Assert.Equal(["ClosePopup", "CloseScreen"], sc.pressed);
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_is_not_jumped_by_enter()
    {
        var sc = new Screen();
        var go = UIFactory.Image(sc.s.root, "Volume", new Vector2(0, 600), new Vector2(600, 60));
        var slider = go.gameObject.AddComponent<Slider>();
        slider.value = 0.8f;
        sc.ui.Focus(slider);
        // Each press moves the value by 0.1: 0.8 to 0.9, then two Lefts to 0.7. The asserts round
        // to four places because float steps are not exact.
        sc.Press(Input.Right);
        Assert.Equal(0.9f, slider.value, 4);
        sc.host.PressKey(Key.Left);
        sc.host.PressKey(Key.Left);
        Assert.Equal(0.7f, slider.value, 4);
        sc.Press(Input.Enter);
        Assert.Equal(0.7f, slider.value, 4);
        // Up and down are not taken by the slider, so Down leaves it. TopLeft and TopRight are
        // equally far to either side, and TopLeft is the one expected.
        sc.Press(Input.Down);
        Assert.Equal("TopLeft", sc.Focused);
    }

    // Held: a full-screen ad holds the world, and the keys still walk its buttons.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_a_direction_repeats_after_a_pause(bool worldHeld)
    {
        var sc = new Screen();
        if (worldHeld) sc.s.world.Hold(this);
        sc.Add("FarRight", new Vector2(500, 200));
        sc.ui.Focus(sc.buttons["TopLeft"]);
        sc.s.world.Input.FeedKey(Key.Right, true);
        // The key stays down from here on; the first move comes on the next frame, without waiting
        // for the pause.
        sc.host.Step();
        Assert.Equal("TopRight", sc.Focused);
        sc.host.RunSeconds(UIEventSystem.RepeatDelay * 0.5);
        Assert.Equal("TopRight", sc.Focused);
        // Now one and a half delays have passed since the first move, so the repeat has begun.
        // FarRight ends the row, so this part cannot show how fast the repeats come; the column
        // below does.
        sc.host.RunSeconds(UIEventSystem.RepeatDelay);
        Assert.Equal("FarRight", sc.Focused);

        // Down a column: after the pause, one step each interval, not one a frame.
        sc.s.world.Input.FeedKey(Key.Right, false);
        // A frame with the key up ends the hold, so the next direction starts with a full pause of
        // its own.
        sc.host.Step();
        sc.Add("Low1", new Vector2(500, -500));
        sc.Add("Low2", new Vector2(500, -800));
        sc.ui.Focus(sc.buttons["TopRight"]);
        sc.s.world.Input.FeedKey(Key.Down, true);
        sc.host.Step();
        Assert.Equal("BottomRight", sc.Focused);
        // Just past the pause: one repeat has come, from BottomRight to Low1. A step on every
        // frame would already have gone further.
        sc.host.RunSeconds(UIEventSystem.RepeatDelay + 0.02);
        Assert.Equal("Low1", sc.Focused);
        sc.host.RunSeconds(UIEventSystem.RepeatInterval * 0.5);
        Assert.Equal("Low1", sc.Focused);
        // Together with the half before, 1.1 intervals have passed since that check, enough for
        // one more step.
        sc.host.RunSeconds(UIEventSystem.RepeatInterval * 0.6);
        Assert.Equal("Low2", sc.Focused);
    }

    [Fact]
    public void While_the_side_keys_steer_left_and_right_leave_the_focus_alone()
    {
        var sc = new Screen();
        sc.ui.Focus(sc.buttons["TopLeft"]);
        sc.ui.sideKeysSteer = true;
        sc.Press(Input.Right);
        sc.Press(Input.StickRight);
        Assert.Equal("TopLeft", sc.Focused);
        // Only the sideways directions are given up to steering; Down still moves the focus.
        sc.Press(Input.Down);
        Assert.Equal("BottomLeft", sc.Focused);
    }

    [Theory]
    [InlineData(Input.Enter)]
    [InlineData(Input.Down)]
    public void Moving_the_mouse_hides_the_ring_and_the_next_key_brings_it_back_where_it_was(Input key)
    {
        var sc = new Screen();
        sc.Press(Input.Tab);
        sc.Press(Input.Right);
        sc.host.MoveTo(new Vector2(100, 100));
        Assert.False(sc.ui.focusVisible);
        Assert.Null(sc.ui.FocusRect);
        // This key only brings the ring back. Enter must not press TopRight, and Down must not
        // move on to BottomRight.
        sc.Press(key);
        Assert.Empty(sc.pressed);
        Assert.True(sc.ui.focusVisible);
        Assert.Equal("TopRight", sc.Focused);
    }

    /// <summary>An open tap area across the lower screen (as the hub's middle starts a run); counts its presses.</summary>
    static Func<int> AddOpenArea(Screen sc, Action? onDown = null)
    {
        // The area spans y -850 to -550 over the full width, below the grid's lowest edge at -275,
        // so it overlaps none of the four buttons.
        var area = UIFactory.Image(sc.s.root, "Open", new Vector2(0, -700), new Vector2(1080, 300));
        int downs = 0;
        area.gameObject.AddComponent(new Probe(), p => p.down = () => { downs++; onDown?.Invoke(); });
        area.gameObject.AddComponent<TapArea>();
        // Returns a function, not a number, so that the caller reads the count as it stands after
        // its key presses.
        return () => downs;
    }

    [Fact]
    public void Space_with_no_focus_taps_the_open_tap_area()
    {
        var sc = new Screen();
        var downs = AddOpenArea(sc);
        sc.Press(Input.Space);
        Assert.Equal(1, downs());
        Assert.Empty(sc.pressed);
    }

    [Fact]
    public void Enter_on_a_focused_button_presses_it_and_not_the_open_tap_area_too()
    {
        var sc = new Screen();
        var downs = AddOpenArea(sc);
        sc.Press(Input.Tab);
        sc.Press(Input.Enter);
        Assert.Equal(["TopLeft"], sc.pressed);
        // The focused button takes the key alone; one Enter must not act in two places.
        Assert.Equal(0, downs());
    }

    [Fact]
    public void A_key_tap_on_what_acts_on_press_does_not_also_click_the_button_that_press_brought_up_under_it()
    {
        // As a finger: the press opens a dialog whose button lies under the same point; the release that follows
        // belongs to the press, not to the new button.
        var sc = new Screen();
        var dialog = UIFactory.Canvas(sc.s.world, "Dialog", 10);
        // Confirm has the same centre as the open area, so once shown it lies right under the
        // point being tapped.
        sc.Add("Confirm", new Vector2(0, -700), dialog.transform);
        dialog.gameObject.SetActive(false);
        // The dialog is shown from inside the pointer-down, before the release of the same key
        // tap.
        var downs = AddOpenArea(sc, () => dialog.gameObject.SetActive(true));

        sc.Press(Input.Space);
        Assert.Equal(1, downs());
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Empty(sc.pressed);
    }

    sealed class Probe : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Does nothing until a test sets it, so a pointer-down needs no null check.
        /// </summary>
        public Action down = () => { };
        public void OnPointerDown(PointerEventData e) => down();
    }

    [Fact]
    public void Buttons_scrolled_out_of_a_list_are_reached_by_scrolling_the_list_to_them()
    {
        var s = new UITestScene();
        var pressed = new List<string>();
        var strip = UIFactory.Image(s.root, "Strip", new Vector2(0, 0), new Vector2(700, 200));
        strip.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element(strip.transform, "Content", Vector2.Zero, new Vector2(100, 200));
        // Anchored and pivoted at its left middle, the content grows to the right from the strip's
        // left edge as the fitter widens it.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 0.5f);
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        content.gameObject.AddComponent(new ContentSizeFitter(), f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        for (int i = 0; i < 8; i++)
        {
            var b = UIFactory.Button(content.transform, $"Item{i}", Vector2.Zero, new Vector2(200, 150));
            // The listener needs its own copy: a for loop has one i for all its rounds, so every
            // listener would log Item8.
            int k = i;
            b.onClick.AddPersistentListener(() => pressed.Add($"Item{k}"));
        }
        strip.gameObject.AddComponent(new ScrollRect(), r => { r.content = content; r.vertical = false; });
        var ui = s.world.UI;
        var view = strip.rectTransform.GetScreenRect();

        // The first Right focuses Item0 and the other five move on to Item5. Unscrolled, that card
        // would span 1100 to 1300 from the left edge (5 times 200 plus 20 of spacing), well past
        // the strip's 700.
        for (int i = 0; i < 6; i++) s.host.PressKey(Key.Right);
        Assert.Equal("Item5", ui.focused?.name);
        // The list moved so the focused card lies inside the strip, where a tap reaches it.
        var at = Canvas.RectTransformOf(ui.focused!.gameObject).GetScreenRect();
        Assert.True(at.xMin >= view.xMin - 0.5f && at.xMax <= view.xMax + 0.5f, $"{at} is outside {view}");
        s.host.PressKey(Key.Enter);
        Assert.Equal(["Item5"], pressed);

        // Covered by a panel, the list's cards are out of reach however far they are scrolled.
        UIFactory.Image(s.root, "Cover", Vector2.Zero, new Vector2(1080, 1920));
        // Scrolling helps only against the strip's own clipping; a cover over the whole screen
        // also covers the strip.
        Assert.Empty(ui.FocusCandidates());
    }

    [Fact]
    public void Start_asks_for_the_pause()
    {
        var sc = new Screen();
        int asked = 0;
        sc.ui.PauseRequested += () => asked++;
        sc.host.PressPad(GamepadButton.Start);
        // Exactly one request for one press of Start.
        Assert.Equal(1, asked);
    }
}
