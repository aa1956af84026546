using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>The mouse as the primary pointer, the keyboard, the wheel and dropped files.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = [.. OtherKeys(), .. Letters()];

    /// <summary>The letter keys, A to Z, which raylib numbers by their capital letters.</summary>
    static IEnumerable<(KeyCode, KeyboardKey)> Letters()
    {
        for (char c = 'A'; c <= 'Z'; c++) yield return (Enum.Parse<KeyCode>(c.ToString()), (KeyboardKey)c);
    }

    static (KeyCode code, KeyboardKey key)[] OtherKeys() =>
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up),
        (KeyCode.Down, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F12, KeyboardKey.F12),
    ];

    public void Poll(InputState state)
    {
        state.pointer = Raylib.GetMousePosition();
        // A click pressed and released within one frame still counts as held for that frame.
        state.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.keysHeld.Clear();
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyDown(key)) state.keysHeld.Add(code);
            if (Raylib.IsKeyPressed(key)) state.keysPressed.Add(code);
            if (Raylib.IsKeyPressedRepeat(key)) state.keysRepeated.Add(code);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            state.typed.Append(char.ConvertFromUtf32(c));
        state.wheel += Raylib.GetMouseWheelMove();
        if (Raylib.IsFileDropped()) state.droppedFiles.AddRange(Raylib.GetDroppedFiles());
    }
}
