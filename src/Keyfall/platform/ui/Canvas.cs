/*
 * Keeps the enabled canvases of an engine in one shared State and walks their widget trees for two
 * purposes: drawing them over the world and finding the graphic under a pointer. OnEnable and
 * OnDisable keep the list current, and the first canvas enabled hooks DrawAll to the engine's
 * DrawOverlay. DrawAll and Raycast both sort the list, then recurse from each root, handing
 * placement and size down from parent to child. The two walks must agree on layout and order, or
 * presses would land on something other than what is seen.
 */
using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// The root of a widget tree: the 1080 × 1920 reference area scaled into the play area and drawn
/// over the world. Canvases draw in ascending sorting order (equal orders in the order they were
/// enabled); inside one, widgets draw in tree order, so later siblings are on top. A press goes
/// to the topmost widget under the pointer only.
/// </summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 1080f, REFERENCE_HEIGHT = 1920f;
    public static readonly Vector2 ReferenceSize = new(REFERENCE_WIDTH, REFERENCE_HEIGHT);

    internal sealed class State
    {
        public readonly List<Canvas> all = new();
        /// <summary>
        /// Scratch list refilled by SortCanvases for drawing and raycasting alike, so its content
        /// holds only until the next sort.
        /// </summary>
        public readonly List<Canvas> ordered = new();
        public bool drawing;
    }

    public int sortingOrder;
    /// <summary>While enabled, the back key reaches no screen or popup (loading overlay, ads).</summary>
    public bool blocksBackKey;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float scaleFactor => Screen.playArea.height / REFERENCE_HEIGHT;

    /// <summary>A screen point (play-area pixels, origin bottom left) in canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        float k = scaleFactor;
        // A play area without height gives a scale of 0, and dividing by it would yield infinite
        // or undefined points.
        return k <= 0 ? Vector2.Zero : screen / k;
    }

    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * scaleFactor;

    /// <summary>A canvas rectangle in window pixels (origin top left).</summary>
    public static Rect CanvasToWindow(Rect r)
    {
        float k = scaleFactor;
        // Canvas y runs upwards and window y downwards, so the top edge, yMax, becomes the window
        // origin. At scale 0.5, a rectangle at (100, 200) sized 300 × 400 has its top left at
        // screen point (50, 300) and measures 150 × 200.
        Vector2 topLeft = Screen.ScreenToWindow(new Vector2(r.x * k, r.yMax * k));
        return new Rect(topLeft.X, topLeft.Y, r.width * k, r.height * k);
    }

    public static bool BackKeyBlocked
    {
        get
        {
            // OnDisable takes a canvas off this list, so the flag of a disabled one has no effect.
            foreach (var canvas in Engine.Current.canvases.all)
                if (canvas.blocksBackKey) return true;
            return false;
        }
    }

    /// <summary>A new canvas object, active.</summary>
    public static Canvas Create(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        // The order is read afresh at each sort, so it can be set after the component is added, or
        // changed later, without registering again.
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    protected internal override void OnEnable()
    {
        var engine = gameObject.engine;
        engine.canvases.all.Add(this);
        // One subscription serves all canvases of the engine. The flag stays set when canvases are
        // disabled, so enabling one again only puts it back on the list instead of drawing
        // everything twice.
        if (engine.canvases.drawing) return;
        engine.canvases.drawing = true;
        engine.DrawOverlay += renderer => DrawAll(engine.canvases, renderer);
    }

    protected internal override void OnDisable() => gameObject.engine.canvases.all.Remove(this);

    static List<Canvas> SortCanvases(State canvases)
    {
        var ordered = canvases.ordered;
        ordered.Clear();
        foreach (var canvas in canvases.all)
        {
            // Steps back only past strictly greater orders, which keeps equal ones in enabling
            // order: a 0 added to [0, 10] lands at index 1, after the first 0.
            int i = ordered.Count;
            while (i > 0 && ordered[i - 1].sortingOrder > canvas.sortingOrder) i--;
            ordered.Insert(i, canvas);
        }
        return ordered;
    }

    static void DrawAll(State canvases, IRenderer renderer)
    {
        foreach (var canvas in SortCanvases(canvases))
            DrawNode(renderer, canvas.gameObject, Placement.Identity, ReferenceSize, 1f, 0f, isRoot: true);
    }

    static void DrawNode(IRenderer renderer, GameObject go, in Placement parent, Vector2 parentSize, float alpha, float rotation, bool isRoot = false)
    {
        if (!go.activeInHierarchy) return;
        Vector2 size = parentSize;
        Placement placement = isRoot ? parent : RectTransform.Child(parent, parentSize, go, out size);
        bool masked = false;
        var components = go.components;
        // Groups and masks are read before anything is drawn, so they affect this object's
        // graphics wherever they stand among its components.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup group) alpha *= group.alpha;
            else if (c is Mask) masked = true;
        }
        // Leaves before a clip is pushed, so pushes and pops stay paired, and skips the whole
        // subtree, since alpha only multiplies on the way down.
        if (alpha <= 0) return;
        // Turns add up down the tree and are negated for Graphic.Draw, which takes degrees
        // clockwise: 30 under a parent at 15 is drawn at -45.
        rotation += go.transform.localRotationZ;
        Rect window = CanvasToWindow(placement.RectOf(size));
        if (masked) renderer.PushClip(window);
        float pixelScale = scaleFactor * MathF.Abs(placement.scale.Y);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic && graphic.isActiveAndEnabled)
                graphic.Draw(renderer, window, pixelScale, alpha, -rotation);
        var children = go.transform.children;
        // Children come after this object's own graphics, to cover them, and before PopClip, so
        // that a mask cuts them too.
        for (int i = 0; i < children.Count; i++)
            DrawNode(renderer, children[i].gameObject, placement, size, alpha, rotation);
        if (masked) renderer.PopClip();
    }

    /// <summary>The topmost graphic that takes pointer rays at a canvas point, or none.</summary>
    internal static Graphic? Raycast(State canvases, Vector2 point)
    {
        var ordered = SortCanvases(canvases);
        // The divisions keep the far edges finite: a quarter of the minimum plus half the maximum
        // ends at a quarter of the maximum.
        var everywhere = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(ordered[i].gameObject, Placement.Identity, ReferenceSize, point, everywhere, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? RaycastNode(GameObject go, in Placement parent, Vector2 parentSize, Vector2 point, Rect clip, bool isRoot = false)
    {
        if (!go.activeInHierarchy) return null;
        Vector2 size = parentSize;
        Placement placement = isRoot ? parent : RectTransform.Child(parent, parentSize, go, out size);
        Rect rect = placement.RectOf(size);
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled) continue;
            // Ends the search for the whole subtree. A group's alpha is not consulted, so a
            // faded-out group still takes presses until this flag is off.
            if (c is CanvasGroup { blocksRaycasts: false }) return null;
            if (c is Mask)
            {
                if (!rect.Contains(point)) return null;
                clip = clip.Intersect(rect);
            }
        }
        Graphic? hit = null;
        if (clip.Contains(point) && rect.Contains(point))
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { raycastTarget: true } graphic && graphic.isActiveAndEnabled) hit = graphic;
        var children = go.transform.children;
        // Children are tried even when the point lies outside this rectangle, as they may stick
        // out of it. Later hits replace earlier ones, matching the draw order.
        for (int i = 0; i < children.Count; i++)
        {
            var childHit = RaycastNode(children[i].gameObject, placement, size, point, clip);
            if (childHit != null) hit = childHit;
        }
        return hit;
    }
}
