using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A focus on one control of the topmost screen or popup, for playing without the mouse. The arrow
/// keys and a gamepad's D-pad move it to the nearest control that way, Tab and Shift+Tab to the next
/// or previous in reading order, and Enter or the gamepad's south button presses it. It starts on
/// the main control of what has just opened and returns to where it was when what covered it
/// closes. A ring shows it once a key has been used, and hides again when the pointer is.
/// </summary>
public static class KeyboardNavigation
{
    /// <summary>Controls whose centres lie this close in height read as one line.</summary>
    const float LINE_TOLERANCE = 30f;
    /// <summary>Canvas units around a control: the gap to the ring, and the ring itself.</summary>
    public const float RING_GAP = 8f, RING_WIDTH = 7f;

    internal sealed class State
    {
        public object? owner;
        public Selectable? chosen, current;
        public bool ringShown;
        public Component? keysTakenBy;
        public Color ringColor = Style.Accent;
        public readonly Dictionary<object, Selectable> remembered = new();
        public readonly List<Selectable> controls = new();
        public readonly List<(Selectable control, Vector2 centre)> reading = new();
    }

    static State Run => Engine.Current.navigation;

    /// <summary>The control the focus is on, or none (nothing to focus, or the screen plays with its own keys).</summary>
    public static Selectable? Focused => Run.current;

    /// <summary>Whether the ring is drawn around the focused control.</summary>
    public static bool RingShown => Run.ringShown && Run.current != null;

    public static Color RingColor
    {
        get => Run.ringColor;
        set => Run.ringColor = value;
    }

    /// <summary>While the component is active, keys are its own (a key being chosen for something) and the focus stays put.</summary>
    public static void TakeKeys(Component taker) => Run.keysTakenBy = taker;

    public static void ReleaseKeys(Component taker)
    {
        if (Run.keysTakenBy == taker) Run.keysTakenBy = null;
    }

    /// <summary>What opens afresh starts on its main control.</summary>
    internal static void Forget(object owner)
    {
        var s = Run;
        s.remembered.Remove(owner);
        if (s.owner == owner) s.chosen = null;
    }

    /// <summary>The pointer went down: the focus follows it to a control, and the ring hides.</summary>
    internal static void PointerPressed(Selectable? target)
    {
        var s = Run;
        s.ringShown = false;
        if (target != null && s.controls.Contains(target)) s.chosen = target;
    }

    /// <summary>
    /// Once a frame: the controls under the roots (those of owner, or none when keys are the
    /// screen's own), the focus kept valid, and with keys on, the keys of this frame.
    /// </summary>
    internal static void Step(object? owner, IReadOnlyList<GameObject> roots, Selectable? primary, bool keys)
    {
        var s = Run;
        if (owner != s.owner)
        {
            if (s.owner != null && s.chosen != null) s.remembered[s.owner] = s.chosen;
            s.owner = owner;
            s.chosen = owner != null && s.remembered.Remove(owner, out var before) ? before : null;
        }
        s.controls.Clear();
        if (owner != null)
            foreach (var root in roots) Collect(root, s.controls);
        if (s.chosen != null && !s.controls.Contains(s.chosen)) s.chosen = null;
        s.current = s.chosen ?? (primary != null && s.controls.Contains(primary) ? primary : (s.controls.Count > 0 ? s.controls[0] : null));
        if (!keys || s.current == null || s.keysTakenBy is { isActiveAndEnabled: true }) return;
        ReadKeys(s, s.current);
    }

