using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A small glyph beside a prompt or a control naming what does it with the input in hand: the pad's button (Xbox-style
/// letters and colours) after a pad was used, the key after the keyboard, nothing after the mouse or a finger.
/// Follows the player's chosen controls.
/// </summary>
public sealed class InputPrompt : Behaviour
{
    public const string ObjectName = "InputPrompt";

    public InputAction action;
    public Image? cap;
    public Text? label;
    /// <summary>Height of the glyph; a key cap grows wider with its name.</summary>
    public float height = 72f;

    static readonly Color KeyCap = Color.Hex("#F4F1FA");
    static readonly Color KeyInk = Color.Hex("#3A2150");
    static readonly Color PadDark = Color.Hex("#34343E");

    /// <summary>What the glyph shows now, or null when it is hidden.</summary>
    public string? Shown { get; private set; }

    // What the text was made from: it is made again only when one of them changes, not every frame.
    InputDevice _device = (InputDevice)(-1);
    KeyChord _key;
    GamepadButton _pad;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (cap == null || label == null) return;
        var bindings = InputBindings.Of(World);
        var device = Input.lastDevice;
        var key = bindings.KeyOf(action);
        var pad = bindings.PadOf(action);
        if (device == _device && key == _key && pad == _pad) return;
        (_device, _key, _pad) = (device, key, pad);
        string? text = device switch
        {
            InputDevice.Gamepad => Glyph(bindings.PadOf(action)),
            InputDevice.Keyboard => bindings.KeyOf(action).ToString(),
            _ => null,
        };
        Shown = text;
        bool show = text != null;
        if (cap.enabled != show) cap.enabled = show;
        if (label.enabled != show) label.enabled = show;
        if (text == null || label.text == text) return;
        label.text = text;
        var (fill, ink) = device == InputDevice.Gamepad ? PadColours(bindings.PadOf(action)) : (KeyCap, KeyInk);
        cap.color = fill;
        label.color = ink;
        // Round for one letter, a key cap as wide as its name otherwise.
        float width = text.Length <= 1 ? height : MathF.Max(height, Text.Measure(World, text, label.fontSize, true).X + height * 0.6f);
        cap.rectTransform.sizeDelta = new Vector2(width, height);
        label.rectTransform.sizeDelta = new Vector2(width, height);
    }

    /// <summary>The short print of a pad button: its letter, a bumper's name, the d-pad's side (the font has no arrows).</summary>
    public static string Glyph(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "D-up",
        GamepadButton.DpadDown => "D-down",
        GamepadButton.DpadLeft => "D-left",
        GamepadButton.DpadRight => "D-right",
        _ => InputBindings.PadName(button),
    };

    /// <summary>Xbox-style face colours (green A, red B, blue X, yellow Y), the rest dark, each with a letter colour that reads on it.</summary>
    static (Color fill, Color ink) PadColours(GamepadButton button) => button switch
    {
        GamepadButton.A => (Color.Hex("#3DAE2B"), Color.white),
        GamepadButton.B => (Color.Hex("#E0312F"), Color.white),
        GamepadButton.X => (Color.Hex("#2F6FE0"), Color.white),
        GamepadButton.Y => (Color.Hex("#F5C400"), Color.Hex("#2A2A2A")),
        _ => (PadDark, Color.white),
    };

    /// <summary>Puts a prompt for the action under <paramref name="parent"/>, centred at <paramref name="position"/>.</summary>
    public static InputPrompt Attach(World w, Transform parent, InputAction action, Vector2 position, float height = 72f)
    {
        var cap = UIFactory.Image(parent, ObjectName, position, new Vector2(height, height), KeyCap, w.Assets.LoadSprite("ui/panel.png"));
        Widgets.Slice(cap, height / 2f);
        cap.raycastTarget = false;
        cap.enabled = false;
        // Two thirds of the cap: a 60 px glyph's letters stay above 9 px on a 1280x800 screen.
        var label = UIFactory.Text(cap.transform, "Glyph", "", height * 0.68f, Vector2.Zero, new Vector2(height, height), KeyInk);
        label.bold = true;
        label.raycastTarget = false;
        label.enabled = false;
        return cap.gameObject.AddComponent(new InputPrompt(), p => { p.action = action; p.cap = cap; p.label = label; p.height = height; });
    }
}
