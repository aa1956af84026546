/*
 * Shows one timed message on its own canvas, which Create builds and leaves inactive. Show sets
 * the text, sizes the pill and stamps the start time; Update then derives the opacity from the
 * elapsed real time and deactivates the object at the end. Nothing is queued, so a second Show
 * overwrites the first and restarts the clock.
 */
using System.Numerics;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Screens;

/// <summary>A short message in a pill near the bottom, for about two seconds; a new one replaces it. It takes no presses.</summary>
public sealed class Toast : Component
{
    public const float DURATION = 2f;
    const float FADE = 0.2f;
    const float MAX_WIDTH = 960f, PADDING = 56f;

    CanvasGroup group = null!;
    Image pill = null!;
    Text label = null!;
    float shownAt;

    /// <summary>The message on screen, or none.</summary>
    public string? message { get; private set; }

    internal static Toast Create(Transform parent, int sortingOrder)
    {
        var canvas = Canvas.Create("Toast", sortingOrder, parent);
        var toast = canvas.gameObject.AddComponent<Toast>();
        toast.group = canvas.gameObject.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        toast.pill = Image.Create(canvas.transform, "Pill", Style.ToastBackground, 56);
        toast.pill.raycastTarget = false;
        toast.label = Text.Create(toast.pill.transform, "Message", "", 42, Style.TextColor);
        toast.label.rectTransform.Stretch(PADDING, 12, PADDING, 12);
        toast.label.wrap = true;
        toast.label.shrinkToFit = true;
        canvas.gameObject.SetActive(false);
        return toast;
    }

    public void Show(string text)
    {
        message = text;
        label.text = text;
        float width = label.MeasureWidth(text);
        // One line has room for 960 - 2 * 56 = 848; wider text or a line break takes the full
        // width and the taller pill. A width of 300 gives a pill of 412; 100 gives 212, raised to
        // 240.
        bool twoLines = width > MAX_WIDTH - 2 * PADDING || text.Contains('\n');
        float pillWidth = twoLines ? MAX_WIDTH : MathF.Max(240, width + 2 * PADDING);
        pill.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 300), new Vector2(pillWidth, twoLines ? 180 : 112));
        shownAt = Time.realtimeSinceStartup;
        group.alpha = 0;
        gameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        float t = Time.realtimeSinceStartup - shownAt;
        if (t >= DURATION)
        {
            message = null;
            gameObject.SetActive(false);
            return;
        }
        // The lower ramp wins: 0.1 s after the start or before the end gives 0.5, with 1 as the
        // cap between.
        group.alpha = MathF.Min(1, MathF.Min(t / FADE, (DURATION - t) / FADE));
    }
}