    static void ReadKeys(State s, Selectable current)
    {
        Selectable? next = null;
        bool moving = true;
        if (Input.GetKeyDown(KeyCode.Tab))
            next = Neighbour(s, current, Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        else if (Input.GetKeyDown(KeyCode.Up) || Input.GetButtonDown(GamepadButton.DpadUp)) next = Nearest(s.controls, current, Vector2.UnitY);
        else if (Input.GetKeyDown(KeyCode.Down) || Input.GetButtonDown(GamepadButton.DpadDown)) next = Nearest(s.controls, current, -Vector2.UnitY);
        else if (Input.GetKeyDown(KeyCode.Left) || Input.GetButtonDown(GamepadButton.DpadLeft)) next = Nearest(s.controls, current, -Vector2.UnitX);
        else if (Input.GetKeyDown(KeyCode.Right) || Input.GetButtonDown(GamepadButton.DpadRight)) next = Nearest(s.controls, current, Vector2.UnitX);
        else moving = false;

        if (moving)
        {
            // The first key only shows where the focus is.
            if (s.ringShown && next != null) current = s.chosen = s.current = next;
            s.ringShown = true;
            ScrollIntoView(current);
            return;
        }
        if (!Input.GetKeyDown(KeyCode.Enter) && !Input.GetKeyDown(KeyCode.KeypadEnter) && !Input.GetButtonDown(GamepadButton.South)) return;
        s.ringShown = true;
        s.chosen = current;
        current.OnClick();
    }

    static void Collect(GameObject go, List<Selectable> into)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.components)
            if (c is Selectable control && control.IsInteractable() && control.rectTransform.size is { X: > 0, Y: > 0 }) into.Add(control);
        foreach (var child in go.transform.children) Collect(child.gameObject, into);
    }

    /// <summary>The control before or after in reading order (lines from the top, each from the left), round the end.</summary>
    static Selectable Neighbour(State s, Selectable current, int step)
    {
        var reading = s.reading;
        reading.Clear();
        foreach (var c in s.controls) reading.Add((c, c.rectTransform.canvasRect.center));
        // Stable, so equal places keep the order of the tree.
        SortBy(reading, (a, b) => b.centre.Y.CompareTo(a.centre.Y));
        for (int start = 0; start < reading.Count;)
        {
            int end = start + 1;
            while (end < reading.Count && reading[start].centre.Y - reading[end].centre.Y <= LINE_TOLERANCE) end++;
            SortBy(reading, (a, b) => a.centre.X.CompareTo(b.centre.X), start, end);
            start = end;
        }
        int at = reading.FindIndex(r => r.control == current);
        return reading[((at + step) % reading.Count + reading.Count) % reading.Count].control;
    }

    static void SortBy<T>(List<T> list, Comparison<T> order, int from = 0, int to = -1)
    {
        if (to < 0) to = list.Count;
        for (int i = from + 1; i < to; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= from && order(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>The nearest control whose centre lies that way, counting a step aside twice a step ahead; none at the edge.</summary>
    static Selectable? Nearest(List<Selectable> controls, Selectable from, Vector2 direction)
    {
        Vector2 origin = from.rectTransform.canvasRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == from) continue;
            Vector2 d = c.rectTransform.canvasRect.center - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead < 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2 * aside;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    /// <summary>A control in a scroll view is scrolled into sight, ring and all.</summary>
    static void ScrollIntoView(Selectable control)
    {
        for (var t = control.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } scroll)
            {
                scroll.ScrollIntoView(control.rectTransform.canvasRect, RING_GAP + RING_WIDTH);
                return;
            }
    }

    /// <summary>The ring around a control drawn in a window rectangle.</summary>
    internal static void DrawRing(IRenderer renderer, Selectable control, Rect window, float pixelScale, float alpha)
    {
        float gap = RING_GAP * pixelScale, width = RING_WIDTH * pixelScale, grow = gap + width;
        var ring = new Rect(window.x - grow, window.y - grow, window.width + 2 * grow, window.height + 2 * grow);
        float corner = (control.GetComponent<Image>()?.cornerRadius ?? 0) * pixelScale;
        var colour = Run.ringColor;
        renderer.DrawRoundedRectLines(ring, corner + grow, width, colour.WithAlpha(colour.a * alpha));
    }
}
