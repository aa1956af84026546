using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The language popup ("Languages"): one row per language of the table, each in its own name, in
/// an exclusive group. Switching a row on makes its language the game's.
/// </summary>
public class LanguagesPopup : Controller
{
    static readonly (SystemLanguage lang, string name)[] Rows =
    [
        (SystemLanguage.English, "English"),
        (SystemLanguage.Vietnamese, "Tiếng Việt"),
        (SystemLanguage.French, "Français"),
        (SystemLanguage.German, "Deutsch"),
        (SystemLanguage.Spanish, "Español"),
        (SystemLanguage.Portuguese, "Português"),
        (SystemLanguage.Italian, "Italiano"),
        (SystemLanguage.Russian, "Русский"),
        (SystemLanguage.Indonesian, "Bahasa Indonesia"),
        (SystemLanguage.Polish, "Polski"),
        (SystemLanguage.Turkish, "Türkçe"),
    ];

    const float ROW_HEIGHT = 104f, ROW_STEP = 112f, ROWS_TOP = 190f;

    /// <summary>Every row, in display order.</summary>
    public List<LanguageItemView> languageItemViews = new();
    /// <summary>The row last chosen.</summary>
    public LanguageItemView? languageItemView;

    public static IEnumerable<SystemLanguage> Languages => Rows.Select(r => r.lang);

    protected internal override void Awake()
    {
        float height = ROWS_TOP + Rows.Length * ROW_STEP + 190;
        var panel = Image.Create(content.transform, "Panel", Palette.Panel, 48);
        panel.rectTransform.sizeDelta = new Vector2(880, height);

        var title = Text.Create(panel.transform, "Title", "Language", 64, Palette.Text, bold: true);
        title.rectTransform.TopBand(50, 100, 140, 140);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "language");

        var cross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        cross.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -50), new Vector2(96, 96));
        cross.onClick += Close;

        var rows = RectTransform.Create(panel.transform, "Rows").Stretch();
        var group = rows.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < Rows.Length; i++)
        {
            var view = AddRow(rows.transform, Rows[i].lang, Rows[i].name, group);
            view.toggle.rectTransform.TopBand(ROWS_TOP + i * ROW_STEP, ROW_HEIGHT, 48, 48);
            languageItemViews.Add(view);
        }

        var close = Button.Create(panel.transform, "Close", "Close", Palette.Primary, 48);
        close.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 50), new Vector2(440, 110));
        LocalizationText.Add(close.label!, "close");
        close.onClick += Close;
    }

    LanguageItemView AddRow(Transform parent, SystemLanguage lang, string name, ToggleGroup group)
    {
        var toggle = Toggle.Create<ToggleExtension>(parent, "Language " + lang, name, 48);
        var box = (Image)toggle.targetGraphic!;
        box.cornerRadius = 36;
        ((Image)toggle.graphic!).cornerRadius = 24;
        // Off: an empty ring.
        var ring = Image.Create(box.transform, "Off", Palette.Muted, 24);
        ring.rectTransform.Stretch(12, 12, 12, 12);
        Image.Create(ring.transform, "Hole", Palette.PanelRaised, 18).rectTransform.Stretch(6, 6, 6, 6);
        toggle.offGraphic = ring.gameObject;
        toggle.group = group;
        toggle.onValueChanged += _ => OnSelectLanguage(toggle);

        var view = toggle.gameObject.AddComponent<LanguageItemView>();
        view.toggle = toggle;
        view.lang = lang;
        return view;
    }

    protected internal override void Start() => OnSet(null);

    /// <summary>Switches on the row of the current language; with no such row, no toggle changes.</summary>
    public override void OnSet(object? data)
    {
        foreach (var view in languageItemViews)
        {
            if (view.lang != Localization.Instance.Language) continue;
            view.toggle.isOn = true;
            break;
        }
        MarkCurrent();
    }

    public void OnSelectLanguage(Toggle toggle)
    {
        if (!toggle.isOn) return;
        languageItemView = toggle.GetComponent<LanguageItemView>();
        if (languageItemView != null) Localization.Instance.ChangeLanguage(languageItemView.lang);
        MarkCurrent();
    }

    /// <summary>
    /// Marks the row of the language the texts are in. Before any language is known the texts are
    /// the layout's own, which are English, so that row is marked, though nothing is chosen yet.
    /// </summary>
    void MarkCurrent()
    {
        var language = Localization.Instance.Language;
        if (!Languages.Contains(language)) language = SystemLanguage.English;
        foreach (var view in languageItemViews) view.ShowCurrent(view.lang == language);
    }
}
