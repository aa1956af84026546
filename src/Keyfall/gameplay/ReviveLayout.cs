/*
 * Builds the revive offer's widgets under the given root and leaves the countdown image and both
 * buttons in fields. It holds no behaviour: RevivePopup subscribes to the buttons and drives the
 * ring by setting the countdown's fillAmount.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The revive offer's widgets: a title, the countdown ring and the two answers.</summary>
public class ReviveLayout
{
    public Image countdown = null!;
    public Button yes = null!, no = null!;

    public ReviveLayout(Transform root)
    {
        var panel = Image.Create(root, "Panel", Palette.Panel, 48);
        panel.rectTransform.sizeDelta = new Vector2(820, 900);

        var title = Text.Create(panel.transform, "Title", "Continue?", 72, Palette.Text, bold: true);
        title.rectTransform.TopBand(60, 110, 40, 40);
        LocalizationText.Add(title, "revive_title");

        // A corner radius of 150 is half of the 300 side, which makes the square a circle. The
        // fill stretches over all of it.
        var ring = Image.Create(panel.transform, "Ring", Palette.Inset, 150);
        ring.rectTransform.Place(RectTransform.Center, new Vector2(0, 60), new Vector2(300, 300));
        countdown = Image.Create(ring.transform, "Fill", Palette.Accent, 150);
        countdown.rectTransform.Stretch();
        countdown.fillMethod = FillMethod.Radial;
        // Covers the fill's middle in the panel's colour, leaving a band 30 wide. The insets leave
        // 240 a side, so a radius of 120 keeps it round; change the two together.
        Image.Create(ring.transform, "Hole", Palette.Panel, 120).rectTransform.Stretch(30, 30, 30, 30);

        yes = Button.Create(panel.transform, "Yes", "Watch an ad to continue", Palette.Primary, 44);
        yes.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 200), new Vector2(660, 120));
        LocalizationText.Add(yes.label!, "revive_yes");

        no = Button.Create(panel.transform, "No", "No, thanks", Palette.Button, 40);
        no.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(460, 100));
        LocalizationText.Add(no.label!, "revive_no");
    }
}
