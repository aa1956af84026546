/*
 * Builds the pause menu's widgets in its constructor, on a panel made for the popup it is given,
 * and keeps the three buttons in fields. It attaches no click handlers: PausePopup makes it in
 * Awake, subscribes to each button and holds on to the resume button as its primary selectable.
 */
using System.Numerics;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The pause menu's widgets: the title, the three answers and a line on the keys.</summary>
public class PauseLayout
{
    public Button resume = null!, restart = null!, quit = null!;

    public PauseLayout(PausePopup popup)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(760, 860), "pause_title", "Paused", out _);

        resume = Widgets.TextButton(panel.transform, "Resume", "pause_resume", "Resume", Palette.Primary, 52);
        // The three buttons sit at 150, -10 and -160 from the panel's centre; steps of 160 and 150
        // exceed their heights of 130 and 120, so they do not overlap.
        resume.rectTransform.Place(RectTransform.Center, new Vector2(0, 150), new Vector2(560, 130));
        restart = Widgets.TextButton(panel.transform, "Restart", "pause_restart", "Restart", Palette.Button, 48);
        restart.rectTransform.Place(RectTransform.Center, new Vector2(0, -10), new Vector2(560, 120));
        quit = Widgets.TextButton(panel.transform, "Quit", "pause_quit", "Quit", Palette.Button, 48);
        quit.rectTransform.Place(RectTransform.Center, new Vector2(0, -160), new Vector2(560, 120));

        var keys = Widgets.Label(panel.transform, "Keys", "pause_keys", "Esc: resume   R: restart", 34, Palette.Muted);
        keys.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 50), new Vector2(660, 60));
    }
}
