/*
 * Checks after which frames StillFrames takes the picture for unchanging, and when it merely calls
 * it calm. Run feeds input, steps the host once and asks AfterFrame, collecting the indices of the
 * still frames. The count of quiet frames lives in the StillFrames object, so successive Run calls
 * on it continue one history although their indices start again at 0.
 */
using System.Numerics;
using CardRunner.App;
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class StillFramesTests
{
    /// <summary>Steps frames one at a time, as the window does; the frames after which the picture was still.</summary>
    static List<int> Run(GameSceneHost g, StillFrames still, int frames, Action<World, int>? feed = null)
    {
        var stillAfter = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // Fed before the step, so that frame i itself sees the input.
            feed?.Invoke(g.World, i);
            g.Host.Step();
            if (still.AfterFrame(g.World)) stillAfter.Add(i);
        }
        return stillAfter;
    }

    public enum Touch { Key, PadButton, Stick, PointerMove, MouseHeld, Wheel }

    /// <summary>
    /// With on false the touch is let go. The pointer has no release and moves on from 300 to 310
    /// instead, and the wheel feeds nothing then.
    /// </summary>
    static void Feed(World w, Touch touch, bool on)
    {
        switch (touch)
        {
            case Touch.Key: w.Input.FeedKey(Key.Down, on); break;
            case Touch.PadButton: w.Input.FeedGamepadButton(GamepadButton.DpadDown, on); break;
            case Touch.Stick: w.Input.FeedGamepadAxis(GamepadAxis.LeftY, on ? 0.8f : 0f); break;
            case Touch.PointerMove: w.Input.FeedPointer(new Vector2(on ? 300 : 310, 900), false); break;
            case Touch.MouseHeld: w.Input.FeedMouseButton(1, on); break;
            case Touch.Wheel: if (on) w.Input.FeedScroll(1f); break;
        }
    }

    [Theory]
    [InlineData(Touch.Key)]
    [InlineData(Touch.PadButton)]
    [InlineData(Touch.Stick)]
    [InlineData(Touch.PointerMove)]
    [InlineData(Touch.MouseHeld)]
    [InlineData(Touch.Wheel)]
    public void The_pause_panel_is_still_once_settled_and_any_touch_makes_it_move_again(Touch touch)
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.ConnectGamepad(true);
        g.Host.Step(20);
        var still = new StillFrames();
        Assert.Empty(Run(g, still, 60));   // the run moves

        g.Host.PressKey(Key.Escape);
        Assert.Equal(0f, g.World.Time.timeScale);
        // Frames 0 to SettleFrames - 1 are still settling, so the ten extra ones are exactly those
        // reported.
        var settled = Run(g, still, StillFrames.SettleFrames + 10);
        Assert.Equal(StillFrames.SettleFrames, settled[0]);
        Assert.Equal(Enumerable.Range(StillFrames.SettleFrames, 10), settled);

        // Touched for 3 frames: not still while touched, nor until it has settled again.
        var again = Run(g, still, 3 + StillFrames.SettleFrames + 5, (w, i) => { if (i <= 3) Feed(w, touch, i < 3); });
        Assert.True(again.Count > 0, "still again once left alone");
        // The wheel is last fed in frame 2, the others change once more in frame 3. The bound
        // allows for both: the earliest still frame accepted is SettleFrames + 2.
        Assert.True(again[0] > 3 + StillFrames.SettleFrames - 2, $"still after frame {again[0]} of a touch");

        // Resumed: the run moves again.
        g.Host.PressKey(Key.Escape);
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.Empty(Run(g, still, 60));
    }

    [Fact]
    public void Going_to_the_background_pauses_and_the_picture_holds_but_stopped_time_alone_does_not()
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.Step(20);
        var still = new StillFrames();
        // Time stopped by something else (an ad, a reward on its way) with no pause panel: its own things may move.
        g.World.Time.timeScale = 0f;
        Assert.Empty(Run(g, still, 60));
        g.World.Time.timeScale = 1f;

        g.World.SetApplicationPaused(true);
        Assert.NotEmpty(Run(g, still, StillFrames.SettleFrames + 5));
        // Wake must clear the state at once, without a frame in between.
        still.Wake();
        Assert.False(still.IsStill);
    }

    [Fact]
    public void The_hub_waiting_for_its_first_tap_is_calm_and_the_run_is_not()
    {
        var g = new GameSceneHost();
        g.Host.Step(20);
        var still = new StillFrames();
        Run(g, still, StillFrames.SettleFrames + 2);
        // Calm and still are separate answers: the waiting hub earns the first while its picture
        // keeps moving.
        Assert.True(still.IsCalm);
        Assert.False(still.IsStill);   // its hint bobs
        g.TapToStart();
        Run(g, still, 5);
        Assert.False(still.IsCalm);
        // Far more running frames than the five above, to show that calm does not creep back
        // during a run.
        Run(g, still, 120);
        Assert.False(still.IsCalm);
    }
}
