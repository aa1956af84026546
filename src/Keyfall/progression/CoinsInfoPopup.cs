using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The coins popup ("CoinsInfo"): the balance, diamonds exchanged for coins at three rates, and coins for a rewarded ad.</summary>
public class CoinsInfoPopup : Controller
{
    public const string NAME = "CoinsInfo";
    /// <summary>Coins that a watched ad gives.</summary>
    public const int AD_COINS = 100;
    const float ROW_TOP = 420, ROW_STEP = 150;

    public Text coinsText = null!;
    /// <summary>Diamonds paid to coins received.</summary>
    public Dictionary<int, int> prices = new();

    protected internal override void Awake()
    {
        prices = new Dictionary<int, int> { [5] = 100, [25] = 600, [50] = 1300 };
        var panel = Widgets.PopupPanel(this, new Vector2(880, 1240), "coins", "Coins", out _);
        coinsText = Widgets.BalanceFigure(panel.transform, Widgets.CoinIcon(panel.transform, "Coin", 100));

        var exchange = Widgets.Label(panel.transform, "Exchange", "exchange_diamonds", "Exchange diamonds for coins", 42, Palette.Muted);
        exchange.rectTransform.TopBand(ROW_TOP - 90, 70, 60, 60);
        int row = 0;
        foreach (var (rubies, coins) in prices.OrderBy(p => p.Key))
        {
            float top = ROW_TOP + row++ * ROW_STEP;
            var line = Image.Create(panel.transform, "Rate " + rubies, Palette.PanelRaised, 30);
            line.rectTransform.TopBand(top, 130, 50, 50);
            Widgets.DiamondIcon(line.transform, "Diamond", 70).rectTransform.Place(RectTransform.Left, new Vector2(20, 0), new Vector2(70, 70));
            Amount(line.transform, rubies, 100);
            Widgets.CoinIcon(line.transform, "Coin", 60).rectTransform.Place(RectTransform.Left, new Vector2(250, 0), new Vector2(60, 60));
            Amount(line.transform, coins, 325);
            var button = Widgets.TextButton(line.transform, "Exchange", "exchange", "Exchange", Palette.Primary, 40);
            button.rectTransform.Place(RectTransform.Right, new Vector2(-16, 0), new Vector2(250, 100));
            int paid = rubies;
            button.onClick += () => RubiesToCoins(paid);
        }

        var ad = Widgets.TextButton(panel.transform, "Watch ad", "ad_for_coins", "Watch an ad: +100 coins", Palette.Positive, 44);
        ad.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 70), new Vector2(700, 130));
        ad.onClick += () => AdsToCoins(AD_COINS);
    }

    static void Amount(Transform line, int value, float left)
    {
        var text = Text.Create(line, "Amount", value.ToString(CultureInfo.InvariantCulture), 48, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Place(RectTransform.Left, new Vector2(left, 0), new Vector2(140, 80));
        text.shrinkToFit = true;
    }

    public override void OnSet(object? data) => ShowBalance();

    void ShowBalance() => coinsText.text = Profile.Instance.Coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>Exchanges at one of the three rates when the player has the diamonds; anything else does nothing.</summary>
    public void RubiesToCoins(int rubies)
    {
        var profile = Profile.Instance;
        if (!prices.TryGetValue(rubies, out int coins) || profile.Diamonds < rubies) return;
        profile.AddCoins(coins);
        profile.Diamonds -= rubies;
        ShowBalance();
    }

    public void AdsToCoins(int coins) => Ads.Instance.ShowRewardedAd(success =>
    {
        if (success)
        {
            Profile.Instance.AddCoins(coins);
            ShowBalance();
        }
        ScreenManager.Instance?.HideLoading();
    }, "");
}
