using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// The rectangle of a widget inside its parent's: anchors (0..1 of the parent), a pivot (0..1 of
/// its own size), the pivot's offset from the anchors and the size beyond the anchors' span.
/// Canvas units are the 1080 × 1920 reference pixels, y growing upwards. The offset is the
/// transform's local position, so move tweens move widgets, and its scale scales them about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public Vector2 anchorMin = Center;
    public Vector2 anchorMax = Center;
    public Vector2 pivot = Center;
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value, transform.localPosition.Z);
    }

    /// <summary>Its own size in canvas units, before any scale.</summary>
    public Vector2 size
    {
        get
        {
            Resolve(gameObject, out _, out Vector2 s);
            return s;
        }
    }

    /// <summary>Where it is on the canvas, scales included.</summary>
    public Rect canvasRect
    {
        get
        {
            Resolve(gameObject, out Placement placement, out Vector2 s);
            return placement.RectOf(s);
        }
    }

    public bool Contains(Vector2 canvasPoint) => canvasRect.Contains(canvasPoint);

    /// <summary>A new widget object under the parent: centred, 100 × 100.</summary>
    public static RectTransform Create(Transform parent, string name) =>
        new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Anchors and pivot at one point of the parent, offset by position, of a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = BottomLeft;
        anchorMax = TopRight;
        pivot = Center;
        sizeDelta = new Vector2(-left - right, -bottom - top);
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>A band across the parent's width, of a fixed height, its top edge at top below the parent's top.</summary>
    public RectTransform TopBand(float top, float height, float left = 0, float right = 0)
    {
        anchorMin = TopLeft;
        anchorMax = TopRight;
        pivot = Top;
        sizeDelta = new Vector2(-left - right, height);
        anchoredPosition = new Vector2((left - right) / 2, -top);
        return this;
    }

    /// <summary>The placement and size of a child inside a parent of the given placement and size.</summary>
    internal static Placement Child(in Placement parent, Vector2 parentSize, GameObject go, out Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null)
        {
            size = parentSize;
            return parent;
        }
        Vector2 low = rt.anchorMin * parentSize, high = rt.anchorMax * parentSize;
        size = high - low + rt.sizeDelta;
        Vector2 pivotPoint = low + (high - low) * rt.pivot + rt.anchoredPosition;
        Vector3 local = go.transform.localScale;
        var scale = new Vector2(local.X, local.Y);
        return new Placement(parent.offset + parent.scale * (pivotPoint - scale * rt.pivot * size), parent.scale * scale);
    }

    /// <summary>The placement of any widget object, walking up to its canvas (which fills the reference area).</summary>
    internal static void Resolve(GameObject go, out Placement placement, out Vector2 size)
    {
        var parent = go.transform.parent;
        if (go.GetComponent<Canvas>() != null || parent == null)
        {
            placement = Placement.Identity;
            size = Canvas.ReferenceSize;
            return;
        }
        Resolve(parent.gameObject, out Placement parentPlacement, out Vector2 parentSize);
        placement = Child(parentPlacement, parentSize, go, out size);
    }
}
