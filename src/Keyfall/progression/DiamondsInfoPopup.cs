/*
 * Shows the diamond balance and pays diamonds for a rewarded ad. Awake builds the widgets, and
 * OnSet fills in the balance. A click on the button goes to the ad service, whose callback calls
 * GetDiamonds on success; that adds to the profile, rewrites the balance text and logs an event.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The diamonds popup ("DiamondsInfo"): the balance and 5 diamonds for a rewarded ad.</summary>
public class DiamondsInfoPopup : Controller
{
    public const string NAME = "DiamondsInfo";
    public const int AD_DIAMONDS = 5;

    public Text diamondsText = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(880, 640), "diamonds", "Diamonds", out _);
        diamondsText = Widgets.BalanceFigure(panel.transform, Widgets.DiamondIcon(panel.transform, "Diamond", 110));
        var hint = Widgets.Label(panel.transform, "Hint", "diamonds_hint", "Buy songs with diamonds, or exchange them for coins.", 40, Palette.Muted);
        hint.rectTransform.TopBand(330, 100, 60, 60);
        hint.wrap = true;
        // The 5 in the label is separate text from AD_DIAMONDS, which sets what is paid, so the
        // two must be changed together.
        var ad = Widgets.TextButton(panel.transform, "Watch ad", "ad_for_diamonds", "Watch an ad: +5 diamonds", Palette.Positive, 44);
        ad.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(700, 130));
        ad.onClick += OnAdsToDiamondsClicked;
    }

    public override void OnSet(object? data) => ShowBalance();

    void ShowBalance() => diamondsText.text = Profile.Instance.Diamonds.ToString(CultureInfo.InvariantCulture);

    public void OnAdsToDiamondsClicked() => Ads.Instance.ShowRewardedAd(success =>
    {
        if (success) GetDiamonds(AD_DIAMONDS);
        // Runs whether or not the ad succeeded, so a failed ad does not leave the loading display
        // up.
        ScreenManager.Instance?.HideLoading();
    }, "ads_to_diamond");

    public void GetDiamonds(int amount)
    {
        Profile.Instance.AddDiamonds(amount);
        ShowBalance();
        Analytics.Instance.LogEvent("coin_to_diamond");
    }
}
