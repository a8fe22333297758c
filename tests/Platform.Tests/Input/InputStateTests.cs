/*
 * Checks how InputState turns fed mouse, wheel and finger data into touches with phases, and how
 * the mouse queries agree with them. The pattern is to feed, run a frame, then read: changes
 * become visible at the frame, and Began and Ended last for one. Mouse input appears as touch 0
 * and the wheel as a brief two-finger pinch, while real fingers keep their own ids. The second
 * class checks that cancelling input in mid-press does not set off a UI click.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Input;

public class InputStateTests
{
    static (World w, InputState input) Make()
    {
        var w = new World();
        return (w, w.Input);
    }

    /// <summary>
    /// Sums up the frame's touches as id and phase, for example "3:Moved,7:Stationary", in the
    /// order the input lists them.
    /// </summary>
    static string Phases(InputState i) => string.Join(",", i.touches.Select(t => $"{t.fingerId}:{t.phase}"));

    [Fact]
    public void Mouse_is_touch_zero_and_each_phase_lasts_one_frame()
    {
        var (w, input) = Make();
        var seen = new List<string>();
        // One call is one frame: it feeds the pointer, runs the frame and notes the phases, so the
        // expected array lines up with the calls below.
        void Frame(Vector2 p, bool down) { input.FeedPointer(p, down); w.Frame(1 / 60.0); seen.Add(Phases(input)); }

        Frame(new(10, 10), false);
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(30, 15), true);
        Frame(new(30, 15), true);
        Frame(new(40, 15), false);
        Frame(new(40, 15), false);

        // Without a button held there is no touch, hence the empty ends. The release frame also
        // moves from x 30 to 40, but Ended takes precedence over Moved.
        Assert.Equal(new[] { "", "0:Began", "0:Stationary", "0:Moved", "0:Stationary", "0:Ended", "" }, seen);
    }

    [Fact]
    public void Delta_is_movement_since_last_frame_and_buttons_report_edges()
    {
        var (w, input) = Make();
        input.FeedPointer(new(100, 200), true);
        w.Frame(0.016);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        // A touch that has just begun has no previous position, so its delta is zero wherever the
        // pointer was before.
        Assert.Equal(Vector2.Zero, input.GetTouch(0).deltaPosition);

        input.FeedPointer(new(130, 190), true);
        w.Frame(0.016);
        Assert.False(input.GetMouseButtonDown(0));
        // (130 - 100, 190 - 200) = (30, -10).
        Assert.Equal(new Vector2(30, -10), input.GetTouch(0).deltaPosition);
        Assert.Equal(new Vector2(130, 190), input.mousePosition);

        input.FeedPointer(new(130, 190), false);
        w.Frame(0.016);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
    }

    [Fact]
    public void Press_and_release_between_two_frames_is_still_seen()
    {
        var (w, input) = Make();
        input.FeedPointer(new(5, 5), true);
        input.FeedPointer(new(5, 5), false);
        w.Frame(0.016);
        // Both feeds came before this frame, yet only the press shows; the release waits for the
        // next frame so that neither edge is lost.
        Assert.Equal("0:Began", Phases(input));
        Assert.True(input.GetMouseButtonDown(0));
        w.Frame(0.016);
        Assert.Equal("0:Ended", Phases(input));
        Assert.True(input.GetMouseButtonUp(0));
        w.Frame(0.016);
        Assert.Equal(0, input.touchCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(2.5f)]
    public void Wheel_makes_a_two_finger_pinch_about_the_pointer_for_one_frame(float notches)
    {
        var (w, input) = Make();
        var pointer = new Vector2(400, 900);
        // The pointer is fed as not pressed, so any fingers seen below come from the wheel alone.
        input.FeedPointer(pointer, false);
        input.FeedScroll(notches);
        w.Frame(0.016);

        Assert.Equal(2, input.touchCount);
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        Assert.All(new[] { a, b }, t => Assert.Equal(TouchPhase.Moved, t.phase));
        // The pinch is centred on the pointer, so a zoom would stay about that point.
        Assert.Equal(pointer, (a.position + b.position) / 2);
        float now = Vector2.Distance(a.position, b.position);
        // Taking away each delta gives the earlier finger positions. A positive notch must widen
        // the gap and a negative one narrow it; the amount is not checked.
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        Assert.Equal(Math.Sign(notches), Math.Sign(now - before));
        Assert.Equal(notches, input.mouseScrollDelta);

        w.Frame(0.016);
        // No release is fed: the two fingers vanish by themselves, without an Ended frame.
        Assert.Equal(0, input.touchCount);
        Assert.Equal(0f, input.mouseScrollDelta);
    }

    [Fact]
    public void Real_touches_pass_through_and_the_wheel_adds_no_fingers_to_them()
    {
        var (w, input) = Make();
        input.FeedTouches(new[] { (3, new Vector2(100, 100), true), (7, new Vector2(300, 100), true) });
        input.FeedScroll(1);
        w.Frame(0.016);
        // Still two fingers although the wheel was fed as well, since the pinch gives way to real
        // touches.
        Assert.Equal("3:Began,7:Began", Phases(input));
        Assert.True(input.touchesFromScreen);
        // With two fingers down the mouse position is their midpoint: (100 + 300) / 2 = 200.
        Assert.Equal(new Vector2(200, 100), input.mousePosition);
        Assert.True(input.GetMouseButton(0));

        input.FeedTouches(new[] { (3, new Vector2(90, 100), true), (7, new Vector2(300, 100), true) });
        w.Frame(0.016);
        Assert.Equal("3:Moved,7:Stationary", Phases(input));
        Assert.Equal(new Vector2(-10, 0), input.GetTouch(0).deltaPosition);

        // Finger 7 left out of the feed: it is lifted.
        input.FeedTouches(new[] { (3, new Vector2(90, 100), true) });
        w.Frame(0.016);
        // Finger 3 was fed at the same place as before, so it is Stationary even though the other
        // one ended.
        Assert.Equal("3:Stationary,7:Ended", Phases(input));

        // An empty list lifts whatever is still down, here finger 3. Finger 7 had its Ended frame
        // already and is not listed again.
        input.FeedTouches(Array.Empty<(int, Vector2, bool)>());
        w.Frame(0.016);
        Assert.Equal("3:Ended", Phases(input));
        w.Frame(0.016);
        Assert.Equal(0, input.touchCount);
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void Asking_for_a_missing_touch_names_the_count()
    {
        var (w, input) = Make();
        w.Frame(0.016);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        Assert.Contains("0 touch(es)", e.Message);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, -1)]
    public void Screen_size_must_be_positive(int wdt, int hgt)
    {
        var (_, input) = Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetScreenSize(wdt, hgt));
        // A refused size must leave the earlier one in place, here the default of 1080 x 1920.
        Assert.Equal((1080, 1920), (input.screenWidth, input.screenHeight));
    }
}

public class InputCancelTests
{
    [Fact]
    public void Cancel_all_cancels_held_fingers_and_buttons_and_a_ui_press_gives_no_click()
    {
        var host = new HeadlessHost();
        var canvas = UIFactory.Canvas(host.World, "Canvas");
        var btn = UIFactory.Button(canvas.transform, "B", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 200));
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        // The button sits at the canvas centre, which is (540, 960) on the default screen, so this
        // press lands on it.
        host.Press(new System.Numerics.Vector2(540, 960));
        host.Input.CancelAll();
        host.Step();
        // The cancelled touch stays for one frame as Canceled rather than Ended, while the mouse
        // button reports a normal up edge in that same frame.
        Assert.Equal(TouchPhase.Canceled, host.Input.GetTouch(0).phase);
        Assert.True(host.Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(0, host.Input.touchCount);
        Assert.False(host.Input.GetMouseButton(0));
        // Pressing and then losing the finger over the button must not count as a click.
        Assert.Equal(0, clicks);
    }
}
