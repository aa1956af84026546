/*
 * Drives the ads by stepping a headless host through time and watching the card on show, the
 * loading overlay and the analytics lines in the log. An interstitial is refused until 45 seconds
 * after start-up or after the last one was closed; a rewarded ad reports true when its countdown
 * ends and false when skipped. Asking for an ad raises the overlay at once, and the card itself is
 * looked for after a step. AdCard.Current, Ads.Instance and ScreenManager.Instance are shared
 * statics, so each test begins with Start.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.services;

public class AdsTests
{
    /// <summary>
    /// The ads rely on the screens for their overlay, so the scene controller is created before
    /// Init. The caller owns the returned host and disposes it.
    /// </summary>
    static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        SceneController.Create();
        Ads.Instance.Init();
        return host;
    }

    /// <summary>
    /// Matches the whole message, so an event whose name merely begins the same way is not counted.
    /// </summary>
    static int Requests(HeadlessHost host, string name) =>
        host.LogLines.Count(l => l.level == LogLevel.Info && l.message == "Analytics event " + name);

    /// <summary>
    /// The button's centre is in canvas units and a tap in screen pixels, hence the scale factor. A
    /// card must be showing, or this throws.
    /// </summary>
    static void TapCardButton(HeadlessHost host) =>
        host.Tap(AdCard.Current!.button.rectTransform.canvasRect.center * Canvas.scaleFactor);

    [Fact]
    public void WithAdsSwitchedOffNoInterstitialIsShownOrLogged()
    {
        using var host = Start();
        Profile.Instance.NoAds = true;
        // 50 seconds is past the 45-second limit, so NoAds is the only thing left to hold the ad
        // back.
        host.StepSeconds(50);
        Ads.Instance.ShowInterstitial();
        Assert.Null(AdCard.Current);
        Assert.Equal(0, Requests(host, "request_interstitial"));
        Assert.False(ScreenManager.Instance!.IsLoading);
    }

    /// <summary>
    /// The limit is inclusive: at 45 seconds the ad comes, at 44 the call is dropped without a
    /// request in the log or an overlay.
    /// </summary>
    [Theory]
    [InlineData(44f, false)]
    [InlineData(45f, true)]
    public void TheFirstInterstitialComesNoEarlierThan45SecondsAfterStartUp(float seconds, bool shown)
    {
        using var host = Start();
        host.StepSeconds(seconds);
        Ads.Instance.ShowInterstitial();
        Assert.Equal(shown, AdCard.Current != null);
        Assert.Equal(shown ? 1 : 0, Requests(host, "request_interstitial"));
        Assert.Equal(shown, ScreenManager.Instance!.IsLoading);
    }

    /// <summary>Without the mouse: Enter or the back key closes an interstitial once it may be closed; only the back key skips a video.</summary>
    [Theory]
    [InlineData("Enter", false, false)]
    [InlineData("South", false, false)]
    [InlineData("Escape", false, true)]
    [InlineData("East", true, true)]
    [InlineData("Enter", true, false)]
    public void KeysCloseAnAdCardAsItsButtonDoes(string press, bool rewarded, bool back)
    {
        using var host = Start();
        void Press()
        {
            // Names that are no KeyCode, such as South and East, are taken as gamepad buttons.
            if (Enum.TryParse<KeyCode>(press, out var key)) host.PressKey(key);
            else host.PressButton(Enum.Parse<GamepadButton>(press));
        }
        // Null means not reported yet, which has to be told apart from a reported false.
        bool? reward = null;
        host.StepSeconds(45);
        if (rewarded) Ads.Instance.ShowRewardedAd(ok => reward = ok, "test");
        else Ads.Instance.ShowInterstitial();
        host.Step();
        if (!rewarded)
        {
            // This press comes before the interstitial may be closed and must do nothing; the same
            // press after the wait must close it.
            Press();
            Assert.NotNull(AdCard.Current);
            host.StepSeconds(AdCard.INTERSTITIAL_CLOSE_AFTER);
        }
        Press();
        // Only a rewarded ad met with a key other than back stays up. It has then reported
        // nothing, while a skipped one has reported false.
        Assert.Equal(rewarded && !back, AdCard.Current != null);
        if (rewarded) Assert.Equal(back ? false : null, reward);
    }

    [Fact]
    public void PacingRunsFromTheCloseOfTheLastInterstitial()
    {
        using var host = Start();
        // Supplies the song the card advertises; its name is then looked for among the drawn
        // texts.
        Ads.Instance.recommendSong = () => new SongData { name = "Für Elise", author = "Beethoven" };
        host.StepSeconds(45);
        Ads.Instance.ShowInterstitial();
        host.Step();
        Assert.Contains("Für Elise", host.Renderer.TextsDrawn);

        // The close button does nothing for the first 3 seconds; the player closes the card after 10.
        TapCardButton(host);
        Assert.NotNull(AdCard.Current);
        host.StepSeconds(10);
        TapCardButton(host);
        Assert.Null(AdCard.Current);
        float closedAt = Ads.Instance.InterstitialTime;
        // Compared to one decimal, as the time is taken when the card closes and read a moment
        // later.
        Assert.Equal(Time.realtimeSinceStartup, closedAt, 1);
        Assert.Equal(1, Requests(host, "shown_interstitial"));
        Assert.False(ScreenManager.Instance!.IsLoading);

        // T + 30 and T + 40 are too early (the second would pass if pacing ran from the request).
        foreach (float wait in new[] { 30f, 10f })
        {
            host.StepSeconds(wait);
            Ads.Instance.ShowInterstitial();
            Assert.Null(AdCard.Current);
        }
        // 30 + 10 + 6 = 46 seconds since the close, just past the 45 needed.
        host.StepSeconds(6);
        Ads.Instance.ShowInterstitial();
        Assert.NotNull(AdCard.Current);
        // The two refused calls logged no request, so the count goes from 1 to 2.
        Assert.Equal(2, Requests(host, "request_interstitial"));
    }

    [Fact]
    public void AnInterstitialNeverClosedLeavesThePacingAndTheOverlayTimesOut()
    {
        using var host = Start();
        host.StepSeconds(45);
        float before = Ads.Instance.InterstitialTime;
        Ads.Instance.ShowInterstitial();
        host.StepSeconds(2);
        Assert.False(ScreenManager.Instance!.IsLoading);
        // The pacing time moves when a card is closed, not when one is requested or shown, while
        // the overlay goes by itself within 2 seconds.
        Assert.Equal(before, Ads.Instance.InterstitialTime);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARewardedAdReportsSuccessAtTheEndOfItsCountdownAndFailureWhenSkipped(bool skip, bool expected)
    {
        using var host = Start();
        var results = new List<bool>();
        bool overlayWhenReported = false;
        Ads.Instance.ShowRewardedAd(success =>
        {
            results.Add(success);
            // Records that the overlay is still up when the result arrives; taking it down is the
            // callback's job, as the next line does.
            overlayWhenReported = ScreenManager.Instance!.IsLoading;
            ScreenManager.Instance.HideLoading();
        }, "buy_song");
        Assert.Equal(1, Requests(host, "request_reward"));
        host.Step();
        Assert.NotNull(AdCard.Current);

        if (skip) TapCardButton(host);
        else
        {
            // Stops 0.2 seconds short of the end, where nothing may be reported yet; the 0.3
            // seconds that follow carry it past.
            host.StepSeconds(AdCard.REWARDED_LENGTH - 0.2f);
            Assert.Empty(results);
            host.StepSeconds(0.3f);
        }
        // The list holds exactly one entry, so a second report for the same ad would fail too.
        Assert.Equal([expected], results);
        Assert.True(overlayWhenReported);
        Assert.Null(AdCard.Current);
        host.StepSeconds(0.5f);
        Assert.False(ScreenManager.Instance!.IsLoading);
    }

    /// <summary>
    /// Behind a card, as behind an ad on a phone, game time stands still: delayed calls wait for the
    /// card to go. The card's own countdown, and a note already sounding, keep to real time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameTimeStandsStillWhileACardIsUp(bool rewarded)
    {
        using var host = Start();
        Profile.Instance.Instrument = 1;
        SongPlayer.Instance.Init();
        host.StepSeconds(45);
        bool called = false;
        // Due after one second of game time, and so a probe for whether game time passes.
        Scheduler.Delay(1f, () => called = true);
        SongPlayer.Instance.PlayNote(new Note("n", 0, 0, 64, 1f, 127));
        if (rewarded) Ads.Instance.ShowRewardedAd(null, "");
        else Ads.Instance.ShowInterstitial();
        float before = Time.time;

        host.StepSeconds(4);
        Assert.Equal(before, Time.time);
        Assert.False(called);
        // The note's end was recorded although Time.time did not move, so it cannot be timed by
        // game time.
        Assert.Contains(host.Audio.SynthCalls, c => c.call == "noteOff");

        // 4 + 1.2 seconds outlast the rewarded countdown, which removes its card by itself. The
        // interstitial waits for a tap, accepted by now because its 3-second lock is over.
        if (rewarded) host.StepSeconds(1.2f);
        else TapCardButton(host);
        Assert.Null(AdCard.Current);
        // None of the delay ran down behind the card, so the full second is still to come; 1.1
        // seconds cover it.
        host.StepSeconds(1.1f);
        Assert.True(called);
    }

    [Fact]
    public void TheBackKeyDoesNotReachTheScreensBehindAnAd()
    {
        using var host = Start();
        ScreenManager.Instance!.OpenScreen(ShowcaseScene.NAME);
        ScreenManager.Instance.OpenPopup("Languages");
        Ads.Instance.ShowRewardedAd(null, "");
        host.StepSeconds(2);
        // Escape skips a rewarded ad, and would also act on the open popup if the key were passed
        // on. Finding the popup still on top shows that the card consumed it.
        host.PressKey(KeyCode.Escape);
        Assert.Equal("Languages", ScreenManager.Instance.TopPopup?.screenName);
    }
}
