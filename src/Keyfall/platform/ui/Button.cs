namespace Keyfall.Platform.UI;

/// <summary>A control that reports a click: a press and release on it.</summary>
public class Button : Selectable
{
    public Text? label;

    public event Action? onClick;

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Create(Transform parent, string name, string label, Color background, float fontSize = 44f, float cornerRadius = 24f)
    {
        var image = Image.Create(parent, name, background, cornerRadius);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.label = Text.Create(image.transform, "Label", label, fontSize, Style.TextColor, bold: true);
        button.label.rectTransform.Stretch(16, 8, 16, 8);
        button.label.shrinkToFit = true;
        return button;
    }

    protected internal override void OnClick() => onClick?.Invoke();
}
