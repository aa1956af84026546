/*
 * Numbers the keys by their place in the list, with None as 0, the default value.
 */
namespace Keyfall.Platform;

/// <summary>The keys the game reads, named after their places on a US keyboard.</summary>
public enum KeyCode
{
    None, Escape, Space, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z, F1, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    Insert, PageUp, PageDown, LeftAlt, RightAlt,
    /// <summary>
    /// F1 and F12 stand earlier in the list, so counting up from F1 gives F12 and then Digit0, not
    /// F2.
    /// </summary>
    F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
}
