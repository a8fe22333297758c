/*
 * Turns the device state polled from raylib into calls on an InputState. Feed reports the fixed
 * keys, then those of ChoosableKeys, then Enter, and ends with FeedGamepad. The pad in use is
 * remembered between calls, so one pad stays chosen until it is unplugged, and a replacement is
 * looked for in the same call that notices the loss.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>Reads the keyboard and the first plugged-in gamepad from raylib into a world's input, once per frame.</summary>
internal sealed class DeviceFeed
{
    static readonly (Key key, KeyboardKey rl)[] Keys =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.F11, KeyboardKey.F11),
    ];

    static readonly (GamepadButton button, Raylib_cs.GamepadButton rl)[] Buttons =
    [
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];

    static readonly (GamepadAxis axis, Raylib_cs.GamepadAxis rl)[] Axes =
    [
        (GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
    ];

    const int MaxPads = 4;

    readonly GameLog _log;
    /// <summary>
    /// Raylib's slot number of the pad in use, or -1 for none. The name is set along with it and is
    /// not cleared on a disconnect.
    /// </summary>
    int _pad = -1;
    string _padName = "";

    public DeviceFeed(GameLog log) => _log = log;

    public void Feed(InputState input)
    {
        foreach (var (key, rl) in Keys) input.FeedKey(key, IsKeyDown(rl) || IsKeyPressed(rl));
        foreach (var (key, rl) in ChoosableKeys.Table) input.FeedKey(key, IsKeyDown(rl) || IsKeyPressed(rl));
        // Both Enter keys feed one engine key, so they are joined in a single call; two calls
        // could report opposite states for it in the same frame.
        input.FeedKey(Key.Enter, IsKeyDown(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter));
        FeedGamepad(input);
    }

    void FeedGamepad(InputState input)
    {
        // Plugging a pad in or pulling it out is noticed here, each frame.
        if (_pad >= 0 && !IsGamepadAvailable(_pad))
        {
            _log.Info("Gamepad disconnected");
            _pad = -1;
        }
        // The lowest available slot wins, but only while no pad is held, so plugging in another
        // never displaces the current one.
        if (_pad < 0)
        {
            for (int i = 0; i < MaxPads; i++)
            {
                if (!IsGamepadAvailable(i)) continue;
                _pad = i;
                _padName = PadName(i);
                _log.Info($"Gamepad connected: {_padName}");
                break;
            }
        }
        // With no pad only the missing connection is reported; the reads below need a valid slot.
        if (_pad < 0) { input.FeedGamepadConnected(false); return; }
        input.FeedGamepadConnected(true, _padName);
        foreach (var (button, rl) in Buttons) input.FeedGamepadButton(button, IsGamepadButtonDown(_pad, rl) || IsGamepadButtonPressed(_pad, rl));
        foreach (var (axis, rl) in Axes) input.FeedGamepadAxis(axis, GetGamepadAxisMovement(_pad, rl));
    }

    /// <summary>
    /// Raylib returns a pointer to a C string, copied here into a managed one; a null pointer in
    /// slot 0 gives "pad 0".
    /// </summary>
    static unsafe string PadName(int pad)
    {
        var p = GetGamepadName(pad);
        return p == null ? $"pad {pad}" : new string(p);
    }
}
