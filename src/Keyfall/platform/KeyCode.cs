namespace Keyfall.Platform;

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    None, Escape, Space, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift,
    A, C, D, F, J, K, S, V, X, Z, F1, F12,
}
