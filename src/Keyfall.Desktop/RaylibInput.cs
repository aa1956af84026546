/*
 * Translates raylib's mouse, keyboard, gamepad, wheel and file-drop state into the game's own
 * InputState. Two fixed tables pair the game's key and button codes with raylib's, and Poll walks
 * them, asking raylib about each pair. What is down now is rebuilt on each call, while presses,
 * repeats, typed text, wheel movement and dropped files are added to what the state already holds
 * and are not emptied here. Raylib refreshes its answers when a frame ends, so Poll belongs once
 * in each frame: a second call in the same frame would add the same wheel movement twice.
 */
using Keyfall.Platform;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Keyfall.Desktop;

/// <summary>The mouse as the primary pointer, the keyboard, the gamepads, the wheel and dropped files.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Raylib numbers its gamepads from 0; a few are looked at, whichever are connected.</summary>
    const int GAMEPADS = 4;

    /// <summary>
    /// Each run gives its first pair and its length: 26 from A reaches Z, and 10 from F2 reaches
    /// F11. F1 and F12 are therefore listed singly in OtherKeys. A key missing from this table is
    /// not reported as held, pressed or repeated.
    /// </summary>
    static readonly (KeyCode code, KeyboardKey key)[] Keys = [.. OtherKeys(), .. Run(KeyCode.A, KeyboardKey.A, 26),
        .. Run(KeyCode.Digit0, KeyboardKey.Zero, 10), .. Run(KeyCode.Keypad0, KeyboardKey.Kp0, 10),
        .. Run(KeyCode.F2, KeyboardKey.F2, 10)];

    /// <summary>Keys that both number in a row: the letters, the digits, the keypad's digits, F2 to F11.</summary>
    static IEnumerable<(KeyCode, KeyboardKey)> Run(KeyCode first, KeyboardKey key, int count)
    {
        // The same offset is added to both enums, so i = 3 from A pairs D with D. A value inserted
        // inside a run in either enum would shift the later pairs without a compile error.
        for (int i = 0; i < count; i++) yield return (first + i, key + i);
    }

    static (KeyCode code, KeyboardKey key)[] OtherKeys() =>
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up),
        (KeyCode.Down, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equal, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
        (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
        (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Apostrophe, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma),
        (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Grave, KeyboardKey.Grave),
        (KeyCode.KeypadDecimal, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
        (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadSubtract, KeyboardKey.KpSubtract),
        (KeyCode.KeypadAdd, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
    ];

    /// <summary>
    /// Face buttons are paired by position, so South is the lowest one whatever is printed on it.
    /// Raylib calls both shoulder controls triggers: its number 1 is the shoulder button, its
    /// number 2 the trigger below, read here as a plain button.
    /// </summary>
    static readonly (Platform.GamepadButton button, RaylibButton raylib)[] Buttons =
    [
        (Platform.GamepadButton.South, RaylibButton.RightFaceDown), (Platform.GamepadButton.East, RaylibButton.RightFaceRight),
        (Platform.GamepadButton.West, RaylibButton.RightFaceLeft), (Platform.GamepadButton.North, RaylibButton.RightFaceUp),
        (Platform.GamepadButton.DpadUp, RaylibButton.LeftFaceUp), (Platform.GamepadButton.DpadDown, RaylibButton.LeftFaceDown),
        (Platform.GamepadButton.DpadLeft, RaylibButton.LeftFaceLeft), (Platform.GamepadButton.DpadRight, RaylibButton.LeftFaceRight),
        (Platform.GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1), (Platform.GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
        (Platform.GamepadButton.LeftTrigger, RaylibButton.LeftTrigger2), (Platform.GamepadButton.RightTrigger, RaylibButton.RightTrigger2),
        (Platform.GamepadButton.Start, RaylibButton.MiddleRight),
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
            // True for the keyboard's auto-repeat while a key stays down, not for the first press,
            // which only keysPressed receives.
            if (Raylib.IsKeyPressedRepeat(key)) state.keysRepeated.Add(code);
        }
        // Alt+Enter switches fullscreen in the window; it is not an Enter for the game's menus.
        if (state.keysHeld.Contains(KeyCode.LeftAlt) || state.keysHeld.Contains(KeyCode.RightAlt)) state.keysPressed.Remove(KeyCode.Enter);
        PollGamepads(state);
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame all arrive in order. A code point above U+FFFF is appended as two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            state.typed.Append(char.ConvertFromUtf32(c));
        state.wheel += Raylib.GetMouseWheelMove();
        if (Raylib.IsFileDropped()) state.droppedFiles.AddRange(Raylib.GetDroppedFiles());
    }

    static void PollGamepads(InputState state)
    {
        // Cleared once before the loop, not for each pad, so a button counts as held when any
        // connected pad holds it. A pad that is unplugged is skipped below, and its held buttons
        // drop out at the next poll.
        state.buttonsHeld.Clear();
        for (int pad = 0; pad < GAMEPADS; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, raylib) in Buttons)
            {
                if (Raylib.IsGamepadButtonDown(pad, raylib)) state.buttonsHeld.Add(button);
                if (Raylib.IsGamepadButtonPressed(pad, raylib)) state.buttonsPressed.Add(button);
            }
        }
    }
}
