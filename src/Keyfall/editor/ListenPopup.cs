using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The listen popup ("Listen", data: a song): plays the first 30 seconds of the song while it is
/// open, says whether the song has been converted, and offers to play it. In developer mode it also
/// opens the song in the editor and repairs or fits its saved copy.
/// </summary>
public class ListenPopup : Controller
{
    public const string NAME = "Listen";
    public const string PREVIEW_TAG = "songplayer";
    public const string SONG_EDITOR = "SongEditor";
    public const string NOT_OWNED_TOAST = "Not owned";
    public const string NO_TILE_DATA_TOAST = "This song cannot be played yet";
    const float PANEL_WIDTH = 900f, PANEL_HEIGHT = 760f, ADMIN_HEIGHT = 300f;

    public Text songText = null!;
    public GameObject adminPanel = null!;
    public SongData? songData;
    public Text authorText = null!;
    public Text statusText = null!;
    Image statusBadge = null!;
    RectTransform panel = null!;

    protected internal override void Awake()
    {
        panel = Image.Create(content.transform, "Panel", Palette.Panel, 48).rectTransform;

        var title = Text.Create(panel.transform, "Title", "Listen", 52, Palette.Muted, bold: true);
        title.rectTransform.TopBand(50, 90, 140, 140);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "listen");

        var cross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        cross.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -50), new Vector2(96, 96));
        cross.onClick += Close;

        songText = Text.Create(panel.transform, "Song", "", 68, Palette.Text, bold: true);
        songText.rectTransform.TopBand(170, 110, 60, 60);
        songText.shrinkToFit = true;
        authorText = Text.Create(panel.transform, "Author", "", 40, Palette.Muted);
        authorText.rectTransform.TopBand(285, 60, 60, 60);
        authorText.shrinkToFit = true;

        statusBadge = Image.Create(panel.transform, "Status", Palette.PanelRaised, 24);
        statusBadge.rectTransform.Place(RectTransform.Top, new Vector2(0, -375), new Vector2(360, 60));
        statusText = Text.Create(statusBadge.transform, "Label", "", 32, Palette.Text);
        statusText.rectTransform.Stretch(16, 0, 16, 0);
        statusText.shrinkToFit = true;

        var preview = Text.Create(panel.transform, "Preview", "Preview: the first 30 seconds", 34, Palette.Muted);
        preview.rectTransform.TopBand(460, 56, 60, 60);
        preview.shrinkToFit = true;
        LocalizationText.Add(preview, "listen_preview");

        var play = Button.Create(panel.transform, "Play", "Play", Palette.Primary, 56);
        play.rectTransform.Place(RectTransform.Top, new Vector2(0, -560), new Vector2(480, 130));
        LocalizationText.Add(play.label!, "play");
        play.onClick += Play;

        BuildAdminPanel();
    }

    void BuildAdminPanel()
    {
        var area = Image.Create(panel.transform, "Admin", Palette.Inset, 32);
        area.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 50), new Vector2(PANEL_WIDTH - 80, 270));
        adminPanel = area.gameObject;

        var label = Text.Create(area.transform, "Label", "Developer tools", 32, Palette.Muted);
        label.rectTransform.TopBand(16, 56, 30, 30);
        label.shrinkToFit = true;
        LocalizationText.Add(label, "developer_tools");

        (string id, string text, Action action)[] tools =
        [
            ("edit", "Edit", Edit),
            ("fix", "Fix", Fix),
            ("fix_full", "Fix full", FixFull),
            ("fit", "Fit", Fit),
        ];
        const float gap = 20f;
        float width = (PANEL_WIDTH - 80 - 60 - gap * (tools.Length - 1)) / tools.Length;
        for (int i = 0; i < tools.Length; i++)
        {
            var button = Button.Create(area.transform, tools[i].text, tools[i].text, Palette.Button, 38);
            button.rectTransform.Place(RectTransform.BottomLeft, new Vector2(30 + i * (width + gap), 30), new Vector2(width, 110));
            LocalizationText.Add(button.label!, tools[i].id);
            button.onClick += tools[i].action;
        }
    }

    /// <summary>Shows the developer tools in developer mode; with a song, starts its preview and shows it.</summary>
    public override void OnSet(object? data)
    {
        adminPanel.SetActive(GameManager.Instance.IsAdmin);
        panel.sizeDelta = new Vector2(PANEL_WIDTH, PANEL_HEIGHT + (adminPanel.activeSelf ? ADMIN_HEIGHT : 0));
        if (data is not SongData song) return;
        // Opened again for another song while open: one preview at a time.
        SongPlayer.Instance.StopSong(PREVIEW_TAG);
        songData = song;
        // A device file has no packaged tile data to preview.
        if (!song.externalSong) SongPlayer.Instance.PlaySong(song.storeID ?? "", PREVIEW_TAG);
        songText.text = song.name ?? "";
        authorText.text = song.author ?? "";
        bool converted = Utils.IsSongConverted(song);
        statusText.text = converted
            ? Localization.Instance.Get("converted", "Converted")
            : Localization.Instance.Get("not_converted", "Not converted yet");
        statusBadge.color = converted ? Palette.Converted : Palette.PanelRaised;
    }

    public override void OnHide() => SongPlayer.Instance.StopSong(PREVIEW_TAG);

    /// <summary>Starts the song when the player may play it; a song without tile data is not started.</summary>
    public void Play()
    {
        if (songData == null) return;
        if (songData.externalSong)
        {
            MySongScene.PlayExternalSong(songData.storeID ?? "", songData.name ?? "");
            return;
        }
        if (!Utils.IsSongPlayable(songData))
            GameManager.Instance.Toast(Localization.Instance.Get("not_owned", NOT_OWNED_TOAST));
        else if (!Utils.IsSongConverted(songData))
            GameManager.Instance.Toast(Localization.Instance.Get("song_no_tile_data", NO_TILE_DATA_TOAST));
        else
            GameManager.Instance.Play(songData);
    }

    public void Edit()
    {
        Close();
        if (LoadTileData() is { } tileData) ScreenManager.Instance?.OpenScreen(SONG_EDITOR, tileData);
    }

    public void Fix() => Repair(tileData => Utils.FixSongTileData(tileData, fixFull: false));

    public void FixFull() => Repair(tileData => Utils.FixSongTileData(tileData, fixFull: true));

    public void Fit() => Repair(Utils.FitSongTileData);

    /// <summary>Repairs the song's tile data and saves it as its saved copy, which later loads take; a failed save is told to the player.</summary>
    void Repair(Action<SongTileData> repair)
    {
        Close();
        if (LoadTileData() is not { } tileData) return;
        repair(tileData);
        // The copy is saved under the song's own id, whatever id its tile-data file carries.
        tileData.storeID = songData!.storeID;
        if (!Utils.SaveSongTileData(tileData))
            GameManager.Instance.Toast(Localization.Instance.Get("editor_save_failed", LevelEditor.SAVE_FAILED_TOAST));
    }

    SongTileData? LoadTileData()
    {
        if (songData == null) return null;
        SongTileData? tileData = null;
        GameManager.Instance.LoadSong(songData, ref tileData);
        return tileData;
    }
}
