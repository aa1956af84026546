using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>An on/off control: a click flips it, and its graphic shows while it is on.</summary>
public class Toggle : Selectable
{
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;
    public Text? label;

    bool on;
    ToggleGroup? toggleGroup;

    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The exclusive group it belongs to; joining while on switches the group's other toggles off.</summary>
    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value) return;
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value == null) return;
            value.Register(this);
            if (on) value.NotifyToggleOn(this, notify: true);
        }
    }

    /// <summary>A box with a check mark and a label to its right, filling its rectangle.</summary>
    public static T Create<T>(Transform parent, string name, string label, float fontSize = 44f) where T : Toggle, new()
    {
        var row = RectTransform.Create(parent, name);
        row.sizeDelta = new Vector2(600, 96);
        var hitArea = row.gameObject.AddComponent<Image>();
        hitArea.color = Color.clear;
        var toggle = row.gameObject.AddComponent<T>();

        var box = Image.Create(row.transform, "Box", Style.PanelLight, 18);
        box.rectTransform.Place(RectTransform.Left, new Vector2(8, 0), new Vector2(72, 72));
        var check = Image.Create(box.transform, "Checkmark", Style.Accent, 12);
        check.rectTransform.Stretch(12, 12, 12, 12);
        toggle.targetGraphic = box;
        toggle.graphic = check;

        toggle.label = Text.Create(row.transform, "Label", label, fontSize, Style.TextColor, TextAnchor.MiddleLeft);
        toggle.label.rectTransform.Stretch(104, 0, 8, 0);
        toggle.label.shrinkToFit = true;
        toggle.ShowGraphic();
        return toggle;
    }

    internal void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        if (value) toggleGroup?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged?.Invoke(value);
    }

    void ShowGraphic() => graphic?.gameObject.SetActive(on);

    protected internal override void OnClick()
    {
        if (on && toggleGroup != null && !toggleGroup.allowSwitchOff) return;
        isOn = !on;
    }

    protected internal override void OnDestroy() => group = null;
}
