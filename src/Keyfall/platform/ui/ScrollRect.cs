using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A view that shows part of a larger content through its viewport. Dragging moves the content
/// (and it glides on after release), the mouse wheel scrolls it, and it never leaves the viewport
/// uncovered. The content hangs from the viewport's top-left corner: its anchored position is
/// (0, 0) at the start, x negative when scrolled right, y positive when scrolled down.
/// </summary>
public class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform viewport = null!;
    public RectTransform content = null!;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 160f;
    public bool inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    Vector2 velocity;
    bool dragging;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    Vector2 dragStartPointer, dragStartContent, lastPointer;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public event Action<Vector2>? onValueChanged;

    /// <summary>A view with a transparent, masked viewport that fills it and an empty content.</summary>
    public static ScrollRect Create(Transform parent, string name)
    {
        var root = RectTransform.Create(parent, name);
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        var viewport = Image.Create(root.transform, "Viewport", Color.clear);
        viewport.rectTransform.Stretch();
        viewport.gameObject.AddComponent<Mask>();
        var content = RectTransform.Create(viewport.transform, "Content");
        content.anchorMin = RectTransform.TopLeft;
        content.anchorMax = RectTransform.TopRight;
        content.pivot = RectTransform.TopLeft;
        content.sizeDelta = Vector2.Zero;
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        return scroll;
    }

    /// <summary>How far the content can move: its size beyond the viewport's, never negative.</summary>
    public Vector2 scrollRange
    {
        get
        {
            Vector2 room = content.size - viewport.size;
            return new Vector2(MathF.Max(0, room.X), MathF.Max(0, room.Y));
        }
    }

    /// <summary>0 at the left edge, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            float range = scrollRange.X;
            return range <= 0 ? 0 : Math.Clamp(-content.anchoredPosition.X / range, 0, 1);
        }
        set => SetContent(new Vector2(-Math.Clamp(value, 0, 1) * scrollRange.X, content.anchoredPosition.Y));
    }

    /// <summary>1 at the top (the start of a list), 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = scrollRange.Y;
            return range <= 0 ? 1 : Math.Clamp(1 - content.anchoredPosition.Y / range, 0, 1);
        }
        set => SetContent(new Vector2(content.anchoredPosition.X, (1 - Math.Clamp(value, 0, 1)) * scrollRange.Y));
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>Scrolls as little as brings a canvas rectangle, with a margin around it, inside the viewport.</summary>
    public void ScrollIntoView(Rect target, float margin)
    {
        StopMovement();
        Rect view = viewport.canvasRect;
        Vector2 position = content.anchoredPosition;
        if (target.yMax + margin > view.yMax) position.Y -= target.yMax + margin - view.yMax;
        else if (target.y - margin < view.y) position.Y += view.y - (target.y - margin);
        if (target.xMax + margin > view.xMax) position.X -= target.xMax + margin - view.xMax;
        else if (target.x - margin < view.x) position.X += view.x - (target.x - margin);
        SetContent(position);
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    void SetContent(Vector2 position)
    {
        Vector2 range = scrollRange;
        var clamped = new Vector2(
            horizontal ? Math.Clamp(position.X, -range.X, 0) : content.anchoredPosition.X,
            vertical ? Math.Clamp(position.Y, 0, range.Y) : content.anchoredPosition.Y);
        if (clamped == content.anchoredPosition) return;
        content.anchoredPosition = clamped;
        onValueChanged?.Invoke(normalizedPosition);
    }

    protected internal override void Update()
    {
        if (dragging || velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 before = content.anchoredPosition;
        SetContent(before + velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        // Stop at an edge, or once too slow to see.
        if (content.anchoredPosition == before || velocity.Length() < 10f) velocity = Vector2.Zero;
    }

    void IDragHandler.BeginDrag(Vector2 point)
    {
        dragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = lastPointer = point;
        dragStartContent = content.anchoredPosition;
    }

    void IDragHandler.Drag(Vector2 point)
    {
        float dt = Time.unscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, (point - lastPointer) / dt, 0.5f);
        lastPointer = point;
        SetContent(dragStartContent + (point - dragStartPointer));
    }

    void IDragHandler.EndDrag(Vector2 point)
    {
        dragging = false;
        if (!inertia) velocity = Vector2.Zero;
        if (!horizontal) velocity.X = 0;
        if (!vertical) velocity.Y = 0;
    }

    void IScrollHandler.Scroll(float notches)
    {
        StopMovement();
        if (vertical) SetContent(content.anchoredPosition - new Vector2(0, notches * scrollSensitivity));
        else if (horizontal) SetContent(content.anchoredPosition + new Vector2(notches * scrollSensitivity, 0));
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }
}
