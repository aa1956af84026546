using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// Tells colliders about the primary pointer: over every frame, leave once, released after a
/// press that began on them. The pointer exists while it is held down, as a finger on a screen.
/// Every collider under the pointer is told, so a zone laid over a tile does not hide the tile.
/// A pointer over an interface widget reaches no collider under it.
/// </summary>
internal static class PointerNotices
{
    internal sealed class State
    {
        public List<BoxCollider2D> hovered = new();
        public List<BoxCollider2D> under = new();
        public readonly List<BoxCollider2D> pressed = new();
    }

    internal static void Step(Engine engine)
    {
        var state = engine.pointerNotices;
        var (under, pressed) = (state.under, state.pressed);
        bool held = Input.GetMouseButton(0);
        under.Clear();
        if (held && !engine.uiInput.pointerOverWidget) CollectUnderPointer(engine, under);

        if (Input.GetMouseButtonDown(0))
        {
            pressed.Clear();
            pressed.AddRange(under);
        }
        foreach (var c in state.hovered)
            if (!under.Contains(c)) Send(c, Exit);
        foreach (var c in under) Send(c, Over);
        (state.hovered, state.under) = (under, state.hovered);

        if (Input.GetMouseButtonUp(0) && pressed.Count > 0)
        {
            foreach (var c in pressed) Send(c, Up);
            pressed.Clear();
        }
    }

    static readonly Action<Component> Over = c => c.OnPointerOver();
    static readonly Action<Component> Exit = c => c.OnPointerExit();
    static readonly Action<Component> Up = c => c.OnPointerUp();

    static void CollectUnderPointer(Engine engine, List<BoxCollider2D> result)
    {
        Vector3 screen = Input.mousePosition;
        var point = new Vector2(screen.X, screen.Y);
        foreach (var camera in engine.cameras)
        {
            if (!camera.pixelRect.Contains(point)) continue;
            Vector3 world = camera.ScreenToWorldPoint(screen);
            var p = new Vector2(world.X, world.Y);
            foreach (var collider in engine.colliders)
                if (camera.Sees(collider.gameObject.layer) && collider.OverlapPoint(p) && !result.Contains(collider))
                    result.Add(collider);
        }
    }

    static void Send(BoxCollider2D collider, Action<Component> notice)
    {
        var go = collider.gameObject;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isActiveAndEnabled) notice(list[i]);
    }
}
