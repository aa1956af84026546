using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// Paces interstitials (at most one per InterstitialIntervalTime seconds after the last one closed,
/// never with ads switched off) and runs rewarded ads, covering the wait with the loading overlay.
/// The desktop has no ad network: the ads are the game's own cards.
/// </summary>
public class Ads : Singleton<Ads>
{
    const float OVERLAY_ALPHA = 0.5f, OVERLAY_TIMEOUT = 1.5f, OVERLAY_DELAY = 0.5f;

    /// <summary>Real time since start at which the last interstitial closed, or at which the service started.</summary>
    public float InterstitialTime { get; set; }
    public int InterstitialIntervalTime { get; set; } = 45;

    /// <summary>The song an interstitial recommends; the start-up sequence points it at the catalogue.</summary>
    public Func<SongData?>? recommendSong;

    public void Init()
    {
        Log.Info("Ads: the game's own ad cards stand in for an ad network.");
        InterstitialTime = Time.realtimeSinceStartup;
    }

    public void ShowInterstitial()
    {
        if (Profile.Instance.NoAds)
        {
            Log.Info("Interstitial skipped: the player has switched ads off.");
            return;
        }
        if (Time.realtimeSinceStartup - InterstitialTime < InterstitialIntervalTime) return;
        Analytics.Instance.LogEvent("request_interstitial");
        Log.Error("request_interstitial");
        ScreenManager.Instance?.ShowLoading(OVERLAY_ALPHA, OVERLAY_TIMEOUT, null, OVERLAY_DELAY);
        AdCard.ShowInterstitial(recommendSong?.Invoke(), () =>
        {
            ScreenManager.Instance?.HideLoading(false);
            Analytics.Instance.LogEvent("shown_interstitial");
            InterstitialTime = Time.realtimeSinceStartup;
        });
    }

    /// <summary>Shows a rewarded ad; callback gets true when it was watched to the end. The placement name is not passed on.</summary>
    public void ShowRewardedAd(Action<bool>? callback, string placementName)
    {
        Analytics.Instance.LogEvent("request_reward");
        ScreenManager.Instance?.ShowLoading(OVERLAY_ALPHA, OVERLAY_TIMEOUT, null, OVERLAY_DELAY);
        AdCard.ShowRewarded(success =>
        {
            ScreenManager.Instance?.ShowLoading(OVERLAY_ALPHA, OVERLAY_TIMEOUT, null, OVERLAY_DELAY);
            callback?.Invoke(success);
        });
    }
}
