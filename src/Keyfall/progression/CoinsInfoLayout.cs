/*
 * Builds the coins popup's widget tree once, in the constructor, and keeps references to the
 * widgets the popup works with later. CoinsInfoPopup.Awake passes its price table in, adds a
 * handler to each exchange button and to the ad button, and writes the balance figure itself.
 * Nothing is paid or charged here.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The coins popup's widgets: the balance, a row per exchange rate with its button, and the ad button.</summary>
public class CoinsInfoLayout
{
    const float ROW_TOP = 420, ROW_STEP = 150;

    public Text balance = null!;
    /// <summary>The exchange buttons, by the diamonds they pay.</summary>
    public readonly Dictionary<int, Button> exchanges = new();
    public Button watchAd = null!;

    /// <summary>One row per rate of <paramref name="prices"/> (diamonds paid to coins received), the fewest diamonds first.</summary>
    public CoinsInfoLayout(Controller popup, IReadOnlyDictionary<int, int> prices)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(880, 1240), "coins", "Coins", out _);
        balance = Widgets.BalanceFigure(panel.transform, Widgets.CoinIcon(panel.transform, "Coin", 100));

        var exchange = Widgets.Label(panel.transform, "Exchange", "exchange_diamonds", "Exchange diamonds for coins", 42, Palette.Muted);
        exchange.rectTransform.TopBand(ROW_TOP - 90, 70, 60, 60);
        int row = 0;
        foreach (var (rubies, coins) in prices.OrderBy(p => p.Key))
        {
            // The first row sits at ROW_TOP because row is raised after use: three rates start at
            // 420, 570 and 720. The panel's height is fixed, so more rates do not enlarge it.
            float top = ROW_TOP + row++ * ROW_STEP;
            var line = Image.Create(panel.transform, "Rate " + rubies, Palette.PanelRaised, 30);
            line.rectTransform.TopBand(top, 130, 50, 50);
            Widgets.DiamondIcon(line.transform, "Diamond", 70).rectTransform.Place(RectTransform.Left, new Vector2(20, 0), new Vector2(70, 70));
            Amount(line.transform, rubies, 114);
            Widgets.CoinIcon(line.transform, "Coin", 60).rectTransform.Place(RectTransform.Left, new Vector2(250, 0), new Vector2(60, 60));
            Amount(line.transform, coins, 334);
            var button = Widgets.TextButton(line.transform, "Exchange", "exchange", "Exchange", Palette.Primary, 40);
            button.rectTransform.Place(RectTransform.Right, new Vector2(-16, 0), new Vector2(250, 100));
            // The key must be the diamonds of the price table, not the row number: the popup hands
            // it to RubiesToCoins, which looks it up in the same table.
            exchanges[rubies] = button;
        }

        // The 100 in this label is plain text; the sum paid comes from CoinsInfoPopup.AD_COINS, so
        // change both together.
        watchAd = Widgets.TextButton(panel.transform, "Watch ad", "ad_for_coins", "Watch an ad: +100 coins", Palette.Positive, 44);
        watchAd.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 70), new Vector2(700, 130));
    }

    static void Amount(Transform line, int value, float left)
    {
        var text = Text.Create(line, "Amount", value.ToString(CultureInfo.InvariantCulture), 48, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Place(RectTransform.Left, new Vector2(left, 0), new Vector2(126, 80));
        // A box from 114 and 126 wide ends at 240, just before the coin icon at 250, so a longer
        // number has to shrink.
        text.shrinkToFit = true;
    }
}
