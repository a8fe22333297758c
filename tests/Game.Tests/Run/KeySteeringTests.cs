/*
 * Checks that keys, gamepad and finger all end up as the same side offset on the follower,
 * whatever the device or frame rate. Hold turns a Steer value into held input for a number of
 * frames, and Running gives a scene where the run has already started. A finger pixel is worth
 * 0.02 × 3 = 0.06 of offset, and held keys are turned into pixels per second first, so both obey
 * the same bounds. Steering counts only during an unpaused run.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

public class KeySteeringTests
{
    public enum Steer { RightKey, DKey, PadRight, StickRight, LeftKey, AKey, PadLeft, StickLeft }

    static void Hold(GameSceneHost g, Steer how, int frames)
    {
        var input = g.World.Input;
        switch (how)
        {
            case Steer.RightKey: g.Host.HoldKey(Key.Right, frames); break;
            case Steer.DKey: g.Host.HoldKey(Key.D, frames); break;
            case Steer.LeftKey: g.Host.HoldKey(Key.Left, frames); break;
            case Steer.AKey: g.Host.HoldKey(Key.A, frames); break;
            case Steer.PadRight:
                input.FeedGamepadButton(GamepadButton.DpadRight, true); g.Host.Step(frames); input.FeedGamepadButton(GamepadButton.DpadRight, false); break;
            case Steer.PadLeft:
                input.FeedGamepadButton(GamepadButton.DpadLeft, true); g.Host.Step(frames); input.FeedGamepadButton(GamepadButton.DpadLeft, false); break;
            case Steer.StickRight: g.Host.HoldStick(GamepadAxis.LeftX, 1f, frames); break;
            case Steer.StickLeft: g.Host.HoldStick(GamepadAxis.LeftX, -1f, frames); break;
        }
        // One more frame after the release lets the game see the input go up before a test reads
        // the result.
        g.Host.Step();
    }

    static GameSceneHost Running()
    {
        var g = new GameSceneHost();
        g.Host.ConnectGamepad(true);
        // Space is the tap that starts the run.
        g.Host.PressKey(Key.Space);
        // Checked here so that a failed start is not mistaken for broken steering in the tests
        // that use this.
        Assert.True(g.Runner.isStartTouched);
        return g;
    }

    // Each row: how the player steers, and the bound a long hold ends on, the same one a long drag reaches.
    [Theory]
    [InlineData(Steer.RightKey, 18.0f)]
    [InlineData(Steer.DKey, 18.0f)]
    [InlineData(Steer.PadRight, 18.0f)]
    [InlineData(Steer.StickRight, 18.0f)]
    [InlineData(Steer.LeftKey, -17.5f)]
    [InlineData(Steer.AKey, -17.5f)]
    [InlineData(Steer.PadLeft, -17.5f)]
    [InlineData(Steer.StickLeft, -17.5f)]
    public void Keys_pad_and_stick_steer_to_the_same_bounds_as_a_drag(Steer how, float bound)
    {
        var g = Running();
        // At 0.55 screen widths a second the offset grows by about 35.6 units a second, so either
        // bound is reached in roughly half a second and the rest of the hold pushes against it.
        Hold(g, how, 180);
        Assert.Equal(bound, g.Follower.motion.offset.X);
        Assert.Equal(-bound, g.Follower.motion.rotationOffset.Z);

        var d = new GameSceneHost().TapToStart();
        var from = GameSceneHost.Middle;
        // A drag of 600 pixels is worth 36 units, twice the wider bound, so it has to be cut off
        // at the same value.
        d.Host.Drag(from, from + new Vector2(MathF.Sign(bound) * 600f, 0f), 30);
        Assert.Equal(bound, d.Follower.motion.offset.X);
    }

    [Fact]
    public void A_held_key_moves_at_a_steady_share_of_the_screen_per_second()
    {
        var g = Running();
        g.Host.frameSeconds = 1.0 / 60.0;
        Hold(g, Steer.RightKey, 12);
        // 12 frames of 1/60 s at 0.55 screen widths a second, and 0.06 of offset per pixel of a finger.
        float pixels = 12f / 60f * SteeringKeys.ScreenWidthsPerSecond * 1080f;
        // Twelve frames give 0.2 s × 0.55 × 1080 = 118.8 pixels, which is an offset of 7.128.
        Assert.Equal(pixels * 0.02f * 3f, g.Follower.motion.offset.X, 3);
    }

    // Each row: frames per second; twelve small finger moves, one per frame, all reach the runner.
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(50)]
    [InlineData(30)]
    public void Every_finger_move_is_applied_at_any_frame_rate(int fps)
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.frameSeconds = 1.0 / fps;
        var camera = g.Camera.localPosition.X;
        var at = GameSceneHost.Middle;
        g.Host.Press(at);
        for (int i = 1; i <= 12; i++) g.Host.MoveTo(at + new Vector2(5f * i, 0f));
        g.Host.Release();
        // The moves are applied in fixed steps of 0.02 s, so at 144 frames a second several frames
        // can pass without one. Three more frames last 20.8 ms there, long enough for another step
        // to pick up what is left.
        g.Host.Step(3);
        Assert.Equal(12 * 5f * 0.06f, g.Follower.motion.offset.X, 3);
        // The camera shifts by 0.15 of the runner's move and the other way: 60 pixels move the
        // runner by 3.6 and the camera by -0.54.
        Assert.Equal(camera - 12 * 5f * 0.06f * 0.15f, g.Camera.localPosition.X, 3);
    }

    [Fact]
    public void Before_the_run_starts_the_side_keys_move_the_focus_and_never_steer()
    {
        var g = new GameSceneHost();
        g.Host.PressKey(Key.Tab);
        var first = g.World.UI.focused;
        Assert.NotNull(first);
        g.Host.PressKey(Key.Right);
        // The key is pressed once and then held, since a press and a long hold could each start
        // the run or steer by mistake.
        Hold(g, Steer.RightKey, 30);
        Assert.Equal(0f, g.Follower.motion.offset.X);
        Assert.False(g.Runner.isStartTouched);
    }

    [Fact]
    public void Nothing_steers_while_the_game_is_paused_and_nothing_is_saved_up_for_later()
    {
        var g = Running();
        g.Host.PressKey(Key.Escape);
        Assert.Equal(0f, g.World.Time.timeScale);
        Hold(g, Steer.RightKey, 30);
        var at = GameSceneHost.Middle;
        g.Host.Drag(at, at + new Vector2(300f, 0f), 10);
        g.Host.PressKey(Key.Escape);
        Assert.Equal(1f, g.World.Time.timeScale);
        g.Host.Step(5);
        // Had the drag been stored during the pause, its 300 pixels would now show as an offset of
        // 18.
        Assert.Equal(0f, g.Follower.motion.offset.X);
    }
}
