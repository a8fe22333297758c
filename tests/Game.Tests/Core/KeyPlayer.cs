using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public enum Device { Keyboard, Gamepad }

/// <summary>A player with only a keyboard or only a gamepad: walks the focus to a button and presses it, backs out, pauses.</summary>
sealed class KeyPlayer(HeadlessHost host, Device device)
{
    public UIEventSystem UI => host.World.UI;

    public string? Focused => UI.focusVisible ? UI.focused?.name : null;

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
        else host.PressPad(GamepadButton.A);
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
            if (device == Device.Keyboard) { host.PressKey(Key.Tab); continue; }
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
        if (device == Device.Keyboard) host.PressKey(Key.Escape);
        else host.PressPad(GamepadButton.B);
    }

    /// <summary>Esc with nothing to close, or Start.</summary>
    public void Pause()
    {
        if (device == Device.Keyboard) host.PressKey(Key.Escape);
        else host.PressPad(GamepadButton.Start);
    }

    /// <summary>The focus on the open middle of the hub and Space or A: the tap that starts a run.</summary>
    public void TapToStart()
    {
        Walk("TapToStart");
        if (device == Device.Keyboard) host.PressKey(Key.Space);
        else host.PressPad(GamepadButton.A);
    }

    /// <summary>Left or right held (arrow key or stick) for some frames.</summary>
    public void SteerRight(int frames)
    {
        if (device == Device.Keyboard) host.HoldKey(Key.Right, frames);
        else host.HoldStick(GamepadAxis.LeftX, 1f, frames);
        host.Step();
    }
}
