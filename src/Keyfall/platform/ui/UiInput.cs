using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// Routes the primary pointer and the keyboard to widgets, once a frame before the components run.
/// A press goes to the topmost widget under the pointer: the nearest control above it takes the
/// press, and once the pointer has moved a little, the nearest draggable above it (a scroll view,
/// a slider) takes over. A release on the pressed control is a click. The wheel turns the scroll
/// view under the pointer; the focused text field takes typed characters.
/// </summary>
internal static class UiInput
{
    /// <summary>Canvas units the pointer must move before a press becomes a drag.</summary>
    const float DRAG_THRESHOLD = 14f;

    /// <summary>What the pointer and keyboard are doing to the widgets of one run.</summary>
    internal sealed class State
    {
        Selectable? pressed;
        IDragHandler? dragTarget;
        bool dragging;
        Vector2 pressPoint;

        public InputField? focused;
        public bool pointerOverWidget, backKeyUsed, keysUsed;

        public void Step(Canvas.State canvases)
        {
            backKeyUsed = keysUsed = false;
            bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
            float wheel = Input.mouseScrollDelta;
            Vector3 screen = Input.mousePosition;
            Vector2 point = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            Graphic? hit = down || held || up || wheel != 0 ? Canvas.Raycast(canvases, point) : null;
            pointerOverWidget = held && hit != null;

            if (down) Press(hit, point);
            else if (held) Move(hit, point);
            if (up) Release(hit, point);
            if (wheel != 0 && FindAbove<IScrollHandler>(hit) is { } scroll) scroll.Scroll(wheel);
            Keys();
        }

        void Press(Graphic? hit, Vector2 point)
        {
            var target = FindAbove<Selectable>(hit);
            if (focused != null && focused != target) focused.EndEdit();
            pressPoint = point;
            dragging = false;
            pressed = target != null && target.IsInteractable() ? target : null;
            dragTarget = FindAbove<IDragHandler>(hit);
            pressed?.OnPress(point);
            KeyboardNavigation.PointerPressed(pressed);
            // A control that is itself draggable (a slider) follows the pointer at once.
            if (dragTarget != null && ReferenceEquals(dragTarget, pressed)) Begin(point);
        }

        void Move(Graphic? hit, Vector2 point)
        {
            if (!dragging && dragTarget != null && IsAlive(dragTarget) && Vector2.Distance(point, pressPoint) > DRAG_THRESHOLD)
            {
                if (pressed != null && !ReferenceEquals(pressed, dragTarget))
                {
                    pressed.OnRelease();
                    pressed = null;
                }
                Begin(pressPoint);
            }
            if (dragging && dragTarget != null && IsAlive(dragTarget)) dragTarget.Drag(point);
            if (pressed != null) pressed.pointerInside = FindAbove<Selectable>(hit) == pressed;
        }

        void Begin(Vector2 from)
        {
            dragging = true;
            dragTarget!.BeginDrag(from);
        }

        void Release(Graphic? hit, Vector2 point)
        {
            if (dragging && dragTarget != null && IsAlive(dragTarget)) dragTarget.EndDrag(point);
            var target = pressed;
            pressed = null;
            dragTarget = null;
            dragging = false;
            if (target == null || !target.isActiveAndEnabled) return;
            target.OnRelease();
            if (FindAbove<Selectable>(hit) == target && target.IsInteractable()) target.OnClick();
        }

        void Keys()
        {
            var field = focused;
            if (field == null) return;
            keysUsed = true;
            if (!field.isActiveAndEnabled)
            {
                field.EndEdit();
                return;
            }
            if (Input.inputString.Length > 0) field.Type(Input.inputString);
            if (Input.GetKeyRepeat(KeyCode.Backspace)) field.Backspace();
            if (Input.GetKeyDown(KeyCode.Enter)) field.EndEdit();
            else if (Input.GetKeyDown(KeyCode.Escape))
            {
                backKeyUsed = true;
                field.EndEdit();
            }
        }

        public void Focus(InputField field)
        {
            if (focused == field) return;
            focused?.EndEdit();
            focused = field;
        }
    }

    static State Run => Engine.Current.uiInput;

    internal static InputField? focused
    {
        get => Run.focused;
        set => Run.focused = value;
    }

    /// <summary>The pointer is held over a widget this frame, so the world under it gets no notice.</summary>
    internal static bool PointerOverWidget => Run.pointerOverWidget;

    /// <summary>The back key was used by a text field this frame.</summary>
    internal static bool BackKeyUsed => Run.backKeyUsed;

    /// <summary>A text field took this frame's keys, so they move no focus.</summary>
    internal static bool KeysUsed => Run.keysUsed;

    internal static void Step(Engine engine) => engine.uiInput.Step(engine.canvases);

    internal static void Focus(InputField field) => Run.Focus(field);

    static bool IsAlive(IDragHandler handler) => handler is Component { isActiveAndEnabled: true };

    /// <summary>The nearest enabled component of a kind on the hit widget or above it.</summary>
    static T? FindAbove<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T found && list[i].isActiveAndEnabled) return found;
        }
        return null;
    }
}
