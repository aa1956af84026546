namespace Keyfall.Platform;

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    None, Escape, Space, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z, F1, F12,
}
