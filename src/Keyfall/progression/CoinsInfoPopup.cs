using System.Globalization;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The coins popup ("CoinsInfo"): the balance, diamonds exchanged for coins at three rates, and coins for a rewarded ad.</summary>
public class CoinsInfoPopup : Controller
{
    public const string NAME = "CoinsInfo";
    /// <summary>Coins that a watched ad gives.</summary>
    public const int AD_COINS = 100;

    public Text coinsText = null!;
    /// <summary>Diamonds paid to coins received.</summary>
    public Dictionary<int, int> prices = new();

    protected internal override void Awake()
    {
        prices = new Dictionary<int, int> { [5] = 100, [25] = 600, [50] = 1300 };
        var layout = new CoinsInfoLayout(this, prices);
        coinsText = layout.balance;
        foreach (var (rubies, button) in layout.exchanges) button.onClick += () => RubiesToCoins(rubies);
        layout.watchAd.onClick += () => AdsToCoins(AD_COINS);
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
