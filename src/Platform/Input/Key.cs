namespace CardRunner.Platform;

/// <summary>The keyboard keys the game reads; a backend maps its own key codes onto these. New keys go at the end: recordings hold their numbers.</summary>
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
    // The rest of the letters and the digits, for controls the player chooses.
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Backspace, LeftControl, RightControl, LeftAlt, RightAlt,
}
