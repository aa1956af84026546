/*
 * Shows one song as a list row and turns its two buttons into actions on that song. Create lays
 * out the widgets and hooks up the buttons once; assigning Model then fills them in through
 * RefreshView. The click handlers read the model when the click comes, so a row that is handed
 * another song needs no new wiring.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// One row of the player's MIDI files: the title, the folder it lies in, whether it has been
/// converted already, a listen button that opens the choice of its tiles, and a play button
/// that plays the file with the choice made.
/// </summary>
public class MySongItemView : Component
{

    public Text nameText = null!;
    public Text folderText = null!;
    public Text statusText = null!;
    public Image statusBadge = null!;
    public Button listenButton = null!;
    public Button playButton = null!;
    SongData? model;

    /// <summary>The user song shown; setting it redraws the row.</summary>
    public SongData? Model
    {
        get => model;
        set
        {
            // Stored first, because the redraw reads the field. Assigning the same song again
            // still redraws and so picks up a conversion made since.
            model = value;
            RefreshView();
        }
    }

    /// <summary>
    /// The widget fields are null until they are filled here, so a row added as a bare component
    /// would fail at its first redraw.
    /// </summary>
    public static MySongItemView Create(Transform parent)
    {
        var row = Image.Create(parent, "My song", Palette.Row, 24);
        var view = row.gameObject.AddComponent<MySongItemView>();

        view.nameText = Text.Create(row.transform, "Name", "", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        view.nameText.rectTransform.TopBand(14, 64, 32, 320);
        view.nameText.shrinkToFit = true;

        view.folderText = Text.Create(row.transform, "Folder", "", 32, Palette.Muted, TextAnchor.MiddleLeft);
        view.folderText.rectTransform.TopBand(84, 40, 32, 640);
        view.folderText.shrinkToFit = true;

        view.statusBadge = Image.Create(row.transform, "Status", Palette.PanelRaised, 18);
        // The offsets chain leftwards from the row's right edge: the play button covers 24 to 184,
        // the listen button 196 to 280, and this badge starts at 292, which leaves gaps of 12.
        // Widening one means moving those to its left.
        view.statusBadge.rectTransform.Place(RectTransform.BottomRight, new Vector2(-292, 16), new Vector2(330, 48));
        view.statusText = Text.Create(view.statusBadge.transform, "Label", "", 28, Palette.Text);
        view.statusText.rectTransform.Stretch(10, 0, 10, 0);
        view.statusText.shrinkToFit = true;

        view.listenButton = Widgets.IconButton(row.transform, "Listen", Palette.PanelRaised, 42);
        view.listenButton.rectTransform.Place(RectTransform.Right, new Vector2(-196, 0), new Vector2(84, 84));
        Widgets.TriangleIcon(view.listenButton.transform, "Triangle", 40, Palette.Text).rectTransform.anchoredPosition = new Vector2(4, 0);
        view.listenButton.onClick += view.OnListenClicked;

        view.playButton = Button.Create(row.transform, "Play", "Play", Palette.Primary, 40, 22);
        view.playButton.rectTransform.Place(RectTransform.Right, new Vector2(-24, 0), new Vector2(160, 96));
        LocalizationText.Add(view.playButton.label!, "play");
        view.playButton.onClick += view.OnPlayClicked;
        return view;
    }

    public void RefreshView()
    {
        // With no song the widgets keep what they last showed; nothing is cleared.
        if (model == null) return;
        nameText.text = model.name ?? "";
        // GetDirectoryName gives null for a null path or a bare root, and the folder line is then
        // blank.
        folderText.text = ReadablePath(Path.GetDirectoryName(model.storeID) ?? "");
        bool converted = ConvertedSongs.IsConverted(model);
        statusText.text = converted
            ? Localization.Instance.Get("converted", "Converted")
            : Localization.Instance.Get("not_converted", "Not converted yet");
        statusBadge.color = converted ? Palette.Converted : Palette.PanelRaised;
    }

    public void OnListenClicked()
    {
        // A row without a song, or a song without a path, ignores the click.
        if (model?.storeID != null) ScreenManager.Instance?.OpenPopup(ListenPopup.NAME, model);
    }

    public void OnPlayClicked()
    {
        if (model?.storeID != null) MySongScene.PlayExternalSong(model.storeID, model.name ?? "");
    }

    /// <summary>A path as a player reads it: the home folder written as "~".</summary>
    public static string ReadablePath(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The match must end at a folder boundary: with home /home/me, /home/me/midi becomes
        // ~/midi, while /home/me2/midi is left whole. The length test keeps an empty home or a
        // lone "/" from matching.
        if (home.Length > 1 && path.StartsWith(home, StringComparison.Ordinal)
            && (path.Length == home.Length || path[home.Length] == Path.DirectorySeparatorChar))
            return "~" + path[home.Length..];
        return path;
    }
}
