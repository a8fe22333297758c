using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>Remapped: a keyboard with every action on another key (<see cref="KeyPlayer.Remap"/>).</summary>
public enum Device { Keyboard, Gamepad, Remapped }

/// <summary>A player with only a keyboard or only a gamepad: walks the focus to a button and presses it, backs out, pauses.</summary>
sealed class KeyPlayer(HeadlessHost host, Device device)
{
    public UIEventSystem UI => host.World.UI;

    public string? Focused => UI.focusVisible ? UI.focused?.name : null;

    bool Keys => device != Device.Gamepad;
    Key KeyFor(InputAction action) => InputBindings.Of(host.World).KeyOf(action).Key;

    /// <summary>Every action on a key of its own, away from the defaults.</summary>
    public static void Remap(InputBindings keys)
    {
        (InputAction action, Key key)[] map =
        [
            (InputAction.SteerLeft, Key.Z), (InputAction.SteerRight, Key.X), (InputAction.Confirm, Key.K), (InputAction.Back, Key.Q),
            (InputAction.Pause, Key.M), (InputAction.FocusNext, Key.J), (InputAction.FocusPrevious, Key.H),
        ];
        foreach (var (action, key) in map) Assert.Null(keys.TrySetKey(action, new KeyChord(key)));
    }

    /// <summary>Moves the focus to the named control the way this device can, then presses it.</summary>
    public void Press(string name)
    {
        Walk(name);
        Submit();
    }

    /// <summary>Moves the focus to this object, then presses Enter or A.</summary>
    public void Press(GameObject target)
    {
        Walk(target);
        Submit();
    }

    /// <summary>Enter or A on what has the focus.</summary>
    public void Submit()
    {
        if (device == Device.Keyboard) host.PressKey(Key.Enter);
        else if (device == Device.Remapped) host.PressKey(KeyFor(InputAction.Confirm));
        else host.PressPad(InputBindings.Of(host.World).PadOf(InputAction.Confirm));
    }

    public void Walk(string name)
    {
        var target = host.World.Find(name);
        Assert.True(target != null, $"\"{name}\" is not on the screen");
        Walk(target);
    }

    /// <summary>Moves the focus to this object: Tab on a keyboard, the d-pad towards it on a pad.</summary>
    public void Walk(GameObject target)
    {
        string name = target.name;
        bool There() => UI.focusVisible && UI.focused?.gameObject == target;
        for (int i = 0; i < 80 && !There(); i++)
        {
            if (Keys) { host.PressKey(KeyFor(InputAction.FocusNext)); continue; }
            if (UI.focused == null || !UI.focusVisible) { host.PressPad(GamepadButton.DpadDown); continue; }
            var from = Canvas.RectTransformOf(UI.focused.gameObject).GetScreenRect().center;
            var to = Canvas.RectTransformOf(target).GetScreenRect().center;
            var d = to - from;
            var before = UI.focused;
            bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            Pad(horizontal ? (d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft) : (d.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown));
            if (UI.focused == before)
                Pad(!horizontal ? (d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft) : (d.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown));
        }
        Assert.True(There(), $"the focus never reached \"{name}\" (it is on \"{Focused}\"); reachable: {string.Join(", ", UI.FocusCandidates().Select(c => c.name))}");
    }

    void Pad(GamepadButton b) => host.PressPad(b);

    /// <summary>Esc or B.</summary>
    public void Back()
    {
        if (Keys) host.PressKey(KeyFor(InputAction.Back));
        else host.PressPad(GamepadButton.B);
    }

    /// <summary>Esc with nothing to close, the pause key when remapped, or Start.</summary>
    public void Pause()
    {
        if (device == Device.Keyboard) host.PressKey(Key.Escape);
        else if (device == Device.Remapped) host.PressKey(KeyFor(InputAction.Pause));
        else host.PressPad(GamepadButton.Start);
    }

    /// <summary>The focus on the open middle of the hub and Space or A: the tap that starts a run.</summary>
    public void TapToStart()
    {
        Walk("TapToStart");
        if (Keys) host.PressKey(KeyFor(InputAction.Confirm));
        else host.PressPad(GamepadButton.A);
    }

    /// <summary>Left or right held (arrow key or stick) for some frames.</summary>
    public void SteerRight(int frames)
    {
        if (Keys) host.HoldKey(KeyFor(InputAction.SteerRight), frames);
        else host.HoldStick(GamepadAxis.LeftX, 1f, frames);
        host.Step();
    }
}
