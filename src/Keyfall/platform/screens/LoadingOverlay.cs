using System.Numerics;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Screens;

/// <summary>
/// Covers everything while the game waits: it takes every press and the back key at once, and after
/// its delay fades in a dimmed background with a ring of dots going round. A time-out hides it by itself and
/// then runs its callback. A hide that is not forced fades it out; a forced one removes it at once.
/// </summary>
public sealed class LoadingOverlay : Component
{
    const float FADE_IN = 0.15f, FADE_OUT = 0.2f;
    const int DOTS = 8;
    const float TURNS_PER_SECOND = 1.2f;

    Canvas canvas = null!;
    CanvasGroup group = null!;
    Image background = null!;
    readonly Image[] dots = new Image[DOTS];

    float shownAt, delay, timeout, fadeFrom, fadeStart;
    bool fadingOut;
    Action? callback;

    public bool IsShowing { get; private set; }

    /// <summary>The background's opacity while fully shown.</summary>
    public float backgroundAlpha => background.color.a;

    /// <summary>True once the delay has passed and it is drawn (partly or fully).</summary>
    public bool IsVisible => gameObject.activeInHierarchy && group.alpha > 0;

    internal static LoadingOverlay Create(Transform parent, int sortingOrder)
    {
        var canvas = Canvas.Create("Loading", sortingOrder, parent);
        var overlay = canvas.gameObject.AddComponent<LoadingOverlay>();
        overlay.canvas = canvas;
        overlay.group = canvas.gameObject.AddComponent<CanvasGroup>();
        overlay.background = Image.Create(canvas.transform, "Background", Style.Dim);
        overlay.background.rectTransform.Stretch();
        var panel = Image.Create(canvas.transform, "Panel", Style.Panel, 40);
        panel.rectTransform.sizeDelta = new Vector2(220, 220);
        for (int i = 0; i < DOTS; i++)
        {
            float angle = i * MathF.Tau / DOTS;
            var dot = Image.Create(panel.transform, "Dot", Style.Accent, 13);
            dot.rectTransform.Place(RectTransform.Center, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 62, new Vector2(26, 26));
            overlay.dots[i] = dot;
        }
        canvas.gameObject.SetActive(false);
        return overlay;
    }

    public void Show(float backgroundAlpha, float timeout, Action? callback, float delay)
    {
        IsShowing = true;
        fadingOut = false;
        shownAt = Time.realtimeSinceStartup;
        this.delay = MathF.Max(0, delay);
        this.timeout = timeout;
        this.callback = callback;
        background.color = Style.Dim.WithAlpha(Math.Clamp(backgroundAlpha, 0, 1));
        group.alpha = 0;
        group.blocksRaycasts = true;
        canvas.blocksBackKey = true;
        gameObject.SetActive(true);
        Update();
    }

    public void Hide(bool force)
    {
        if (!IsShowing && !fadingOut) return;
        IsShowing = false;
        callback = null;
        group.blocksRaycasts = false;
        canvas.blocksBackKey = false;
        if (force || group.alpha <= 0)
        {
            fadingOut = false;
            gameObject.SetActive(false);
            return;
        }
        fadingOut = true;
        fadeFrom = group.alpha;
        fadeStart = Time.realtimeSinceStartup;
    }

    protected internal override void Update()
    {
        float now = Time.realtimeSinceStartup;
        // The brightest dot goes round clockwise; the ones behind it fade.
        float head = now * TURNS_PER_SECOND % 1f * DOTS;
        for (int i = 0; i < DOTS; i++)
            dots[i].alpha = 0.2f + 0.8f * (1 - ((head - i + DOTS) % DOTS) / DOTS);
        if (IsShowing)
        {
            group.alpha = Math.Clamp((now - shownAt - delay) / FADE_IN, 0, 1);
            if (timeout > 0 && now - shownAt >= timeout)
            {
                var then = callback;
                Hide(force: true);
                then?.Invoke();
            }
        }
        else if (fadingOut)
        {
            group.alpha = fadeFrom * (1 - (now - fadeStart) / FADE_OUT);
            if (group.alpha > 0) return;
            fadingOut = false;
            gameObject.SetActive(false);
        }
    }
}
