using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The daily spin ("DailySpin"): a wheel of eight rewards that turns several times and slows to a
/// stop, paying the segment under the pointer. Another spin costs a rewarded ad. In the first run
/// of the game it closes itself after its spin.
/// </summary>
public class DailySpinPopup : Controller
{
    public const string NAME = "DailySpin";
    public const string SPIN_TAG = "DailySpin";
    public const float SEGMENT_ANGLE = 45f;
    const float WHEEL_SIZE = 780, SEGMENT_RADIUS = 262, WHEEL_TOP = 250;
    /// <summary>Coins and diamonds of the segments, segment k centred at k × 45 degrees.</summary>
    static readonly (int coin, int diamond)[] Rewards = [(100, 0), (0, 3), (20, 0), (0, 1), (50, 0), (0, 5), (10, 0), (0, 2)];
    static readonly Color HighLightRing = RewardItemView.HighLight.WithAlpha(0.85f);

    public RewardItemView[] rewardItemViews = [];
    public GameObject spinObject = null!;
    public Transform lightItem = null!;
    public GameObject coinObject = null!, diamondObject = null!;
    public Text rewardAmount = null!;
    public int currentIndex;
    /// <summary>From the start of a spin until it has paid: the popup cannot be closed, so the reward is never lost.</summary>
    public bool spinning;
    /// <summary>The angle the running spin stops at.</summary>
    int stopAngle;
    Button spinAgain = null!;
    GameObject won = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(960, 1600), "daily_spin", "Daily spin", out _);
        var wheel = Image.Create(panel.transform, "Wheel", Palette.Coin, WHEEL_SIZE / 2);
        wheel.rectTransform.Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP), new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        Image.Create(wheel.transform, "Face", Palette.PanelRaised, WHEEL_SIZE / 2 - 16).rectTransform.Stretch(16, 16, 16, 16);
        spinObject = RectTransform.Create(wheel.transform, "Spin").Stretch().gameObject;
        // Spokes through the centre between the segments turn with the wheel where they stand.
        for (int i = 0; i < Rewards.Length / 2; i++)
        {
            var spoke = Image.Create(spinObject.transform, "Spoke", Palette.Panel);
            spoke.rectTransform.sizeDelta = new Vector2(WHEEL_SIZE - 40, 8);
            spoke.transform.localRotationZ = SEGMENT_ANGLE / 2 + i * SEGMENT_ANGLE;
            spoke.raycastTarget = false;
        }
        Image.Create(wheel.transform, "Hub", Palette.Coin, 60).rectTransform.sizeDelta = new Vector2(120, 120);

        var light = Image.Create(wheel.transform, "Light", HighLightRing, RewardItemView.SIZE / 2 + 20);
        light.rectTransform.Place(RectTransform.Center, new Vector2(0, SEGMENT_RADIUS), new Vector2(RewardItemView.SIZE + 40, RewardItemView.SIZE + 40));
        light.raycastTarget = false;
        lightItem = light.transform;
        lightItem.localScale = Vector3.Zero;

        var segments = RectTransform.Create(wheel.transform, "Segments").Stretch().transform;
        rewardItemViews = new RewardItemView[Rewards.Length];
        for (int k = 0; k < Rewards.Length; k++) rewardItemViews[k] = RewardItemView.Create(segments, Rewards[k].coin, Rewards[k].diamond);
        PlaceSegments();
        var pointer = Widgets.TriangleIcon(panel.transform, "Pointer", 90, Palette.Heart, down: true);
        pointer.rectTransform.Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP + 40), new Vector2(90, 90));

        var wonRow = RectTransform.Create(panel.transform, "Won").Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP - WHEEL_SIZE - 40), new Vector2(400, 110));
        won = wonRow.gameObject;
        coinObject = Widgets.CoinIcon(won.transform, "Coin", 90).gameObject;
        diamondObject = Widgets.DiamondIcon(won.transform, "Diamond", 100).gameObject;
        coinObject.GetComponent<RectTransform>()!.anchoredPosition = diamondObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-90, 0);
        rewardAmount = Text.Create(won.transform, "Amount", "", 72, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        rewardAmount.rectTransform.Stretch(200, 0, 0, 0);
        won.SetActive(false);

        spinAgain = Widgets.TextButton(panel.transform, "Spin again", "spin_again", "Spin again: watch an ad", Palette.Primary, 46);
        spinAgain.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(640, 130));
        spinAgain.onClick += SpinAgain;
    }

    /// <summary>
    /// The rewards stand upright round the wheel, segment k at k × 45 degrees of its angle; the
    /// highlight stays on the segment last won.
    /// </summary>
    void PlaceSegments()
    {
        float wheel = spinObject.transform.localRotationZ;
        for (int k = 0; k < rewardItemViews.Length; k++)
        {
            float radians = (wheel - k * SEGMENT_ANGLE) * MathF.PI / 180f;
            rewardItemViews[k].rectTransform.anchoredPosition = new Vector2(-MathF.Sin(radians), MathF.Cos(radians)) * SEGMENT_RADIUS;
        }
        lightItem.localPosition = rewardItemViews[currentIndex].transform.localPosition;
    }

    protected internal override void LateUpdate() => PlaceSegments();

    public override void OnSet(object? data)
    {
        ShowButtons();
        if (data is true) Spin();
    }

    /// <summary>
    /// Spins with 4 to 6 extra turns after half a second. A spin that has paid and only shows its
    /// highlight makes way; one that has not paid yet goes on.
    /// </summary>
    public void Spin()
    {
        if (spinning) return;
        Scheduler.Stop(SPIN_TAG);
        Scheduler.Run(SpinSequence(Rng.Range(4, 7), 0.5f), SPIN_TAG, gameObject);
    }

    IEnumerator SpinSequence(int turns, float delay)
    {
        spinning = true;
        stopAngle = Rng.Range(360, 720);
        ShowButtons();
        won.SetActive(false);
        foreach (var segment in rewardItemViews) segment.SetHighLight(false);
        lightItem.localScale = Vector3.Zero;
        yield return Wait.RealSeconds(delay);

        var wheel = spinObject.transform;
        // The same place, as an angle from which the turn to 0 goes the positive way.
        float now = Normalized(wheel.localRotationZ);
        wheel.localRotationZ = now > 0 ? now - 360 : 0;
        int stop = stopAngle;
        Tweens.Rotate(wheel, 0, 0.3f).SetEase(Ease.Linear).SetRealTime().OnComplete(() =>
            Tweens.Rotate(wheel, 360, 0.3f).SetEase(Ease.Linear).SetLoops(turns).SetRealTime().OnComplete(() =>
                Tweens.Rotate(wheel, stop, 1f).SetEase(Ease.OutCubic).SetRealTime()));
        yield return Wait.RealSeconds(turns * 0.3f + 1.5f);

        spinning = false;
        Reward(SegmentAt(Normalized(wheel.localRotationZ)));
        ShowButtons();
        Tweens.Scale(lightItem, Vector3.One, 0.5f).SetEase(Ease.OutBack).SetRealTime();
        yield return Wait.RealSeconds(3.5f);
        Tweens.Scale(lightItem, Vector3.Zero, 0.3f).SetEase(Ease.InBack).SetRealTime();
        if (!Profile.Instance.FirstOpen) yield break;
        yield return Wait.RealSeconds(0.3f);
        if (ScreenManager.Instance?.TopPopup == this) Close();
    }

    static float Normalized(float angle) => (angle % 360 + 360) % 360;

    /// <summary>The segment under the pointer at a wheel angle of 0 to below 360 degrees.</summary>
    public int SegmentAt(float angle)
    {
        int k = (int)MathF.Floor((angle + SEGMENT_ANGLE / 2) / SEGMENT_ANGLE);
        return k < rewardItemViews.Length ? k : 0;
    }

    /// <summary>Pays a segment, shows what it was and highlights it.</summary>
    public void Reward(int k)
    {
        currentIndex = k;
        var segment = rewardItemViews[k];
        var profile = Profile.Instance;
        coinObject.SetActive(segment.coin >= 1);
        diamondObject.SetActive(segment.coin < 1);
        if (segment.coin < 1)
        {
            rewardAmount.text = "x" + segment.diamond.ToString(CultureInfo.InvariantCulture);
            profile.AddDiamonds(segment.diamond);
        }
        else
        {
            rewardAmount.text = "x" + segment.coin.ToString(CultureInfo.InvariantCulture);
            profile.AddCoins(segment.coin);
        }
        won.SetActive(true);
        segment.SetHighLight(true);
    }

    void ShowButtons() => spinAgain.interactable = !spinning;

    /// <summary>Hidden in the middle of a spin (another screen opened), it pays where the wheel would have stopped.</summary>
    public override void OnHide()
    {
        if (!spinning) return;
        spinning = false;
        Reward(SegmentAt(Normalized(stopAngle)));
    }

    /// <summary>Another spin for a rewarded ad; a spin under way is finished first.</summary>
    public void SpinAgain()
    {
        if (spinning) return;
        Ads.Instance.ShowRewardedAd(success =>
        {
            if (success) Spin();
            ScreenManager.Instance?.HideLoading();
        }, "daily_spin_again");
    }

    public override void OnKeyBack()
    {
        if (!spinning) Close();
    }

    public override void Close()
    {
        if (!spinning) base.Close();
    }
}
