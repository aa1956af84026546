using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Touches, pointer and keys of the current frame, in screen coordinates.</summary>
public static class Input
{
    static readonly InputState state = new();
    static readonly List<Touch> touches = new();
    static readonly Dictionary<int, Vector2> lastPositions = new();
    static readonly Dictionary<int, Vector2> heldNow = new();
    static bool pointerHeldBefore;
    static Vector2 pointerScreen;

    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];

    public static Vector3 mousePosition => new(pointerScreen, 0);
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.pointerHeld && !pointerHeldBefore;
    public static bool GetMouseButtonUp(int button) => button == 0 && !state.pointerHeld && pointerHeldBefore;

    public static bool GetKey(KeyCode key) => state.keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => state.keysPressed.Contains(key);
    /// <summary>A key press, or the system's repeat of a key held down (for editing text).</summary>
    public static bool GetKeyRepeat(KeyCode key) => state.keysPressed.Contains(key) || state.keysRepeated.Contains(key);

    /// <summary>Wheel turn of this frame, positive away from the player.</summary>
    public static float mouseScrollDelta => state.wheel;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString { get; private set; } = "";
    /// <summary>Raised in a frame's input step, once, with the paths of the files and folders dropped onto the window since the last.</summary>
    public static event Action<IReadOnlyList<string>>? FilesDropped;

    internal static void Poll(IInputSource source)
    {
        pointerHeldBefore = state.pointerHeld;
        state.ClearFrameEvents();
        source.Poll(state);
        inputString = state.typed.Length == 0 ? "" : state.typed.ToString();
        pointerScreen = Screen.WindowToScreen(state.pointer);
        BuildTouches();
        if (state.droppedFiles.Count > 0) FilesDropped?.Invoke(state.droppedFiles);
    }

    static void BuildTouches()
    {
        touches.Clear();
        heldNow.Clear();
        if (state.pointerHeld) heldNow[0] = pointerScreen;
        foreach (var (id, position) in state.extraTouches) heldNow[id] = Screen.WindowToScreen(position);

        foreach (var (id, position) in heldNow)
        {
            if (lastPositions.TryGetValue(id, out var last))
                touches.Add(new Touch(id, position, position - last, position == last ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in lastPositions)
            if (!heldNow.ContainsKey(id))
                touches.Add(new Touch(id, id == 0 ? pointerScreen : last, Vector2.Zero, TouchPhase.Ended));

        lastPositions.Clear();
        foreach (var (id, position) in heldNow) lastPositions[id] = position;
    }

    internal static void Reset()
    {
        state.pointerHeld = false;
        state.extraTouches.Clear();
        state.keysHeld.Clear();
        state.ClearFrameEvents();
        touches.Clear();
        lastPositions.Clear();
        pointerHeldBefore = false;
        inputString = "";
        FilesDropped = null;
    }
}
