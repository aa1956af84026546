/*
 * Edits one string and shows it through a text, a placeholder and a caret that Create builds
 * inside a masked area. Typing, Backspace and the text property all pass through SetText, which
 * applies the limit, stores the value, refreshes the widgets and then notifies. Focus lives in
 * UiInput.focused rather than here, so one field at most has it. Update places the caret and picks
 * the alignment each frame.
 */
using System.Globalization;
using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A one-line text field. A click focuses it; typed characters go to its end, Backspace removes
/// the last one, and Enter, Escape or a press elsewhere ends the edit (onEndEdit). A blinking
/// caret follows the text; the placeholder shows while the field is empty.
/// </summary>
public class InputField : Selectable
{
    /// <summary>
    /// Half a blink cycle: the caret shows for 0.53 and hides for 0.53, counted from focusedAt.
    /// </summary>
    const float BLINK = 0.53f;

    public Text textComponent = null!;
    public Graphic? placeholder;
    public Image? caret;
    /// <summary>Most characters it takes; 0 for no limit.</summary>
    public int characterLimit;

    string value = "";
    float focusedAt;
    /// <summary>
    /// The string that measuredWidth belongs to; null at first, so the first Update measures even
    /// an empty value.
    /// </summary>
    string? measuredText;
    float measuredWidth;

    public event Action<string>? onValueChanged;
    public event Action<string>? onEndEdit;

    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: true);
    }

    public bool isFocused => UiInput.focused == this;

    public static InputField Create(Transform parent, string name, string placeholderText, float fontSize = 44f)
    {
        var background = Image.Create(parent, name, Style.Track, 20);
        background.rectTransform.sizeDelta = new Vector2(600, 100);
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;

        var area = RectTransform.Create(background.transform, "Text Area").Stretch(28, 8, 28, 8);
        area.gameObject.AddComponent<Mask>();
        var hint = Text.Create(area.transform, "Placeholder", placeholderText, fontSize, Style.MutedText, TextAnchor.MiddleLeft);
        hint.rectTransform.Stretch();
        var shown = Text.Create(area.transform, "Text", "", fontSize, Style.TextColor, TextAnchor.MiddleLeft);
        shown.rectTransform.Stretch();
        var caret = Image.Create(area.transform, "Caret", Style.Accent);
        caret.raycastTarget = false;
        // Anchors and pivot share the left side, so the x that Update sets counts from the area's
        // left edge.
        caret.rectTransform.anchorMin = caret.rectTransform.anchorMax = caret.rectTransform.pivot = RectTransform.Left;
        caret.rectTransform.sizeDelta = new Vector2(4, fontSize * 1.1f);

        field.textComponent = shown;
        field.placeholder = hint;
        field.caret = caret;
        // Runs once the parts are assigned, since Refresh does nothing without textComponent.
        field.Refresh();
        return field;
    }

    public void SetTextWithoutNotify(string s) => SetText(s, notify: false);

    void SetText(string s, bool notify)
    {
        // Counts text elements rather than chars, so a letter with a combining accent counts as
        // one and is not cut apart.
        if (characterLimit > 0 && new StringInfo(s).LengthInTextElements > characterLimit)
            s = new StringInfo(s).SubstringByTextElements(0, characterLimit);
        // Compared after the cut: with a limit of 3, typing "d" after "abc" gives "abc" again and
        // raises no event.
        if (s == value) return;
        value = s;
        Refresh();
        if (notify) onValueChanged?.Invoke(s);
    }

    protected internal override void OnClick()
    {
        focusedAt = Time.unscaledTime;
        UiInput.Focus(this);
    }

    /// <summary>Characters typed while focused; control characters are dropped.</summary>
    internal void Type(string typed)
    {
        // Collected in a local first, so a batch of characters raises onValueChanged at most once.
        string s = value;
        foreach (char c in typed)
            if (!char.IsControl(c)) s += c;
        focusedAt = Time.unscaledTime;
        text = s;
    }

    internal void Backspace()
    {
        // With nothing to remove, the length below would be -1, which SubstringByTextElements
        // rejects.
        if (value.Length == 0) return;
        var info = new StringInfo(value);
        focusedAt = Time.unscaledTime;
        text = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    internal void EndEdit()
    {
        // Cleared first, so that Refresh can bring the placeholder back, and a handler of
        // onEndEdit that disables the field does not end the edit a second time through OnDisable.
        if (UiInput.focused == this) UiInput.focused = null;
        Refresh();
        onEndEdit?.Invoke(value);
    }

    void Refresh()
    {
        if (textComponent == null) return;
        textComponent.text = value;
        placeholder?.gameObject.SetActive(value.Length == 0 && !isFocused);
    }

    protected internal override void Update()
    {
        if (textComponent == null) return;
        // Repeated here because OnClick moves the focus without calling Refresh.
        placeholder?.gameObject.SetActive(value.Length == 0 && !isFocused);
        // A reference check is enough, as SetText replaces the string only when its content
        // differs; unchanged text is not measured again.
        if (!ReferenceEquals(measuredText, value))
        {
            measuredText = value;
            measuredWidth = textComponent.MeasureWidth(value);
        }
        float width = measuredWidth;
        float room = textComponent.rectTransform.size.X;
        // A text longer than the field shows its end, where the caret is.
        textComponent.alignment = width > room ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        if (caret == null) return;
        // Typing resets focusedAt, so the caret stays lit meanwhile. At 0.6 after the last key it
        // is hidden; at 1.1 the remainder is 0.04 and it shows again.
        bool blinkOn = ((Time.unscaledTime - focusedAt) % (2 * BLINK)) < BLINK;
        caret.gameObject.SetActive(isFocused && blinkOn);
        caret.rectTransform.anchoredPosition = new Vector2(MathF.Min(width, room) + 2, 0);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A field disabled in mid-edit gives up the focus and still reports its text; an unfocused
        // one reports nothing.
        if (UiInput.focused == this) EndEdit();
    }
}
