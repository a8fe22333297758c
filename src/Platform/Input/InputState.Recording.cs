using System.Numerics;

namespace CardRunner.Platform;

// The feed boundary as values: every feed call is seen by the listener, and a replay feeds the same calls back.
public sealed partial class InputState
{
    bool _locked;
    bool _applying;
    bool? _pendingFocus;

    /// <summary>Sees every feed call and every frame start (a recorder); null when nobody listens.</summary>
    public IInputListener? Listener { get; set; }

    /// <summary>While set, only <see cref="Apply"/> feeds: a replay owns the input, and players inside the game
    /// (the autoplayer) or the window cannot add to it.</summary>
    public bool FeedLocked { get => _locked; set => _locked = value; }

    /// <summary>The window gained (true) or lost focus; the world applies it at the start of the next frame.</summary>
    public void FeedFocus(bool focused)
    {
        if (!Accept(new InputEvent(InputEventKind.Focus, Down: focused))) return;
        _pendingFocus = focused;
    }

    /// <summary>A focus change fed since the last frame, taken once.</summary>
    internal bool TakeFocusChange(out bool focused)
    {
        focused = _pendingFocus ?? true;
        bool had = _pendingFocus.HasValue;
        _pendingFocus = null;
        return had;
    }

    /// <summary>Feeds one recorded call, past the lock.</summary>
    public void Apply(in InputEvent e)
    {
        _applying = true;
        try
        {
            switch (e.Kind)
            {
                case InputEventKind.ScreenSize: SetScreenSize((int)e.X, (int)e.Y); break;
                case InputEventKind.Pointer: FeedPointer(new Vector2(e.X, e.Y), e.Down); break;
                case InputEventKind.PointerPosition: FeedPointerPosition(new Vector2(e.X, e.Y)); break;
                case InputEventKind.MouseButton: FeedMouseButton(e.I, e.Down); break;
                case InputEventKind.Scroll: FeedScroll(e.X); break;
                case InputEventKind.Touches: FeedTouches((e.Points ?? []).Select(p => (p.Id, p.Position, p.Down))); break;
                case InputEventKind.CancelAll: CancelAll(); break;
                case InputEventKind.Focus: FeedFocus(e.Down); break;
                case InputEventKind.Key: FeedKey((Key)e.I, e.Down); break;
                case InputEventKind.GamepadConnected: FeedGamepadConnected(e.Down, e.Text ?? ""); break;
                case InputEventKind.GamepadButton: FeedGamepadButton((GamepadButton)e.I, e.Down); break;
                case InputEventKind.GamepadAxis: FeedGamepadAxis((GamepadAxis)e.I, e.X); break;
            }
        }
        finally { _applying = false; }
    }

    /// <summary>False when the feed is locked and this call is not a replayed one; otherwise tells the listener.</summary>
    bool Accept(in InputEvent e)
    {
        if (_locked && !_applying) return false;
        Listener?.Fed(e);
        return true;
    }

    bool Accepting => !_locked || _applying;
}
