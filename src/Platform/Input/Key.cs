namespace CardRunner.Platform;

/// <summary>The keyboard keys the game reads; a backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, D, W, S,
    Space, Enter, Escape, Tab, LeftShift, RightShift,
    F11,
    /// <summary>The "+" key (with "=" on most layouts) or the keypad's "+".</summary>
    Plus,
    /// <summary>The "-" key or the keypad's "-".</summary>
    Minus,
}
