/*
 * Checks how the large card view is zoomed and moved by fingers, mouse wheel, dragging, keys and
 * gamepad. OpenView opens an owned card and returns the host with the picture's RectTransform; the
 * tests feed input through the host and read the picture's scale and anchored position. Zoom stays
 * between 1 and 2, movement is bounded, and each opening starts at scale 1 in the centre. Frame
 * length matters: OpenView sets 0.02 s, and tests that compare drag distances or frame rates set
 * their own.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Cards;

public class CardViewerGestureTests
{
    /// <summary>The large card view open on an owned card, one fixed step per frame.</summary>
    static (CardsHost h, RectTransform pic) OpenView(bool drag = true)
    {
        var h = new CardsHost(4, owned: [(0, 0, 1)]);
        h.Click("CollectionButton");
        h.Click("Card0");
        h.Host.frameSeconds = 0.02;
        // Fingers on the view also drag it; pinch cases look at the pinch alone.
        h.Get<DragOnTouch>("ShowCurrentCard").enabled = drag;
        return (h, h.Get<RectTransform>("CardView"));
    }

    static float Scale(RectTransform pic) => pic.transform.localScale.X;

    /// <summary>Two fingers down, then moved to the second pair of points.</summary>
    static void Pinch(CardsHost h, Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1)
    {
        h.Host.Touches((0, a0, true), (1, b0, true));
        h.Host.Touches((0, a1, true), (1, b1, true));
    }

    [Fact]
    public void Fingers_moving_apart_zoom_in_and_together_zoom_out_between_1_and_2()
    {
        var (h, pic) = OpenView();
        // The gap grows from 200 to 400 pixels, which takes the scale from 1 to about 1.296.
        Pinch(h, new(440, 960), new(640, 960), new(340, 960), new(740, 960));
        float s = Scale(pic);
        // e = 0.8 x (400 - 200) / 540 x 1
        Assert.Equal(1f + 0.8f * 200f / 540f, s, 3);
        h.Host.Touches((0, new(440, 960), true), (1, new(640, 960), true));
        Assert.True(Scale(pic) < s);
        Assert.True(Scale(pic) >= 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Other_finger_counts_do_nothing(int fingers)
    {
        var (h, pic) = OpenView();
        // With three fingers the points go from 300, 500, 700 to 100, 500, 900: they spread like a
        // pinch, so only their number keeps the scale at 1.
        var first = Enumerable.Range(0, fingers).Select(i => (i, new Vector2(300 + 200 * i, 960), true)).ToArray();
        var second = Enumerable.Range(0, fingers).Select(i => (i, new Vector2(100 + 400 * i, 900), true)).ToArray();
        h.Host.Touches(first);
        h.Host.Touches(second);
        Assert.Equal(1f, Scale(pic));
    }

    [Fact]
    public void Pinching_out_at_2_keeps_2_and_the_fingers_still_pan()
    {
        var (h, pic) = OpenView(drag: false);
        pic.transform.localScale = new Vector3(2f, 2f, 2f);
        // The gap grows from 200 to 420 pixels, which would zoom beyond 2. The fingers move by
        // (-100, 100) and (120, 100), on average (10, 100).
        Pinch(h, new(440, 960), new(640, 960), new(340, 1060), new(760, 1060));
        Assert.Equal(2f, Scale(pic));
        // Only the finger pan: the average move (10, 100).
        Assert.Equal(new Vector2(10, 100), pic.anchoredPosition);
    }

    [Fact]
    public void At_1_fingers_moving_together_leave_the_picture_centred()
    {
        var (h, pic) = OpenView(drag: false);
        // Both fingers move by (100, 200), so the gap stays at 200 and there is no zoom; at scale
        // 1 that common move must not pan either.
        Pinch(h, new(440, 960), new(640, 960), new(540, 1160), new(740, 1160));
        Assert.Equal(1f, Scale(pic));
        Assert.Equal(Vector2.Zero, pic.anchoredPosition);
    }

    [Fact]
    public void The_mouse_wheel_pinches_around_the_pointer()
    {
        var (h, pic) = OpenView();
        h.Host.MoveTo(new Vector2(700, 1200));
        h.Host.Scroll(2f);
        Assert.True(Scale(pic) > 1f);
        // Zoomed towards the pointer, up and to the right of the centre, which pulls the picture the other way.
        Assert.True(pic.anchoredPosition.X < 0 && pic.anchoredPosition.Y < 0);
        // One turn in and two equal turns out: the second one would go below 1, so the exact 1
        // shows the lower limit.
        h.Host.Scroll(-2f);
        h.Host.Scroll(-2f);
        Assert.Equal(1f, Scale(pic));
    }

    [Theory]
    [InlineData(1.0 / 60.0)] // some frames have no fixed step
    [InlineData(0.02)]
    [InlineData(0.05)]       // some frames have two or three
    public void Every_wheel_notch_zooms_once_whatever_the_frame_rate(double frameSeconds)
    {
        var (h, pic) = OpenView();
        // Input arrives per frame but zoom is applied in fixed steps, so a notch could be lost in
        // a frame without a step or count twice in a frame with several.
        h.Host.frameSeconds = frameSeconds;
        var scales = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            h.Host.Scroll(0.5f);
            scales.Add(Scale(pic));
        }
        // The reference runs at one step per frame. It is opened after the first host's scales are
        // read, since the game's single instances are statics and a new host may replace them.
        var (reference, refPic) = OpenView();
        reference.Host.Scroll(0.5f);
        Assert.Equal(Scale(refPic), scales[0], 4);
        Assert.True(scales[0] < scales[1] && scales[1] < scales[2]);
    }

    [Fact]
    public void Nothing_zooms_while_the_view_is_closed()
    {
        var (h, pic) = OpenView();
        h.Click("CloseCardView");
        h.Host.Scroll(3f);
        Assert.Equal(1f, Scale(pic));
    }

    [Fact]
    public void Dragging_moves_the_picture_within_its_bounds()
    {
        var (h, pic) = OpenView();
        h.Host.frameSeconds = 1.0 / 60.0;
        h.Host.Drag(new Vector2(540, 700), new Vector2(580, 680), frames: 4);
        // 40 and -20 pixels, x dt x 30 = half of it at 60 frames a second.
        Assert.Equal(20f, pic.anchoredPosition.X, 1);
        Assert.Equal(-10f, pic.anchoredPosition.Y, 1);
        Assert.Contains("드래그", h.World.Log.Texts);

        // 700 pixels would add 350 to the 20 already there, so X stops at drag.max; Y is not
        // limited here and goes from -10 by half of 40 to 10.
        h.Host.Drag(new Vector2(300, 700), new Vector2(1000, 740), frames: 7);
        var drag = h.Get<DragOnTouch>("ShowCurrentCard");
        Assert.Equal(drag.max, pic.anchoredPosition.X);
        Assert.Equal(10f, pic.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_while_the_picture_is_hidden_moves_nothing()
    {
        var (h, pic) = OpenView();
        pic.gameObject.SetActive(false);
        // Called directly, so the event reaches the handler whatever is on screen and its own
        // check of the hidden picture is what counts.
        h.Get<DragOnTouch>("ShowCurrentCard").OnDrag(new PointerEventData { delta = new Vector2(100, 100) });
        Assert.Equal(Vector2.Zero, pic.anchoredPosition);
    }

    [Fact]
    public void Each_viewing_starts_centred()
    {
        var (h, pic) = OpenView();
        h.Host.frameSeconds = 1.0 / 60.0;
        h.Host.Drag(new Vector2(540, 700), new Vector2(700, 700), frames: 4);
        Assert.NotEqual(Vector2.Zero, pic.anchoredPosition);
        h.Click("CloseCardView");
        h.Click("Card0");
        Assert.Equal(Vector2.Zero, pic.anchoredPosition);
    }

    [Theory]
    [InlineData(1000f, 0f)]
    [InlineData(-1000f, 0f)]
    [InlineData(0f, 1000f)]
    [InlineData(0f, -1000f)]
    [InlineData(900f, -900f)]
    public void A_long_drag_of_the_unzoomed_card_leaves_it_inside_the_window(float dx, float dy)
    {
        var (h, pic) = OpenView();
        h.Host.frameSeconds = 1.0 / 60.0;
        // One drag of 1000 pixels moves the picture by at most 500 at this frame rate, so four in
        // a row push it well against its limit.
        for (int i = 0; i < 4; i++)
            h.Host.Drag(new Vector2(540, 960), new Vector2(540 + dx, 960 + dy), frames: 8);
        Assert.NotEqual(Vector2.Zero, pic.anchoredPosition);
        var r = pic.GetScreenRect();
        // Half a pixel of tolerance absorbs rounding in the screen rectangle.
        Assert.True(r.xMin >= -0.5f && r.xMax <= h.World.Input.screenWidth + 0.5f && r.yMin >= -0.5f && r.yMax <= h.World.Input.screenHeight + 0.5f,
            $"the card at {r} is off the {h.World.Input.screenWidth}x{h.World.Input.screenHeight} window");
    }

    /// <summary>The view's own keys, held for some frames: the keyboard's or the pad's.</summary>
    static void Hold(CardsHost h, bool pad, string what, int frames)
    {
        switch (what)
        {
            case "in": if (pad) HoldPad(h, GamepadButton.RightTrigger, frames); else h.Host.HoldKey(Key.Plus, frames); break;
            case "out": if (pad) HoldPad(h, GamepadButton.LeftTrigger, frames); else h.Host.HoldKey(Key.Minus, frames); break;
            case "right": if (pad) h.Host.HoldStick(GamepadAxis.RightX, 1f, frames); else h.Host.HoldKey(Key.Right, frames); break;
            // The stick's Y is negative for up, while the picture's Y grows upwards.
            case "up": if (pad) h.Host.HoldStick(GamepadAxis.RightY, -1f, frames); else h.Host.HoldKey(Key.Up, frames); break;
        }
        // One more frame after the release, so that nothing is held any longer when the caller
        // reads the picture.
        h.Host.Step();
    }

    static void HoldPad(CardsHost h, GamepadButton b, int frames)
    {
        h.World.Input.FeedGamepadButton(b, true);
        h.Host.Step(frames);
        h.World.Input.FeedGamepadButton(b, false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_the_pad_zoom_between_1_and_2_and_move_the_card_and_each_opening_starts_afresh(bool pad)
    {
        var (h, pic) = OpenView();
        if (pad) h.Host.ConnectGamepad(true);
        Hold(h, pad, "in", 10);
        float s = Scale(pic);
        // After ten frames the zoom must have started but not reached 2; the 200 frames that
        // follow then show it stopping at exactly 2.
        Assert.InRange(s, 1.05f, 1.99f);
        Hold(h, pad, "in", 200);
        Assert.Equal(2f, Scale(pic));

        Hold(h, pad, "right", 10);
        Assert.True(pic.anchoredPosition.X > 0f);
        Assert.Equal(0f, pic.anchoredPosition.Y);
        Hold(h, pad, "up", 10);
        Assert.True(pic.anchoredPosition.Y > 0f);
        // Held long, the card stops where its far edge can just be seen.
        Hold(h, pad, "right", 300);
        // At scale 2 the card reaches half its own width further out on each side than at 1, so it
        // may move that much more than the slack.
        float reach = h.Get<CardViewKeys>("ShowCurrentCard").slack + pic.sizeDelta.X / 2f;
        Assert.Equal(reach, pic.anchoredPosition.X, 1);

        Hold(h, pad, "out", 300);
        Assert.Equal(1f, Scale(pic));
        // Zooming out shrinks that reach to the slack alone, so a card left far to the right has
        // to be pulled back.
        Assert.InRange(pic.anchoredPosition.X, 0f, h.Get<CardViewKeys>("ShowCurrentCard").slack + 0.01f);

        // Zoomed and moved again before closing, otherwise the last two checks would pass without
        // any reset.
        Hold(h, pad, "in", 20);
        Hold(h, pad, "right", 20);
        if (pad) h.Host.PressPad(GamepadButton.B); else h.Host.PressKey(Key.Escape);
        Assert.False(h.Shown("ShowCurrentCard"));
        h.Click("Card0");
        Assert.Equal(1f, Scale(pic));
        Assert.Equal(Vector2.Zero, pic.anchoredPosition);
    }
}
