/*
 * Feeds a scripted host's input into an InputState at each Poll. The public fields describe what
 * is held and replace the state's values, so they last until the host changes them. The one-time
 * methods fill private queues that Poll adds to the state and then empties, so one Poll delivers
 * each event.
 */
using System.Numerics;

namespace Keyfall.Platform.Headless;

/// <summary>Scripted input: the host sets what is held and queues what happens once.</summary>
public sealed class HeadlessInput : IInputSource
{
    public Vector2 Pointer;
    public bool PointerHeld;
    public readonly List<(int id, Vector2 position)> ExtraTouches = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<GamepadButton> ButtonsHeld = new();
    readonly HashSet<KeyCode> pressedQueue = new();
    readonly HashSet<GamepadButton> buttonQueue = new();
    readonly List<string> droppedQueue = new();
    string typedQueue = "";
    float wheelQueue;

    /// <summary>
    /// Leaves KeysHeld alone, so a key that should also count as held must be added there; repeats
    /// before a Poll merge into one press.
    /// </summary>
    public void PressKey(KeyCode key) => pressedQueue.Add(key);
    public void PressButton(GamepadButton button) => buttonQueue.Add(button);
    public void Type(string text) => typedQueue += text;
    public void Scroll(float amount) => wheelQueue += amount;
    public void DropFile(string path) => droppedQueue.Add(path);

    public void Poll(InputState state)
    {
        state.pointer = Pointer;
        state.pointerHeld = PointerHeld;
        state.extraTouches.Clear();
        state.extraTouches.AddRange(ExtraTouches);
        state.keysHeld.Clear();
        state.keysHeld.UnionWith(KeysHeld);
        state.keysPressed.UnionWith(pressedQueue);
        pressedQueue.Clear();
        state.buttonsHeld.Clear();
        state.buttonsHeld.UnionWith(ButtonsHeld);
        state.buttonsPressed.UnionWith(buttonQueue);
        buttonQueue.Clear();
        state.typed.Append(typedQueue);
        typedQueue = "";
        state.wheel += wheelQueue;
        wheelQueue = 0;
        state.droppedFiles.AddRange(droppedQueue);
        droppedQueue.Clear();
    }
}
