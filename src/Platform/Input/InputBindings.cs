namespace CardRunner.Platform;

/// <summary>What the player does with a key or a pad button, whichever they chose for it.</summary>
public enum InputAction
{
    SteerLeft, SteerRight, Confirm, Back, Pause, FocusNext, FocusPrevious,
}

/// <summary>A key, with Shift held or not (Shift+Tab moves the focus back).</summary>
public readonly record struct KeyChord(Key Key, bool Shift = false)
{
    public override string ToString() => (Shift ? "Shift+" : "") + InputBindings.KeyName(Key);
}

/// <summary>
/// The key and the pad button of each action. Enter always confirms, Up and Down always move the focus and the left
/// stick always steers and moves the focus, beside what is chosen here; A and D also steer while no action has them.
/// A key or button is given to one action at most: <see cref="TrySetKey"/> refuses one another action holds.
/// </summary>
public sealed class InputBindings
{
    public static readonly IReadOnlyList<InputAction> Actions = Enum.GetValues<InputAction>();

    readonly KeyChord[] _keys = new KeyChord[Actions.Count];
    readonly GamepadButton[] _pads = new GamepadButton[Actions.Count];

    /// <summary>Keys no action may take: they keep their fixed use.</summary>
    public static readonly IReadOnlySet<Key> FixedKeys = new HashSet<Key> { Key.Enter, Key.Up, Key.Down, Key.F11, Key.LeftShift, Key.RightShift, Key.None };

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any change.</summary>
    public event Action? Changed;

    public KeyChord KeyOf(InputAction action) => _keys[(int)action];
    public GamepadButton PadOf(InputAction action) => _pads[(int)action];

    public static KeyChord DefaultKey(InputAction action) => action switch
    {
        InputAction.SteerLeft => new(Key.Left),
        InputAction.SteerRight => new(Key.Right),
        InputAction.Confirm => new(Key.Space),
        InputAction.Back => new(Key.Escape),
        InputAction.Pause => new(Key.P),
        InputAction.FocusNext => new(Key.Tab),
        InputAction.FocusPrevious => new(Key.Tab, Shift: true),
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    public static GamepadButton DefaultPad(InputAction action) => action switch
    {
        InputAction.SteerLeft => GamepadButton.DpadLeft,
        InputAction.SteerRight => GamepadButton.DpadRight,
        InputAction.Confirm => GamepadButton.A,
        InputAction.Back => GamepadButton.B,
        InputAction.Pause => GamepadButton.Start,
        InputAction.FocusNext => GamepadButton.RightShoulder,
        InputAction.FocusPrevious => GamepadButton.LeftShoulder,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    public bool IsDefault => Actions.All(a => KeyOf(a) == DefaultKey(a) && PadOf(a) == DefaultPad(a));

    public void ResetToDefaults()
    {
        bool changed = false;
        foreach (var a in Actions)
        {
            changed |= _keys[(int)a] != DefaultKey(a) || _pads[(int)a] != DefaultPad(a);
            _keys[(int)a] = DefaultKey(a);
            _pads[(int)a] = DefaultPad(a);
        }
        if (changed) Changed?.Invoke();
    }

    /// <summary>Gives the action a key; null when done, else why not (the key is fixed, or another action has it).</summary>
    public string? TrySetKey(InputAction action, KeyChord chord)
    {
        if (WhyNotKey(action, chord) is { } why) return why;
        if (_keys[(int)action] == chord) return null;
        _keys[(int)action] = chord;
        Changed?.Invoke();
        return null;
    }

    public string? WhyNotKey(InputAction action, KeyChord chord)
    {
        if (FixedKeys.Contains(chord.Key)) return $"{KeyName(chord.Key)} cannot be changed";
        foreach (var other in Actions)
            if (other != action && _keys[(int)other] == chord) return $"{chord} is already {ActionName(other)}";
        return null;
    }

    public string? TrySetPad(InputAction action, GamepadButton button)
    {
        foreach (var other in Actions)
            if (other != action && _pads[(int)other] == button) return $"{PadName(button)} is already {ActionName(other)}";
        if (_pads[(int)action] == button) return null;
        _pads[(int)action] = button;
        Changed?.Invoke();
        return null;
    }

    /// <summary>
    /// The defaults with the given actions changed, all at once (a settings file names them in any order); null when
    /// done, else what is wrong, and nothing is changed.
    /// </summary>
    public string? TryReplace(IReadOnlyDictionary<InputAction, KeyChord> keys, IReadOnlyDictionary<InputAction, GamepadButton> pads)
    {
        var k = Actions.Select(a => keys.TryGetValue(a, out var c) ? c : DefaultKey(a)).ToArray();
        var p = Actions.Select(a => pads.TryGetValue(a, out var b) ? b : DefaultPad(a)).ToArray();
        foreach (var a in Actions)
        {
            if (FixedKeys.Contains(k[(int)a].Key)) return $"{KeyName(k[(int)a].Key)} cannot be changed";
            foreach (var other in Actions)
            {
                if (other >= a) break;
                if (k[(int)other] == k[(int)a]) return $"{k[(int)a]} is both {ActionName(other)} and {ActionName(a)}";
                if (p[(int)other] == p[(int)a]) return $"{PadName(p[(int)a])} is both {ActionName(other)} and {ActionName(a)}";
            }
        }
        bool changed = !k.SequenceEqual(_keys) || !p.SequenceEqual(_pads);
        k.CopyTo(_keys, 0);
        p.CopyTo(_pads, 0);
        if (changed) Changed?.Invoke();
        return null;
    }

    /// <summary>True when the key does not belong to any action (A and D steer only then).</summary>
    public bool IsFree(Key key)
    {
        // Read while steering, every frame: a loop, not a query that allocates.
        foreach (var k in _keys)
            if (k.Key == key) return false;
        return true;
    }

    // ---------- reading the devices ----------

    /// <summary>The action's key (with Shift as chosen) or pad button is held.</summary>
    public bool Held(InputState input, InputAction action)
    {
        var chord = _keys[(int)action];
        return input.GetKey(chord.Key) && ShiftMatches(input, chord) || input.GetGamepadButton(_pads[(int)action]);
    }

    /// <summary>The action's key (with Shift as chosen) or pad button went down this frame.</summary>
    public bool Pressed(InputState input, InputAction action)
    {
        var chord = _keys[(int)action];
        return input.GetKeyDown(chord.Key) && ShiftMatches(input, chord) || input.GetGamepadButtonDown(_pads[(int)action]);
    }

    bool ShiftMatches(InputState input, KeyChord chord)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // A chord with Shift needs it; a key chosen alone works with or without, unless the same key with Shift is
        // another action's (Tab and Shift+Tab).
        return chord.Shift ? shift : !shift || Array.IndexOf(_keys, chord with { Shift = true }) < 0;
    }

    // ---------- names ----------

    public static string ActionName(InputAction action) => action switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back",
        InputAction.Pause => "Pause",
        InputAction.FocusNext => "Next control",
        InputAction.FocusPrevious => "Previous control",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Right Alt",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>The button as the pad's own print shows it (Xbox-style letters).</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "View",
        GamepadButton.Start => "Menu",
        _ => button.ToString(),
    };

    // ---------- per world ----------

    /// <summary>The world's controls: the player's settings' own.</summary>
    public static InputBindings Of(World world) => GameSettings.For(world).keys;
}
