/*
 * Builds the widgets of the profile bar under a given root and exposes those that change, leaving
 * their values and clicks to ProfileUI. The constructor lays a strip across the top and puts three
 * button areas on it through Area. The level area gets a badge and a progress track, while Balance
 * gives the coin and diamond areas the same icon, figure and plus.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The profile bar's widgets: a strip with three areas, the level with its progress, the coins and the diamonds.</summary>
public class ProfileLayout
{
    /// <summary>
    /// Areas start every 350 units (330 + 20): at 24, 374 and 724, the last ending at 1054.
    /// </summary>
    const float AREA_WIDTH = 330, AREA_HEIGHT = 110, GAP = 20, LEFT = 24;

    public Button level = null!, coins = null!, diamonds = null!;
    public Text levelText = null!, coinsText = null!, diamondsText = null!;
    public Image levelFill = null!;

    public ProfileLayout(Transform root)
    {
        var strip = Image.Create(root, "Strip", Palette.Background.WithAlpha(0.92f));
        strip.rectTransform.TopBand(0, ProfileUI.HEIGHT);
        // Leaves pointer hits to what lies behind the strip; the decorations inside the areas do
        // the same for their buttons.
        strip.raycastTarget = false;

        level = Area(root, "Level", 0);
        var badge = Image.Create(level.transform, "Badge", Palette.Primary, 48);
        badge.rectTransform.Place(RectTransform.Left, new Vector2(8, 0), new Vector2(96, 96));
        badge.raycastTarget = false;
        levelText = Text.Create(badge.transform, "Level", "1", 48, Palette.Text, bold: true);
        levelText.rectTransform.Stretch(6, 6, 6, 6);
        levelText.shrinkToFit = true;
        var caption = Widgets.Label(level.transform, "Caption", "level", "Level", 32, Palette.Muted, TextAnchor.MiddleLeft);
        // Starts at 122, clear of the badge that ends at 8 + 96 = 104, and ends at 312, inside the
        // 330 of the area.
        caption.rectTransform.Place(RectTransform.TopLeft, new Vector2(122, -12), new Vector2(190, 44));
        var track = Image.Create(level.transform, "Track", Palette.PanelRaised, 12);
        track.rectTransform.Place(RectTransform.BottomLeft, new Vector2(122, 22), new Vector2(190, 26));
        track.raycastTarget = false;
        levelFill = Image.Create(track.transform, "Fill", Palette.Accent, 12);
        levelFill.rectTransform.Stretch();
        levelFill.fillMethod = FillMethod.Horizontal;
        levelFill.raycastTarget = false;

        coins = Area(root, "Coins", 1);
        coinsText = Balance(coins, Widgets.CoinIcon(coins.transform, "Icon", 76));

        diamonds = Area(root, "Diamonds", 2);
        diamondsText = Balance(diamonds, Widgets.DiamondIcon(diamonds.transform, "Icon", 86));
    }

    static Button Area(Transform root, string name, int index)
    {
        var area = Widgets.IconButton(root, name, Palette.Inset, AREA_HEIGHT / 2);
        // Centres the area in the bar's height: (150 - 110) / 2 leaves 20 above and 20 below.
        area.rectTransform.Place(RectTransform.TopLeft, new Vector2(LEFT + index * (AREA_WIDTH + GAP), -(ProfileUI.HEIGHT - AREA_HEIGHT) / 2), new Vector2(AREA_WIDTH, AREA_HEIGHT));
        return area;
    }

    /// <summary>An icon on the left, the figure in the middle and a plus on the right: the area opens an offer.</summary>
    static Text Balance(Button area, Image icon)
    {
        // Passing the icon's own size back moves it without resizing it, so coin and diamond icons
        // may differ in size.
        icon.rectTransform.Place(RectTransform.Left, new Vector2(16, 0), icon.rectTransform.sizeDelta);
        var figure = Text.Create(area.transform, "Figure", "0", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        // The side insets clear the neighbours: the wider icon ends at 16 + 86 = 102, and the plus
        // takes the last 80. That leaves 126 for the figure, hence the shrinking.
        figure.rectTransform.Stretch(108, 10, 96, 10);
        figure.shrinkToFit = true;
        var plus = Image.Create(area.transform, "Plus", Palette.Positive, 32);
        plus.rectTransform.Place(RectTransform.Right, new Vector2(-16, 0), new Vector2(64, 64));
        plus.raycastTarget = false;
        Text.Create(plus.transform, "Sign", "+", 52, Palette.Text, bold: true).rectTransform.Stretch(0, 6, 0, 0);
        return figure;
    }
}
