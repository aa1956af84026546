/*
 * Turns what the host's input source reports into the per-frame state that game code queries. The
 * engine calls Poll once a frame, before components run; it lets the source fill the device state,
 * converts positions to screen coordinates and derives touches by comparing held positions with
 * those of the previous poll. The static getters read the current engine's State, so each run has
 * its own input. The pointer doubles as touch 0.
 */
using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Touches, pointer and keys of the current frame, in screen coordinates.</summary>
public static class Input
{
    internal sealed class State
    {
        public readonly InputState devices = new();
        public readonly List<Touch> touches = new();
        /// <summary>
        /// Screen positions of the touches held at the previous poll, by id; a held id missing here
        /// has just begun.
        /// </summary>
        public readonly Dictionary<int, Vector2> lastPositions = new();
        public readonly Dictionary<int, Vector2> heldNow = new();
        public bool pointerHeldBefore;
        public Vector2 pointerScreen;
        public string inputString = "";
        public Action<IReadOnlyList<string>>? filesDropped;
    }

    static State Now => Engine.Current.input;

    public static int touchCount => Now.touches.Count;
    public static Touch GetTouch(int index) => Now.touches[index];

    public static Vector3 mousePosition => new(Now.pointerScreen, 0);
    public static bool GetMouseButton(int button) => button == 0 && Now.devices.pointerHeld;

    public static bool GetMouseButtonDown(int button)
    {
        var now = Now;
        // Down is the change from not held to held between two polls, so a long press reports it
        // for one frame.
        return button == 0 && now.devices.pointerHeld && !now.pointerHeldBefore;
    }

    public static bool GetMouseButtonUp(int button)
    {
        var now = Now;
        return button == 0 && !now.devices.pointerHeld && now.pointerHeldBefore;
    }

    public static bool GetKey(KeyCode key) => Now.devices.keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Now.devices.keysPressed.Contains(key);
    /// <summary>Every key that went down this frame.</summary>
    public static IReadOnlySet<KeyCode> keysDown => Now.devices.keysPressed;

    public static bool GetButton(GamepadButton button) => Now.devices.buttonsHeld.Contains(button);
    public static bool GetButtonDown(GamepadButton button) => Now.devices.buttonsPressed.Contains(button);

    /// <summary>A key press, or the system's repeat of a key held down (for editing text).</summary>
    public static bool GetKeyRepeat(KeyCode key)
    {
        var devices = Now.devices;
        return devices.keysPressed.Contains(key) || devices.keysRepeated.Contains(key);
    }

    /// <summary>Wheel turn of this frame, positive away from the player.</summary>
    public static float mouseScrollDelta => Now.devices.wheel;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => Now.inputString;
    /// <summary>Raised in a frame's input step, once, with the paths of the files and folders dropped onto the window since the last.</summary>
    public static event Action<IReadOnlyList<string>>? FilesDropped
    {
        // Handlers attach to the engine that is current at this moment, so removal has to run
        // under the same engine.
        add => Now.filesDropped += value;
        remove => Now.filesDropped -= value;
    }

    internal static void Poll(Engine engine, IInputSource source)
    {
        var now = engine.input;
        var devices = now.devices;
        // Saved before the source overwrites pointerHeld; afterwards the press and release edges
        // could not be told.
        now.pointerHeldBefore = devices.pointerHeld;
        devices.ClearFrameEvents();
        source.Poll(devices);
        now.inputString = devices.typed.Length == 0 ? "" : devices.typed.ToString();
        now.pointerScreen = Screen.WindowToScreen(engine.playArea, devices.pointer);
        BuildTouches(engine.playArea, now);
        // Raised last, so handlers already see this frame's pointer, keys and touches.
        if (devices.droppedFiles.Count > 0) now.filesDropped?.Invoke(devices.droppedFiles);
    }

    /// <summary>
    /// A pointer pressed at (10, 10), moved to (15, 10) and then released gives, poll by poll,
    /// Began, Moved with a delta of (5, 0), and Ended.
    /// </summary>
    static void BuildTouches(Rect playArea, State now)
    {
        var (touches, heldNow, lastPositions) = (now.touches, now.heldNow, now.lastPositions);
        touches.Clear();
        heldNow.Clear();
        if (now.devices.pointerHeld) heldNow[0] = now.pointerScreen;
        foreach (var (id, position) in now.devices.extraTouches) heldNow[id] = Screen.WindowToScreen(playArea, position);

        foreach (var (id, position) in heldNow)
        {
            if (lastPositions.TryGetValue(id, out var last))
                touches.Add(new Touch(id, position, position - last, position == last ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
        // An id held last time but not now gets a single Ended touch, because the rebuild below
        // drops it from lastPositions. Touch 0 ends at the pointer's current position, the others
        // where they were last seen.
        foreach (var (id, last) in lastPositions)
            if (!heldNow.ContainsKey(id))
                touches.Add(new Touch(id, id == 0 ? now.pointerScreen : last, Vector2.Zero, TouchPhase.Ended));

        lastPositions.Clear();
        foreach (var (id, position) in heldNow) lastPositions[id] = position;
    }
}
