using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along its track; its fill
/// grows from the start to the value and its handle sits at the value. Horizontal from the left,
/// or vertical from the bottom. <see cref="Step"/> moves it by steps, as arrow keys would.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool vertical;
    /// <summary>How far one step moves the value; a tenth of the default range.</summary>
    public float stepSize = 0.1f;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    float current;

    public event Action<float>? onValueChanged;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Moves the value by whole steps, up or towards the maximum for a positive count; nothing while it takes no input.</summary>
    public void Step(int steps)
    {
        if (IsInteractable()) value = current + steps * stepSize;
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>A rounded track with a fill and a round handle, filling its rectangle.</summary>
    public static Slider Create(Transform parent, string name, bool vertical = false)
    {
        var root = RectTransform.Create(parent, name);
        root.sizeDelta = vertical ? new Vector2(80, 600) : new Vector2(600, 80);
        var hitArea = root.gameObject.AddComponent<Image>();
        hitArea.color = Color.clear;
        var slider = root.gameObject.AddComponent<Slider>();
        slider.vertical = vertical;

        var track = Image.Create(root.transform, "Track", Style.Track, 14);
        if (vertical) track.rectTransform.Stretch(26, 0, 26, 0);
        else track.rectTransform.Stretch(0, 26, 0, 26);
        var fill = Image.Create(track.transform, "Fill", Style.Accent, 14);
        slider.fillRect = fill.rectTransform;
        var handle = Image.Create(root.transform, "Handle", Style.TextColor, 36);
        handle.rectTransform.sizeDelta = new Vector2(72, 72);
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.UpdateVisuals();
        return slider;
    }

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged?.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = Math.Clamp(normalizedValue, 0, 1);
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = vertical ? new Vector2(1, t) : new Vector2(t, 1);
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            var at = vertical ? new Vector2(0.5f, t) : new Vector2(t, 0.5f);
            handleRect.anchorMin = handleRect.anchorMax = at;
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    void SetFromPoint(Vector2 point)
    {
        Rect r = rectTransform.canvasRect;
        float t = vertical
            ? (r.height <= 0 ? 0 : (point.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (point.X - r.x) / r.width);
        normalizedValue = Math.Clamp(t, 0, 1);
    }

    protected internal override void OnPress(Vector2 point)
    {
        base.OnPress(point);
        SetFromPoint(point);
    }

    void IDragHandler.BeginDrag(Vector2 point) => SetFromPoint(point);
    void IDragHandler.Drag(Vector2 point) => SetFromPoint(point);
    void IDragHandler.EndDrag(Vector2 point) => SetFromPoint(point);
}
