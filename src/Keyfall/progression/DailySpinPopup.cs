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
    public const float SEGMENT_RADIUS = 262;
    /// <summary>Coins and diamonds of the segments, segment k centred at k × 45 degrees.</summary>
    static readonly (int coin, int diamond)[] Rewards = [(100, 0), (0, 3), (20, 0), (0, 1), (50, 0), (0, 5), (10, 0), (0, 2)];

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
        var layout = new DailySpinLayout(this, Rewards);
        (spinObject, lightItem, rewardItemViews) = (layout.spin, layout.highlight, layout.rewards);
        (won, coinObject, diamondObject, rewardAmount, spinAgain) = (layout.won, layout.coin, layout.diamond, layout.amount, layout.spinAgain);
        PlaceSegments();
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
