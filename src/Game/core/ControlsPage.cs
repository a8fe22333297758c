using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The pause panel's Controls page: each action's key and pad button, one press away from another. Pressing a key
/// button waits for the next key (Esc gives up), a pad button for the next pad button (or gives up after a few
/// seconds, or on any key); a key or button another action holds is refused with a word. Kept in the settings.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public const float WaitSeconds = 5f;
    public const string Waiting = "Press a key";
    public const string WaitingPad = "Press a button";

    public sealed class Row
    {
        public InputAction action;
        public Text? key;
        public Text? pad;
    }

    public readonly List<Row> rows = new();
    public Text? message;

    InputAction? _forKey, _forPad;
    float _waited;
    /// <summary>The press that opened the wait (Enter, A) is not the one chosen.</summary>
    int _fromFrame;

    public bool IsWaiting => _forKey != null || _forPad != null;

    protected override void OnEnable()
    {
        Stop();
        if (message != null) message.text = "";
        Refresh();
    }

    protected override void OnDisable() => Stop();

    public void ChooseKey(InputAction action)
    {
        if (IsWaiting) return;
        _forKey = action;
        Begin(Waiting + " for " + InputBindings.ActionName(action) + " (Esc: keep)");
    }

    public void ChoosePad(InputAction action)
    {
        if (IsWaiting) return;
        _forPad = action;
        Begin(WaitingPad + " for " + InputBindings.ActionName(action));
    }

    void Begin(string what)
    {
        _waited = 0f;
        _fromFrame = Time.frameCount;
        World.UI.keysCaptured = true;
        if (message != null) message.text = what;
        Refresh();
    }

    void Stop()
    {
        _forKey = _forPad = null;
        if (!IsDestroyed) World.UI.keysCaptured = false;
    }

    public void ResetToDefaults()
    {
        Stop();
        InputBindings.Of(World).ResetToDefaults();
        if (message != null) message.text = "Controls reset to defaults";
        Refresh();
    }

    protected override void Update()
    {
        if (!IsWaiting || Time.frameCount == _fromFrame) return;
        var input = Input;
        var keys = InputBindings.Of(World);
        // Unscaled: the pause panel holds game time.
        _waited += Time.unscaledDeltaTime;
        if (_forKey is { } action)
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key is Key.None or Key.LeftShift or Key.RightShift || !input.GetKeyDown(key)) continue;
                if (key == Key.Escape && keys.KeyOf(action).Key != Key.Escape) { Done("Kept " + keys.KeyOf(action)); return; }
                bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
                var chord = new KeyChord(key, shift);
                Done(keys.TrySetKey(action, chord) is { } why ? why : $"{InputBindings.ActionName(action)}: {chord}");
                return;
            }
            if (_waited > WaitSeconds * 2) Done("Kept " + keys.KeyOf(action));
        }
        else if (_forPad is { } padAction)
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (!input.GetGamepadButtonDown(button)) continue;
                Done(keys.TrySetPad(padAction, button) is { } why ? why : $"{InputBindings.ActionName(padAction)}: {InputBindings.PadName(button)}");
                return;
            }
            if (_waited > WaitSeconds || input.anyDeviceButtonDown) Done("Kept " + InputBindings.PadName(keys.PadOf(padAction)));
        }
    }

    void Done(string what)
    {
        // The navigation ran before this and was held; next frame the press is no longer new, so it does nothing more.
        Stop();
        if (message != null) message.text = what;
        Log.Info("Controls: " + what);
        Refresh();
    }

    public void Refresh()
    {
        var keys = InputBindings.Of(World);
        foreach (var row in rows)
        {
            if (row.key != null) row.key.text = _forKey == row.action ? "..." : keys.KeyOf(row.action).ToString();
            if (row.pad != null) row.pad.text = _forPad == row.action ? "..." : InputPrompt.Glyph(keys.PadOf(row.action));
        }
    }
}
