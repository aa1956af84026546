/*
 * Shows one theme as a shop card and carries out its purchase or selection. Create builds the
 * widgets and attaches the button handlers, but the card has no theme until Set binds one, so Set
 * must run before Buy, Select or Refresh is of use. Ownership, the selected theme and the coin
 * balance live in Profile; the card keeps no copy and reads them again at each Set. Buy and Select
 * therefore change Profile first and then call RefreshAll, which redraws the sibling cards too.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// One entry of the theme shop: the theme's icon and price, a buy button while it is not owned, a
/// select button while owned and not selected, and a mark while selected.
/// </summary>
public class ThemeItemView : Component
{
    public static readonly Color SelectedBorder = new(0, 1, 0, 1);
    public static readonly Color Border = new(1, 1, 1, 0.5f);
    public const float WIDTH = 470, HEIGHT = 440;

    public Image border = null!;
    public Image icon = null!;
    public Text priceText = null!;
    public Text selectedText = null!;
    public Button buyButton = null!;
    public Button selectButton = null!;
    /// <summary>
    /// Serves both as the index into ThemeManager.ThemeDataList and as the key under which Profile
    /// records ownership and selection.
    /// </summary>
    public int id;
    public ThemeData themeData = null!;
    /// <summary>Drawn in the icon's place while the theme has no icon picture.</summary>
    Image swatchTile = null!;

    public static ThemeItemView Create(Transform parent)
    {
        var border = Image.Create(parent, "Theme", Border, 36);
        border.rectTransform.sizeDelta = new Vector2(WIDTH, HEIGHT);
        var view = border.gameObject.AddComponent<ThemeItemView>();
        view.border = border;
        var face = Image.Create(border.transform, "Face", Palette.Panel, 30);
        face.rectTransform.Stretch(6, 6, 6, 6);

        view.icon = Image.Create(face.transform, "Icon", Color.white, 24);
        view.icon.rectTransform.Place(RectTransform.Top, new Vector2(0, -24), new Vector2(200, 200));
        view.swatchTile = Image.Create(view.icon.transform, "Tile", Color.white, 8);
        view.swatchTile.rectTransform.Place(RectTransform.Center, new Vector2(-30, 10), new Vector2(56, 110));

        // The column is tight: the face is 440 - 12 = 428 high, the price row spans 236 to 306,
        // and the buttons start at 428 - 24 - 96 = 308. A lower HEIGHT would push the buttons into
        // the price.
        var price = RectTransform.Create(face.transform, "Price").Place(RectTransform.Top, new Vector2(0, -236), new Vector2(300, 70));
        Widgets.CoinIcon(price.transform, "Coin", 56).rectTransform.Place(RectTransform.Left, new Vector2(40, 0), new Vector2(56, 56));
        view.priceText = Text.Create(price.transform, "Amount", "", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        view.priceText.rectTransform.Stretch(112, 0, 0, 0);

        view.buyButton = Widgets.TextButton(face.transform, "Buy", "buy", "Buy", Palette.Primary, 44);
        view.buyButton.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 24), new Vector2(300, 96));
        view.buyButton.onClick += view.Buy;
        view.selectButton = Widgets.TextButton(face.transform, "Select", "select", "Select", Palette.Button, 44);
        view.selectButton.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 24), new Vector2(300, 96));
        view.selectButton.onClick += view.Select;

        var mark = Image.Create(face.transform, "Selected", Palette.Positive, 26);
        mark.rectTransform.Place(RectTransform.TopLeft, new Vector2(14, -14), new Vector2(200, 52));
        mark.raycastTarget = false;
        view.selectedText = Widgets.Label(mark.transform, "Label", "selected", "Selected", 34, Palette.Text, bold: true);
        view.selectedText.rectTransform.Stretch(10, 2, 10, 2);
        return view;
    }

    /// <summary>Binds the entry to a theme of the catalogue and draws it.</summary>
    public void Set(int id)
    {
        this.id = id;
        themeData = ThemeManager.ThemeDataList[id];
        var profile = Profile.Instance;
        bool owned = profile.OwnedTheme(id);
        bool selected = profile.ThemeId == id;
        border.color = selected ? SelectedBorder : Border;
        priceText.text = themeData.price.ToString(CultureInfo.InvariantCulture);
        // The two buttons share one place on the card, and these conditions never show both: buy
        // needs the theme not owned, select needs it owned.
        buyButton.gameObject.SetActive(!owned);
        selectButton.gameObject.SetActive(owned && !selected);
        // The label's parent is the coloured plate made in Create; switching the plate hides both,
        // where switching the label alone would leave an empty plate.
        selectedText.transform.parent!.gameObject.SetActive(selected);
        ShowIcon();
    }

    /// <summary>The theme's icon picture, or while it has none, its colours: the background with one tile.</summary>
    void ShowIcon()
    {
        icon.sprite = ThemeManager.Icon(id);
        var look = ThemeManager.Look(id);
        // White leaves the picture's own colours unchanged; without a picture the same square
        // becomes a plain patch of the theme's lower background colour, with the tile on top.
        icon.color = icon.sprite != null ? Color.white : look.backgroundBottom;
        swatchTile.color = look.tile;
        swatchTile.gameObject.SetActive(icon.sprite == null);
    }

    public void Refresh() => Set(id);

    /// <summary>
    /// Buys the bound theme and selects it at once. With too few coins it only shows a toast and
    /// changes nothing; a balance equal to the price is enough and ends at 0.
    /// </summary>
    public void Buy()
    {
        var profile = Profile.Instance;
        if (profile.Coins < themeData.price)
        {
            GameManager.Instance.Toast(Localization.Instance.Get("not_enough_money", "You do not have enough money!"));
            return;
        }
        profile.AddTheme(id);
        profile.ThemeId = id;
        // The path takes no theme id, so it is read only after ThemeId has been set.
        Resources.PrepareTexture(ThemeManager.BackgroundImagePath);
        // Going through the Coins property also posts the coin change event. The Profile members
        // used here do not write the save file; the purchase stays in memory until the next
        // SaveData, such as on pause or quit.
        profile.Coins -= themeData.price;
        RefreshAll();
        Analytics.Instance.LogEvent("buy_theme_" + id.ToString(CultureInfo.InvariantCulture));
    }

    public void Select()
    {
        Profile.Instance.ThemeId = id;
        Resources.PrepareTexture(ThemeManager.BackgroundImagePath);
        RefreshAll();
    }

    /// <summary>Redraws every entry of the shop row this entry belongs to.</summary>
    public void RefreshAll()
    {
        var parent = transform.parent;
        if (parent == null)
        {
            Refresh();
            return;
        }
        // Selecting one theme deselects another, so the card selected before must be redrawn too,
        // or it would keep its green border and mark.
        foreach (var entry in parent.gameObject.GetComponentsInChildren<ThemeItemView>()) entry.Refresh();
    }
}
