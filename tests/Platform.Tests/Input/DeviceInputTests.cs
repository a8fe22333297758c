/*
 * Covers keyboard and gamepad state as InputState reports it through a HeadlessHost. Tests feed
 * raw changes, call Step to run a frame, then read the held, down and up queries. The down and up
 * answers are true for a single frame, so the number of Steps between feeding and reading matters.
 * Disconnecting the pad and cancelling all input must both release what was held.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Input;

public class DeviceInputTests
{
    static (HeadlessHost h, InputState i) Host()
    {
        var h = new HeadlessHost();
        return (h, h.Input);
    }

    [Fact]
    public void A_key_reads_down_held_and_up_over_its_frames()
    {
        var (h, i) = Host();
        i.FeedKey(Key.Space, true);
        h.Step();
        // The tuples read held, down, up: the press frame is both held and down, the next only
        // held, the release frame only up.
        Assert.Equal((true, true, false), (i.GetKey(Key.Space), i.GetKeyDown(Key.Space), i.GetKeyUp(Key.Space)));
        Assert.True(i.anyDeviceButtonDown);
        h.Step();
        Assert.Equal((true, false, false), (i.GetKey(Key.Space), i.GetKeyDown(Key.Space), i.GetKeyUp(Key.Space)));
        i.FeedKey(Key.Space, false);
        h.Step();
        Assert.Equal((false, false, true), (i.GetKey(Key.Space), i.GetKeyDown(Key.Space), i.GetKeyUp(Key.Space)));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_counts_once()
    {
        var (h, i) = Host();
        i.FeedKey(Key.Enter, true);
        // Both changes arrive before a frame runs. The press must still be seen for one frame,
        // with the release showing by the following one.
        i.FeedKey(Key.Enter, false);
        h.Step();
        Assert.True(i.GetKeyDown(Key.Enter));
        h.Step();
        Assert.False(i.GetKey(Key.Enter));
        Assert.False(i.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void Pulling_the_pad_out_lets_go_of_its_buttons_and_sticks()
    {
        var (h, i) = Host();
        h.ConnectGamepad(true, "Pad One");
        // Checked without a Step by the test, so connecting must be visible as soon as the call
        // returns.
        Assert.True(i.gamepadChanged);
        Assert.Equal((true, "Pad One"), (i.gamepadConnected, i.gamepadName));
        i.FeedGamepadButton(GamepadButton.A, true);
        i.FeedGamepadAxis(GamepadAxis.LeftX, 0.9f);
        h.Step();
        Assert.True(i.GetGamepadButtonDown(GamepadButton.A));
        Assert.Equal(0.9f, i.GetGamepadAxis(GamepadAxis.LeftX));
        h.ConnectGamepad(false);
        // Pulling the pad out clears the held button and sets the axis back to 0, again with no
        // Step in the test.
        Assert.Equal((false, false, 0f), (i.gamepadConnected, i.GetGamepadButton(GamepadButton.A), i.GetGamepadAxis(GamepadAxis.LeftX)));
        // Plugged in again, nothing is held from before.
        h.ConnectGamepad(true);
        Assert.False(i.GetGamepadButton(GamepadButton.A));
    }

    [Theory]
    [InlineData(2.5f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-0.3f, -0.3f)]
    public void Stick_values_are_kept_within_the_sticks_range(float fed, float read)
    {
        var (h, i) = Host();
        // Finite values are clamped to -1..1, so 2.5 reads 1. NaN and infinity read 0 rather than
        // an end of the range, so a broken reading does not push the stick fully over.
        i.FeedGamepadAxis(GamepadAxis.LeftY, fed);
        h.Step();
        Assert.Equal(read, i.GetGamepadAxis(GamepadAxis.LeftY));
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_so_none_stays_stuck()
    {
        var (h, i) = Host();
        i.FeedKey(Key.Right, true);
        i.FeedGamepadButton(GamepadButton.DpadLeft, true);
        h.Step();
        // No release is fed for either one; the cancel alone has to let go of both the key and the
        // pad button.
        i.CancelAll();
        h.Step();
        Assert.False(i.GetKey(Key.Right));
        Assert.False(i.GetGamepadButton(GamepadButton.DpadLeft));
    }
}
