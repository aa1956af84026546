using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>Keeps a text widget in the current language: looked up when enabled and at every change of language.</summary>
public class LocalizationText : Component
{
    public string id = "";
    /// <summary>The text last looked up.</summary>
    public string value = "";
    /// <summary>The widget it drives; when not set, the text on the same object.</summary>
    public Text? text;

    /// <summary>Localizes a text widget under an id; its own text stays when the table has none.</summary>
    public static LocalizationText Add(Text text, string id)
    {
        var localized = text.gameObject.AddComponent<LocalizationText>();
        localized.id = id;
        localized.text = text;
        localized.UpdateLocalization();
        return localized;
    }

    protected internal override void OnEnable()
    {
        Localization.Instance.onChangeLanguages += UpdateLocalization;
        UpdateLocalization();
    }

    /// <summary>Unsubscribes while the manager lives; while the game quits there is none to ask.</summary>
    protected internal override void OnDisable()
    {
        if (Application.isQuitting) return;
        if (Localization.Instance is { } localization) localization.onChangeLanguages -= UpdateLocalization;
    }

    public void UpdateLocalization()
    {
        if (string.IsNullOrEmpty(id)) return;
        value = Localization.Instance.Get(id);
        text ??= GetComponent<Text>();
        if (value.Length > 0 && text != null) text.text = value;
    }
}
