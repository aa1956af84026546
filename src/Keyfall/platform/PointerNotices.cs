using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// Tells colliders about the primary pointer: over every frame, leave once, released after a
/// press that began on them. The pointer exists while it is held down, as a finger on a screen.
/// </summary>
internal static class PointerNotices
{
    static BoxCollider2D? hovered;
    static BoxCollider2D? pressed;

    internal static void Step()
    {
        bool held = Input.GetMouseButton(0);
        bool released = Input.GetMouseButtonUp(0);
        BoxCollider2D? hit = held ? TopmostUnderPointer() : null;

        if (Input.GetMouseButtonDown(0)) pressed = hit;
        if (hovered != null && hovered != hit) Send(hovered, c => c.OnPointerExit());
        hovered = hit;
        if (hit != null) Send(hit, c => c.OnPointerOver());

        if (released && pressed != null)
        {
            var target = pressed;
            pressed = null;
            Send(target, c => c.OnPointerUp());
        }
    }

    static BoxCollider2D? TopmostUnderPointer()
    {
        Vector3 screen = Input.mousePosition;
        var cameras = Camera.all;
        Camera? best = null;
        BoxCollider2D? hit = null;
        foreach (var camera in cameras)
        {
            if (best != null && camera.depth <= best.depth) continue;
            if (!camera.pixelRect.Contains(new Vector2(screen.X, screen.Y))) continue;
            Vector3 world = camera.ScreenToWorldPoint(screen);
            var found = Physics2D.OverlapPoint(new Vector2(world.X, world.Y), camera.cullingMask);
            if (found == null) continue;
            best = camera;
            hit = found;
        }
        return hit;
    }

    static void Send(BoxCollider2D collider, Action<Component> notice)
    {
        var go = collider.gameObject;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isActiveAndEnabled) notice(list[i]);
    }

    internal static void Reset()
    {
        hovered = null;
        pressed = null;
    }
}
