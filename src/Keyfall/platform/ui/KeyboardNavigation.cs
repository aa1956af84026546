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
    /// <summary>Height of the bands in which controls read as one line, from the left.</summary>
    const float LINE_HEIGHT = 30f;
    /// <summary>Canvas units around a control: the gap to the ring, and the ring itself.</summary>
    public const float RING_GAP = 8f, RING_WIDTH = 10f;

    /// <summary>A control that may take the focus: where it is, the scroll view it is in, and whether it is in sight.</summary>
    internal readonly record struct Entry(Selectable control, Rect rect, ScrollRect? scroll, bool inSight)
    {
        public Vector2 centre => rect.center;
    }

    internal sealed class State
    {
        public object? owner;
        public Selectable? chosen, current;
        public bool ringShown;
        public Component? keysTakenBy;
        public Color ringColor = Style.Accent;
        public readonly Dictionary<object, Selectable> remembered = new();
        public readonly List<Entry> controls = new();
        public readonly List<Entry> reachable = new();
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
        if (target != null && IndexOf(s.controls, target) >= 0) s.chosen = target;
    }

    /// <summary>
    /// Once a frame: the controls under the roots (those of owner, or none when keys are the
    /// screen's own), the focus kept valid, and unless they served for something else, the keys
    /// of this frame that may move it.
    /// </summary>
    internal static void Step(object? owner, IReadOnlyList<GameObject> roots, Selectable? primary, NavigationKeys keys, bool readKeys)
    {
        var s = Run;
        if (owner != s.owner)
        {
            if (s.owner != null && s.chosen != null) s.remembered[s.owner] = s.chosen;
            s.owner = owner;
            s.chosen = owner != null && s.remembered.Remove(owner, out var before) ? before : null;
            // Where keys play, the ring waits for Tab, and Enter with it.
            if (keys != NavigationKeys.All) s.ringShown = false;
        }
        s.controls.Clear();
        // By index: a foreach over the list's interface boxes its enumerator every frame.
        if (owner != null)
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], null, Rect.Everywhere, s.controls);
        if (s.chosen != null && IndexOf(s.controls, s.chosen) < 0) s.chosen = null;
        s.current = s.chosen ?? (primary != null && IndexOf(s.controls, primary) >= 0 ? primary : FirstInSight(s.controls));
        if (!readKeys || keys == NavigationKeys.None || s.current == null || s.keysTakenBy is { isActiveAndEnabled: true }) return;
        ReadKeys(s, s.current, keys == NavigationKeys.All);
    }

    static void ReadKeys(State s, Selectable current, bool all)
    {
        Selectable? next = null;
        bool moving = true;
        if (Input.GetKeyDown(KeyCode.Tab))
            next = Neighbour(s, current, Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        else if (!all) moving = false;
        else if (s.ringShown && current is Slider { vertical: false } slider && SideArrow() is int side and not 0)
        {
            // Left and Right move a focused slider; Up and Down leave it.
            slider.Step(side);
            return;
        }
        else if (Input.GetKeyDown(KeyCode.Up) || Input.GetButtonDown(GamepadButton.DpadUp)) next = Nearest(s, current, Vector2.UnitY);
        else if (Input.GetKeyDown(KeyCode.Down) || Input.GetButtonDown(GamepadButton.DpadDown)) next = Nearest(s, current, -Vector2.UnitY);
        else if (Input.GetKeyDown(KeyCode.Left) || Input.GetButtonDown(GamepadButton.DpadLeft)) next = Nearest(s, current, -Vector2.UnitX);
        else if (Input.GetKeyDown(KeyCode.Right) || Input.GetButtonDown(GamepadButton.DpadRight)) next = Nearest(s, current, Vector2.UnitX);
        else moving = false;

        if (moving)
        {
            // The first key only shows where the focus is.
            if (s.ringShown && next != null) current = s.chosen = s.current = next;
            s.ringShown = true;
            ScrollIntoView(current);
            return;
        }
        bool enter = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KeypadEnter) || (all && Input.GetButtonDown(GamepadButton.South));
        // Where Tab alone moves the focus, Enter presses only a focus the player has seen.
        if (!enter || (!all && !s.ringShown)) return;
        s.ringShown = true;
        s.chosen = current;
        current.OnClick();
    }

    static int SideArrow() =>
        Input.GetKeyDown(KeyCode.Left) || Input.GetButtonDown(GamepadButton.DpadLeft) ? -1
        : Input.GetKeyDown(KeyCode.Right) || Input.GetButtonDown(GamepadButton.DpadRight) ? 1 : 0;

    /// <summary>The shown controls that draw something, in tree order, each with its scroll view and whether the masks above it let it be seen.</summary>
    static void Collect(GameObject go, ScrollRect? scroll, Rect sight, List<Entry> into)
    {
        if (!go.activeSelf) return;
        Rect rect = default;
        bool measured = false;
        foreach (var c in go.components)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is ScrollRect view) scroll = view;
            else if (c is Mask)
            {
                rect = Measure(go, ref measured, rect);
                sight = sight.Intersect(rect);
            }
            else if (c is Selectable control && control.IsInteractable() && Draws(go))
            {
                rect = Measure(go, ref measured, rect);
                if (rect.width > 0 && rect.height > 0) into.Add(new Entry(control, rect, scroll, sight.Contains(rect.center)));
            }
        }
        foreach (var child in go.transform.children) Collect(child.gameObject, scroll, sight, into);
    }

    static Rect Measure(GameObject go, ref bool measured, Rect rect)
    {
        if (measured) return rect;
        measured = true;
        return go.GetComponent<RectTransform>()?.canvasRect ?? default;
    }

    /// <summary>Whether a widget or one below it shows something: a control with nothing to see (a hidden hot spot) takes no focus.</summary>
    static bool Draws(GameObject go)
    {
        if (!go.activeSelf) return false;
        foreach (var c in go.components)
            if (c is Graphic { isActiveAndEnabled: true } g && g.color.a > 0 && g is not Text { text.Length: 0 }) return true;
        foreach (var child in go.transform.children)
            if (Draws(child.gameObject)) return true;
        return false;
    }

    static int IndexOf(List<Entry> controls, Selectable control)
    {
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].control == control) return i;
        return -1;
    }

    static Selectable? FirstInSight(List<Entry> controls)
    {
        foreach (var e in controls)
            if (e.inSight) return e.control;
        return controls.Count > 0 ? controls[0].control : null;
    }

    /// <summary>
    /// What the focus may go to from a control: whatever is in sight, and in the scroll view the
    /// control is in, the rows beyond its edges too, which scroll into sight when reached.
    /// </summary>
    static List<Entry> Reachable(State s, Selectable from)
    {
        var scroll = s.controls[IndexOf(s.controls, from)].scroll;
        s.reachable.Clear();
        foreach (var e in s.controls)
            if (e.inSight || (e.scroll != null && e.scroll == scroll)) s.reachable.Add(e);
        return s.reachable;
    }

    /// <summary>
    /// The control before or after in reading order (lines from the top, each from the left),
    /// round the end. A scroll view reads as one block where its viewport begins.
    /// </summary>
    static Selectable Neighbour(State s, Selectable current, int step)
    {
        var order = Reachable(s, current);
        var keys = new Dictionary<Selectable, (float, float, float, float)>();
        foreach (var e in order)
        {
            Vector2 place = e.scroll == null ? e.centre : TopLeft(e.scroll.viewport.canvasRect);
            keys[e.control] = (-Line(place.Y), place.X, -Line(e.centre.Y), e.centre.X);
        }
        // Stable, so equal places keep the order of the tree.
        var sorted = order.Select(e => e.control).OrderBy(c => keys[c]).ToList();
        int at = sorted.IndexOf(current);
        return sorted[((at + step) % sorted.Count + sorted.Count) % sorted.Count];
    }

    static Vector2 TopLeft(Rect r) => new(r.x, r.yMax);

    static float Line(float y) => MathF.Round(y / LINE_HEIGHT);

    /// <summary>
    /// The nearest control that lies that way: a step aside, past the edges of the control the focus
    /// is on, counts twice a step ahead, and between centres half; none at the edge.
    /// </summary>
    static Selectable? Nearest(State s, Selectable from, Vector2 direction)
    {
        Rect origin = from.rectTransform.canvasRect;
        bool vertical = direction.X == 0;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in Reachable(s, from))
        {
            if (e.control == from) continue;
            Vector2 d = e.centre - origin.center;
            float ahead = Vector2.Dot(d, direction);
            // Its near edge must lie past the middle of the focused one: a wide row beside it is not that way.
            float nearEdge = direction.X + direction.Y > 0 ? Vector2.Dot(new Vector2(e.rect.x, e.rect.y), direction) : Vector2.Dot(new Vector2(e.rect.xMax, e.rect.yMax), direction);
            if (nearEdge < Vector2.Dot(origin.center, direction)) continue;
            float gap = vertical
                ? MathF.Max(0, MathF.Max(e.rect.x - origin.xMax, origin.x - e.rect.xMax))
                : MathF.Max(0, MathF.Max(e.rect.y - origin.yMax, origin.y - e.rect.yMax));
            float score = ahead + 2 * gap + 0.5f * MathF.Abs(vertical ? d.X : d.Y);
            if (score < bestScore) (best, bestScore) = (e.control, score);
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
