/*
 * Runs the revive offer: OnSet starts the countdown, Update shrinks the ring, and running out of
 * time counts as a "no". A "yes" asks for a rewarded ad, whose callback closes the popup and
 * revives the play; a "no" goes on to the results. The startCount flag ties these paths together,
 * as it means both that the clock runs and that the offer still stands.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The offer to play on after a loss, for a rewarded ad, with a six-second countdown.</summary>
public class RevivePopup : Controller
{
    public const string NAME = "Revive";

    public Image m_Fill = null!;
    public float startTime;
    public bool startCount;
    Button yesButton = null!;

    public override Selectable? Primary => yesButton;

    protected internal override void Awake()
    {
        var layout = new ReviveLayout(content.transform);
        m_Fill = layout.countdown;
        layout.yes.onClick += OnYesButtonTap;
        yesButton = layout.yes;
        layout.no.onClick += OnNoButtonTap;
    }

    public override void OnSet(object? data)
    {
        // Holds the seconds elapsed since the offer opened, not a moment in time, so each showing
        // must start it from zero.
        startTime = 0;
        startCount = true;
        m_Fill.fillAmount = 1;
    }

    public override void OnHide()
    {
        base.OnHide();
        startCount = false;
    }

    protected internal override void Update()
    {
        if (!startCount) return;
        startTime += Time.deltaTime;
        if (startTime <= GameConstanst.reviveTime)
        {
            // With six seconds allowed, 1.5 elapsed leaves the ring at 1 - 0.25 = 0.75.
            m_Fill.fillAmount = 1 - startTime / GameConstanst.reviveTime;
            return;
        }
        startCount = false;
        OnNoButtonTap();
    }

    public void OnYesButtonTap()
    {
        // The flag startCount is left set here, because OnRewarded revives only while it is.
        Ads.Instance.ShowRewardedAd(OnRewarded, "revive");
        Analytics.Instance.LogEvent("revive_click_yes");
    }

    void OnRewarded(bool earned)
    {
        // A reward that comes after the offer was declined or ran out has no lost play left to revive.
        if (earned && startCount)
        {
            ScreenManager.Instance?.Close();
            Game.Instance?.Revive();
        }
        ScreenManager.Instance?.HideLoading();
    }

    public void OnNoButtonTap()
    {
        // Clearing the flag first stops the countdown and makes OnRewarded ignore a reward that
        // arrives later.
        startCount = false;
        ScreenManager.Instance?.Close();
        ScreenManager.Instance?.OpenScreen(ResultScene.NAME, GameManager.CurrentResult());
        Ads.Instance.ShowInterstitial();
        Analytics.Instance.LogEvent("revive_click_no");
    }
}
