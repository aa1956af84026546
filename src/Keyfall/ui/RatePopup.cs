using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The rating popup ("Rate"): five hearts to choose a rating from, and a button that sends a
/// rating of 4 or 5 to the game's store page and thanks the player for a lower one. The rating
/// chosen stays when the popup closes.
/// </summary>
public class RatePopup : Controller
{
    public const string NAME = "Rate";
    /// <summary>The setting that holds the store's page address; the application's identifier is added to it.</summary>
    public const string STORE_URL_KEY = "storePageUrl";
    public const string DEFAULT_STORE_URL = "https://keyfall.example/app/";
    const int SYMBOLS = 5;
    const float SYMBOL_SIZE = 130, SYMBOL_STEP = 150;

    /// <summary>The rating symbols in order; the first child of each shows it filled.</summary>
    public List<GameObject> stars = new();
    public int starNumber;
    Button rateButton = null!;

    public static string StoreUrl => PlayerPrefs.GetString(STORE_URL_KEY, DEFAULT_STORE_URL) + Application.identifier;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(880, 760), "rate_title", "Rate us", out _);
        var message = Widgets.Label(panel.transform, "Message", "rate_message", "Do you enjoy Keyfall? Tap a heart to rate it.", 44, Palette.Muted);
        message.rectTransform.TopBand(170, 150, 70, 70);
        message.wrap = true;

        var row = RectTransform.Create(panel.transform, "Hearts").Place(RectTransform.Center, new Vector2(0, -10), new Vector2(SYMBOLS * SYMBOL_STEP, SYMBOL_SIZE));
        for (int i = 0; i < SYMBOLS; i++)
        {
            var position = new Vector2((i - (SYMBOLS - 1) / 2f) * SYMBOL_STEP, 0);
            Widgets.HeartIcon(row.transform, "Slot " + (i + 1), SYMBOL_SIZE, Palette.Empty).rectTransform.anchoredPosition = position;
            var symbol = Widgets.IconButton(row.transform, "Heart " + (i + 1), Color.clear, 0);
            symbol.rectTransform.Place(RectTransform.Center, position, new Vector2(SYMBOL_SIZE, SYMBOL_SIZE));
            Widgets.HeartIcon(symbol.transform, "Filled", SYMBOL_SIZE, Palette.Heart).gameObject.SetActive(false);
            int index = i + 1;
            symbol.onClick += () => OnStarClicked(index);
            stars.Add(symbol.gameObject);
        }

        rateButton = Widgets.TextButton(panel.transform, "Rate", "rate", "Rate", Palette.Primary, 48);
        rateButton.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(440, 120));
        rateButton.onClick += OnRateClicked;
    }

    /// <summary>Fills the first index symbols.</summary>
    public void OnStarClicked(int index)
    {
        starNumber = index;
        for (int k = 0; k < stars.Count; k++) stars[k].transform.GetChild(0).gameObject.SetActive(k < index);
    }

    public void OnRateClicked()
    {
        if (starNumber <= 0)
        {
            GameManager.Instance.Toast(Localization.Instance.Get("click_heart", "Click on the heart!"));
            return;
        }
        if (starNumber >= 4)
        {
            Application.OpenURL(StoreUrl);
            return;
        }
        GameManager.Instance.Toast(Localization.Instance.Get("thank_you", "Thank you!"));
        Close();
    }

    public override Selectable? Primary => rateButton;
}
