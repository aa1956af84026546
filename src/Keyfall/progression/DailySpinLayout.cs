/*
 * Builds the daily spin's widgets in the constructor; DailySpinPopup copies the references in
 * Awake and does all the moving, paying and showing. The wheel image itself stands still, and only
 * its child spin, which carries the spokes, is rotated. The rewards and the highlight hang on the
 * still wheel, and the popup places them from spin's angle in every LateUpdate, which keeps them
 * upright while they travel round.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The daily spin's widgets: the wheel with its turning part, the highlight and the rewards, the pointer, what was won and the spin-again button.</summary>
public class DailySpinLayout
{
    const float WHEEL_SIZE = 780, WHEEL_TOP = 250;
    static readonly Color HighLightRing = RewardItemView.HighLight.WithAlpha(0.85f);

    public GameObject spin = null!;
    public Transform highlight = null!;
    public RewardItemView[] rewards = [];
    public GameObject won = null!, coin = null!, diamond = null!;
    public Text amount = null!;
    public Button spinAgain = null!;

    public DailySpinLayout(Controller popup, IReadOnlyList<(int coin, int diamond)> segments)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(960, 1600), "daily_spin", "Daily spin", out _);
        // A corner radius of half the size makes the square a disc; the face below is inset by 16
        // and its radius is 16 less, which leaves an even rim.
        var wheel = Image.Create(panel.transform, "Wheel", Palette.Coin, WHEEL_SIZE / 2);
        wheel.rectTransform.Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP), new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        Image.Create(wheel.transform, "Face", Palette.PanelRaised, WHEEL_SIZE / 2 - 16).rectTransform.Stretch(16, 16, 16, 16);
        spin = RectTransform.Create(wheel.transform, "Spin").Stretch().gameObject;
        // Spokes through the centre between the segments turn with the wheel where they stand.
        for (int i = 0; i < segments.Count / 2; i++)
        {
            // Each spoke runs right across the wheel and serves two borders, so eight segments
            // need only four spokes.
            var spoke = Image.Create(spin.transform, "Spoke", Palette.Panel);
            spoke.rectTransform.sizeDelta = new Vector2(WHEEL_SIZE - 40, 8);
            // Segments are centred at multiples of 45 degrees, so the borders lie half a segment
            // further: 22.5, 67.5, 112.5 and 157.5.
            spoke.transform.localRotationZ = DailySpinPopup.SEGMENT_ANGLE / 2 + i * DailySpinPopup.SEGMENT_ANGLE;
            spoke.raycastTarget = false;
        }
        Image.Create(wheel.transform, "Hub", Palette.Coin, 60).rectTransform.sizeDelta = new Vector2(120, 120);

        var light = Image.Create(wheel.transform, "Light", HighLightRing, RewardItemView.SIZE / 2 + 20);
        // Only a starting place: PlaceSegments moves the highlight onto the segment of
        // currentIndex.
        light.rectTransform.Place(RectTransform.Center, new Vector2(0, DailySpinPopup.SEGMENT_RADIUS), new Vector2(RewardItemView.SIZE + 40, RewardItemView.SIZE + 40));
        light.raycastTarget = false;
        highlight = light.transform;
        // Scaled to nothing rather than deactivated, since the popup shows and hides it by
        // tweening its scale after a spin has paid.
        highlight.localScale = Vector3.Zero;

        var segmentsRoot = RectTransform.Create(wheel.transform, "Segments").Stretch().transform;
        // The order must stay that of segments: PlaceSegments turns index k into an angle and
        // SegmentAt turns the final angle back into k, which is then paid.
        rewards = new RewardItemView[segments.Count];
        for (int k = 0; k < segments.Count; k++) rewards[k] = RewardItemView.Create(segmentsRoot, segments[k].coin, segments[k].diamond);
        var pointer = Widgets.TriangleIcon(panel.transform, "Pointer", 90, Palette.Heart, down: true);
        // A child of the panel, so it does not turn. It starts 40 above the wheel's top edge and,
        // being 90 high, reaches 50 into the wheel.
        pointer.rectTransform.Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP + 40), new Vector2(90, 90));

        var wonRow = RectTransform.Create(panel.transform, "Won").Place(RectTransform.Top, new Vector2(0, -WHEEL_TOP - WHEEL_SIZE - 40), new Vector2(400, 110));
        won = wonRow.gameObject;
        coin = Widgets.CoinIcon(won.transform, "Coin", 90).gameObject;
        diamond = Widgets.DiamondIcon(won.transform, "Diamond", 100).gameObject;
        // Both icons share one place because Reward activates just one of them, by whether the
        // segment pays coins.
        coin.GetComponent<RectTransform>()!.anchoredPosition = diamond.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-90, 0);
        amount = Text.Create(won.transform, "Amount", "", 72, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        amount.rectTransform.Stretch(200, 0, 0, 0);
        won.SetActive(false);

        spinAgain = Widgets.TextButton(panel.transform, "Spin again", "spin_again", "Spin again: watch an ad", Palette.Primary, 46);
        spinAgain.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(640, 130));
    }
}
