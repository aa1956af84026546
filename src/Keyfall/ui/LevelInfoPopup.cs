/*
 * Shows the player's level, the progress towards the next one and up to two songs that level
 * opens. Awake builds the widgets once, and OnSet refills them from Profile and GameManager. Each
 * song line has a LocalizationText that owns its "no new song" text; OnSet turns both on, then
 * Show turns one off for each line that gets a song name.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The level popup ("LevelInfo"): the level, the progress within it and the first two songs the next level opens.</summary>
public class LevelInfoPopup : Controller
{
    public const string NAME = "LevelInfo";

    public Text levelText = null!;
    public Text song1Text = null!;
    public Text song2Text = null!;
    public Image expFill = null!;
    LocalizationText song1Layout = null!, song2Layout = null!;
    Button okButton = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(880, 980), "your_level", "Your level", out _);
        levelText = Widgets.LevelBadge(panel, 180, -180, "1");

        var track = Image.Create(panel.transform, "Track", Palette.Inset, 20);
        track.rectTransform.TopBand(400, 40, 100, 100);
        expFill = Image.Create(track.transform, "Fill", Palette.Accent, 20);
        expFill.rectTransform.Stretch();
        expFill.fillMethod = FillMethod.Horizontal;

        var next = Widgets.Label(panel.transform, "Next", "next_level_songs", "The next level opens:", 44, Palette.Muted);
        next.rectTransform.TopBand(490, 80, 60, 60);
        song1Text = Widgets.Label(panel.transform, "Song 1", "no_new_song", "No new song", 50, Palette.Text, bold: true);
        song1Text.rectTransform.TopBand(580, 80, 60, 60);
        // Show needs this component to stop the label's own localization, so the label must have
        // been made with one.
        song1Layout = song1Text.GetComponent<LocalizationText>()!;
        song2Text = Widgets.Label(panel.transform, "Song 2", "no_new_song", "No new song", 50, Palette.Text, bold: true);
        song2Text.rectTransform.TopBand(670, 80, 60, 60);
        song2Layout = song2Text.GetComponent<LocalizationText>()!;

        okButton = Widgets.TextButton(panel.transform, "OK", "ok", "OK", Palette.Primary, 48);
        okButton.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(400, 120));
        okButton.onClick += Close;
    }

    /// <summary>A song text not set this time goes back to its laid-out text rather than keeping an older level's song.</summary>
    public override void OnSet(object? data)
    {
        var profile = Profile.Instance;
        levelText.text = profile.Level.ToString(CultureInfo.InvariantCulture);
        // The part of RealLevel past Level is the progress: 3.25 at level 3 fills a quarter of the
        // track.
        expFill.fillAmount = profile.RealLevel - profile.Level;
        // Must come before the Show calls, which turn the layouts off again. With one song, only
        // the first line changes and the second stays localized.
        song1Layout.enabled = song2Layout.enabled = true;
        var songs = GameManager.Instance.SongsByLevel(profile.Level + 1);
        if (songs.Count >= 1) Show(song1Text, song1Layout, songs[0]);
        if (songs.Count >= 2) Show(song2Text, song2Layout, songs[1]);
    }

    static void Show(Text text, LocalizationText layout, SongData song)
    {
        // Turning the layout off unsubscribes it from language changes, which would otherwise
        // write its own text over the song name.
        layout.enabled = false;
        text.text = song.name ?? "";
    }

    public override Selectable? Primary => okButton;
}
