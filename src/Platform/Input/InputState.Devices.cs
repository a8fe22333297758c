namespace CardRunner.Platform;

/// <summary>
/// Keyboard and gamepad, fed as raw state like the pointer: a backend or a script says which keys and pad buttons
/// are down and where the sticks are before each frame; the frame then reads held, pressed and released.
/// A key pressed and released between two frames still shows as pressed for one frame.
/// </summary>
public sealed partial class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    readonly bool[] _rawKey = new bool[KeyCount];
    readonly bool[] _keyPressedSinceFrame = new bool[KeyCount];
    readonly bool[] _key = new bool[KeyCount];
    readonly bool[] _keyPrev = new bool[KeyCount];

    readonly bool[] _rawPad = new bool[PadButtonCount];
    readonly bool[] _padPressedSinceFrame = new bool[PadButtonCount];
    readonly bool[] _pad = new bool[PadButtonCount];
    readonly bool[] _padPrev = new bool[PadButtonCount];
    readonly float[] _rawAxis = new float[AxisCount];
    readonly float[] _axis = new float[AxisCount];
    bool _rawPadConnected;
    string _rawPadName = "";

    // ---------- feed side ----------

    public void FeedKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (!Accept(new InputEvent(InputEventKind.Key, I: k, Down: down))) return;
        _rawKey[k] = down;
        if (down) _keyPressedSinceFrame[k] = true;
    }

    /// <summary>Whether a pad is plugged in, and its name; unplugging lets go of all its buttons and sticks.</summary>
    public void FeedGamepadConnected(bool connected, string name = "")
    {
        if (!Accept(new InputEvent(InputEventKind.GamepadConnected, Down: connected, Text: connected ? name : ""))) return;
        _rawPadConnected = connected;
        _rawPadName = connected ? name : "";
        if (connected) return;
        Array.Clear(_rawPad);
        Array.Clear(_rawAxis);
    }

    public void FeedGamepadButton(GamepadButton button, bool down)
    {
        int b = (int)button;
        if (b < 0 || b >= PadButtonCount) return;
        if (!Accept(new InputEvent(InputEventKind.GamepadButton, I: b, Down: down))) return;
        _rawPad[b] = down;
        if (down) _padPressedSinceFrame[b] = true;
    }

    /// <summary>A stick position from -1 to 1 (clamped; not a number counts as centred).</summary>
    public void FeedGamepadAxis(GamepadAxis axis, float value)
    {
        int a = (int)axis;
        if (a < 0 || a >= AxisCount) return;
        float v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (!Accept(new InputEvent(InputEventKind.GamepadAxis, v, I: a))) return;
        _rawAxis[a] = v;
    }

    // ---------- read side ----------

    public bool GetKey(Key key) => KeyValid(key) && _key[(int)key];
    public bool GetKeyDown(Key key) => KeyValid(key) && _key[(int)key] && !_keyPrev[(int)key];
    public bool GetKeyUp(Key key) => KeyValid(key) && !_key[(int)key] && _keyPrev[(int)key];

    public bool gamepadConnected { get; private set; }
    public string gamepadName { get; private set; } = "";
    /// <summary>True in the frame a pad was plugged in or pulled out.</summary>
    public bool gamepadChanged { get; private set; }

    public bool GetGamepadButton(GamepadButton b) => PadValid(b) && _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => PadValid(b) && _pad[(int)b] && !_padPrev[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => (int)a >= 0 && (int)a < AxisCount ? _axis[(int)a] : 0f;

    /// <summary>True when any key or pad button went down this frame.</summary>
    public bool anyDeviceButtonDown { get; private set; }

    /// <summary>What the player last pressed with, for the prompts on screen: a key, a pad button or stick, or the pointer.</summary>
    public InputDevice lastDevice { get; private set; }

    static bool KeyValid(Key key) => (int)key > 0 && (int)key < KeyCount;
    static bool PadValid(GamepadButton b) => (int)b >= 0 && (int)b < PadButtonCount;

    // ---------- frame ----------

    void BeginDeviceFrame(bool cancel)
    {
        anyDeviceButtonDown = false;
        gamepadChanged = _rawPadConnected != gamepadConnected;
        gamepadConnected = _rawPadConnected;
        gamepadName = _rawPadName;
        if (cancel)
        {
            // Focus lost: everything held is let go, so no key is stuck down when the window comes back.
            Array.Clear(_rawKey);
            Array.Clear(_keyPressedSinceFrame);
            Array.Clear(_rawPad);
            Array.Clear(_padPressedSinceFrame);
            Array.Clear(_rawAxis);
        }
        Latch(_rawKey, _keyPressedSinceFrame, _key, _keyPrev);
        if (anyDeviceButtonDown) lastDevice = InputDevice.Keyboard;
        bool keys = anyDeviceButtonDown;
        Latch(_rawPad, _padPressedSinceFrame, _pad, _padPrev);
        if (anyDeviceButtonDown && !keys) lastDevice = InputDevice.Gamepad;
        for (int a = 0; a < AxisCount; a++)
            if (MathF.Abs(_rawAxis[a]) > 0.5f && MathF.Abs(_axis[a]) <= 0.5f) lastDevice = InputDevice.Gamepad;
        Array.Copy(_rawAxis, _axis, AxisCount);
    }

    /// <summary>A press of the pointer or a finger makes it the device prompts speak of.</summary>
    void NotePointerPress()
    {
        if (_button[0] && !_buttonPrev[0]) lastDevice = InputDevice.Pointer;
    }

    void Latch(bool[] raw, bool[] pressedSince, bool[] now, bool[] prev)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            prev[i] = now[i];
            now[i] = raw[i] || (pressedSince[i] && !prev[i]);
            pressedSince[i] = false;
            if (now[i] && !prev[i]) anyDeviceButtonDown = true;
        }
    }
}

/// <summary>What the player plays with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
