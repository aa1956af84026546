using System.Numerics;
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

    protected internal override void Awake()
    {
        var panel = Image.Create(content.transform, "Panel", Palette.Panel, 48);
        panel.rectTransform.sizeDelta = new Vector2(820, 900);

        var title = Text.Create(panel.transform, "Title", "Continue?", 72, Palette.Text, bold: true);
        title.rectTransform.TopBand(60, 110, 40, 40);
        LocalizationText.Add(title, "revive_title");

        var ring = Image.Create(panel.transform, "Ring", Palette.Inset, 150);
        ring.rectTransform.Place(RectTransform.Center, new Vector2(0, 60), new Vector2(300, 300));
        m_Fill = Image.Create(ring.transform, "Fill", Palette.Accent, 150);
        m_Fill.rectTransform.Stretch();
        m_Fill.fillMethod = FillMethod.Radial;
        Image.Create(ring.transform, "Hole", Palette.Panel, 120).rectTransform.Stretch(30, 30, 30, 30);

        var yes = Button.Create(panel.transform, "Yes", "Watch an ad to continue", Palette.Primary, 44);
        yes.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 200), new Vector2(660, 120));
        LocalizationText.Add(yes.label!, "revive_yes");
        yes.onClick += OnYesButtonTap;

        var no = Button.Create(panel.transform, "No", "No, thanks", Palette.Button, 40);
        no.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(460, 100));
        LocalizationText.Add(no.label!, "revive_no");
        no.onClick += OnNoButtonTap;
    }

    public override void OnSet(object? data)
    {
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
            m_Fill.fillAmount = 1 - startTime / GameConstanst.reviveTime;
            return;
        }
        startCount = false;
        OnNoButtonTap();
    }

    public void OnYesButtonTap()
    {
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
        startCount = false;
        ScreenManager.Instance?.Close();
        var game = Game.Instance;
        var result = new ResultData(Profile.Instance.data?.songData, game?.Score ?? 0, (int)MathF.Floor(game?.Stars ?? 0), game?.CoinsEraned ?? 0);
        ScreenManager.Instance?.OpenScreen(ResultScene.NAME, result);
        Ads.Instance.ShowInterstitial();
        Analytics.Instance.LogEvent("revive_click_no");
    }
}
