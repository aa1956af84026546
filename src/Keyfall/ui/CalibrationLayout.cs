/*
 * Builds the calibration popup's widgets once, when the popup wakes, and gives them no behaviour:
 * CalibrationPopup hooks the two clicks, fills the beat and proposal texts, which start empty, and
 * shows or hides the buttons as the count runs.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The calibration popup's widgets: what to do, the beat reached, the proposed offset, and accept and retry.</summary>
public class CalibrationLayout
{
    public readonly Text beat, proposal;
    public readonly Button accept, retry;

    public CalibrationLayout(Controller popup)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(880, 820), "audio_offset", "Audio offset", out _);
        var hint = Widgets.Label(panel.transform, "Hint", "calibration_hint", "Press Space on every click.", 44, Palette.Muted);
        hint.rectTransform.TopBand(170, 130, 70, 70);
        hint.wrap = true;
        beat = Text.Create(panel.transform, "Beat", "", 96, Palette.Text, bold: true);
        beat.rectTransform.TopBand(310, 130, 70, 70);
        proposal = Text.Create(panel.transform, "Proposal", "", 48, Palette.Text);
        proposal.rectTransform.TopBand(450, 110, 70, 70);
        // Holds either the proposed offset or the no-presses message, both translated, so its
        // length depends on the language.
        proposal.shrinkToFit = true;
        retry = Widgets.TextButton(panel.transform, "Retry", "retry", "Retry", Palette.Button, 48);
        retry.rectTransform.Place(RectTransform.BottomLeft, new Vector2(70, 60), new Vector2(350, 120));
        accept = Widgets.TextButton(panel.transform, "Accept", "accept", "Accept", Palette.Primary, 48);
        // The x offset is negative to move in from the right edge: 70 + 350 + 40 between + 350 +
        // 70 fills the panel's 880.
        accept.rectTransform.Place(RectTransform.BottomRight, new Vector2(-70, 60), new Vector2(350, 120));
    }
}
