using System.Numerics;
using System.Text;

namespace Keyfall.Platform;

/// <summary>What a backend reports of its input devices for one frame, in window pixels.</summary>
public sealed class InputState
{
    /// <summary>The primary pointer (the mouse, or the first finger).</summary>
    public Vector2 pointer;
    public bool pointerHeld;
    /// <summary>Further fingers held down, by id, in the order the device lists them.</summary>
    public readonly List<(int id, Vector2 position)> extraTouches = new();
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Keys that went down since the last frame (also when released again within it).</summary>
    public readonly HashSet<KeyCode> keysPressed = new();
    /// <summary>Keys held long enough for the system to repeat them this frame.</summary>
    public readonly HashSet<KeyCode> keysRepeated = new();
    /// <summary>Buttons held on any gamepad connected.</summary>
    public readonly HashSet<GamepadButton> buttonsHeld = new();
    /// <summary>Gamepad buttons that went down since the last frame.</summary>
    public readonly HashSet<GamepadButton> buttonsPressed = new();
    public readonly StringBuilder typed = new();
    public float wheel;
    public readonly List<string> droppedFiles = new();

    /// <summary>Clears what lasts only one frame.</summary>
    public void ClearFrameEvents()
    {
        keysPressed.Clear();
        keysRepeated.Clear();
        buttonsPressed.Clear();
        typed.Clear();
        wheel = 0;
        droppedFiles.Clear();
    }
}
