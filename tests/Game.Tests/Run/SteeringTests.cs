/*
 * Pins down how finger moves steer a running stage: how far the runner, its roll and the camera
 * move, where the bounds cut in, and which states block steering or movement. Running starts the
 * run, sets frames of 0.02 s and then writes the wanted offset straight into the follower. After
 * that each test drags, taps or places fingers and reads the follower and the camera. Moving
 * forward and steering are separate, so being stuck stops only the first and StopInput only the
 * second, while Move_End stops both.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

public class SteeringTests
{
    static readonly Vector2 A = GameSceneHost.Middle;

    /// <summary>A running stage with one fixed step per frame, so each finger move is one steering step.</summary>
    static GameSceneHost Running(float offset = 0f)
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.frameSeconds = 0.02;
        g.Host.Step();
        // This write skips the steering bounds, which is what lets a test begin from 25, outside
        // them.
        g.Follower.motion.offset = new Vector2(offset, 0f);
        return g;
    }

    // Each row: offset before, finger move in pixels, offset after, camera x change.
    // A move of dx pixels in one 0.02 s step changes the offset by 0.06 dx.
    [Theory]
    [InlineData(0f, 10f, 0.6f, -0.09f)]
    [InlineData(5f, -50f, 2f, 0.45f)]
    [InlineData(17.9f, 8.33f, 18.0f, 0f)]
    [InlineData(17.9f, 10f, 18.0f, 0f)]
    [InlineData(-17.5f, -10f, -17.5f, 0f)]
    [InlineData(-17.0f, -100f, -17.5f, 0f)]
    [InlineData(18.0f, 10f, 18.0f, 0f)]
    public void Dragging_moves_the_runner_within_its_bounds(float before, float dx, float after, float cameraMove)
    {
        // For example, -50 pixels from 5 is a change of -3, giving 2. From 17.9, 10 pixels would
        // give 18.5, which is cut to 18.
        var g = Running(before);
        var camStart = g.Camera.localPosition;
        g.Host.Press(A);
        g.Host.MoveTo(A + new Vector2(dx, 0f));

        Assert.Equal(after, g.Follower.motion.offset.X, 4);
        // The camera follows only a move that is not cut off. From 17.9 to 18.0 the runner still
        // gains 0.1, yet the camera stays where it was.
        Assert.Equal(camStart.X + cameraMove, g.Camera.localPosition.X, 4);
        Assert.Equal(camStart.Y, g.Camera.localPosition.Y, 4);
        Assert.Equal(-after, g.Follower.motion.rotationOffset.Z, 4);
        Assert.Equal((0f, 0f), (g.Follower.motion.rotationOffset.X, g.Follower.motion.rotationOffset.Y));
        // The camera rolls with the offset and keeps its pitch.
        var e = g.Camera.localEulerAngles;
        // Camera and runner roll in opposite directions, the camera by the offset and the runner
        // by its negative. NormalizeAngle puts a negative offset into the range the camera's
        // angles are read in.
        Assert.Equal(Mathf.NormalizeAngle(after), e.Z, 2);
        Assert.Equal(RunnerBuilder.CameraPitch, e.X, 2);
    }

    [Fact]
    public void Exact_bound_at_the_right_is_eighteen_not_seventeen_and_a_half()
    {
        Assert.Equal(-17.5f, Player.leftBound);
        Assert.Equal(18.0f, Player.rightBound);
        var g = Running();
        // The runner's own left and right start out equal to the constants.
        Assert.Equal((-17.5f, 18.0f), (g.Runner.left, g.Runner.right));
    }

    [Fact]
    public void Vertical_finger_moves_do_not_steer()
    {
        var g = Running(3f);
        g.Host.Press(A);
        g.Host.MoveTo(A + new Vector2(0f, 200f));
        Assert.Equal(3f, g.Follower.motion.offset.X);
        // The vertical part is still measured, with its sign turned round: 200 pixels give -12 in
        // movePos, and none of it reaches the offset.
        Assert.Equal(-200f * 0.02f * 3f, g.Runner.movePos.Y, 3);
    }

    [Fact]
    public void A_tap_never_steers()
    {
        var g = Running(2f);
        var cam = g.Camera.localPosition;
        g.Host.Tap(A);
        // The second tap lands 300 pixels away; if the gap between taps counted as a drag, it
        // would add up to 18 units.
        g.Host.Tap(A + new Vector2(300f, 0f));
        g.Host.Step(5);
        Assert.Equal(2f, g.Follower.motion.offset.X);
        Assert.Equal(cam, g.Camera.localPosition);
    }

    [Fact]
    public void Offset_outside_the_bounds_is_never_steered_again()
    {
        var g = Running(25f);
        // The drag is worth -18 and would bring the offset back to 7, but a start outside the
        // bounds blocks steering altogether. Code that sets the offset itself must therefore keep
        // it within the bounds, or the player loses control.
        g.Host.Drag(A, A - new Vector2(300f, 0f), 10);
        Assert.Equal(25f, g.Follower.motion.offset.X);
    }

    [Fact]
    public void Stopped_input_keeps_the_runner_going_but_not_steering()
    {
        var g = Running(1f);
        g.Runner.StopInput();
        float before = g.Follower.distance;
        g.Host.Drag(A, A + new Vector2(300f, 0f), 10);
        Assert.Equal(1f, g.Follower.motion.offset.X);
        Assert.True(g.Follower.distance > before + 10f);
    }

    [Fact]
    public void Stuck_runner_stands_still_but_can_still_be_steered()
    {
        var g = Running();
        g.Runner.IsStuck = true;
        // One frame lets the flag take effect before the distance is noted, so the later
        // comparison can be exact.
        g.Host.Step();
        float at = g.Follower.distance;
        g.Host.Drag(A, A + new Vector2(100f, 0f), 5);
        Assert.Equal(at, g.Follower.distance);
        Assert.Equal(0f, g.Follower.followSpeed);
        Assert.True(g.Follower.motion.offset.X > 1f);
    }

    [Fact]
    public void Stopped_runner_neither_moves_nor_steers()
    {
        var g = Running();
        g.Runner.Move_End();
        Assert.Contains("멈춰", g.World.Log.Texts);
        // As with the stuck runner, the distance is read only after a frame in which the stop has
        // been applied.
        g.Host.Step();
        float at = g.Follower.distance;
        g.Host.Drag(A, A + new Vector2(100f, 0f), 5);
        Assert.Equal(at, g.Follower.distance);
        Assert.Equal(0f, g.Follower.motion.offset.X);
        g.Runner.Move_Start();
        Assert.Contains("시작", g.World.Log.Texts);
        g.Host.Step(3);
        Assert.True(g.Follower.distance > at);
    }

    [Fact]
    public void Only_the_first_of_two_fingers_steers()
    {
        var g = Running();
        var B = A + new Vector2(0f, -400f);
        g.Host.Touches((0, A, true), (1, B, true));
        // Only the second finger moves here, by 200 pixels, which would be 12 units if it steered.
        g.Host.Touches((0, A, true), (1, B + new Vector2(200f, 0f), true));
        Assert.Equal(0f, g.Follower.motion.offset.X);
        // The second finger now rests while the first moves 10 pixels, so the 0.6 can come only
        // from the first.
        g.Host.Touches((0, A + new Vector2(10f, 0f), true), (1, B + new Vector2(200f, 0f), true));
        Assert.Equal(0.6f, g.Follower.motion.offset.X, 4);
    }

    [Fact]
    public void Runner_waits_for_the_track_before_anything_else()
    {
        var g = new GameSceneHost();
        // Take the track away and start over: the runner neither moves nor steers without one.
        g.Game.spline = null;
        // Both references are cleared, the manager's and the follower's, so that neither still
        // holds a track when the run is started.
        g.Follower.spline = null;
        g.Runner.StartTouch();
        g.Host.frameSeconds = 0.02;
        g.Host.Drag(A, A + new Vector2(100f, 0f), 5);
        Assert.Equal(0f, g.Follower.motion.offset.X);
        Assert.Equal(0f, g.Follower.distance);
    }
}
