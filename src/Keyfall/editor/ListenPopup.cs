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
    const float PANEL_HEIGHT = 760f, ADMIN_HEIGHT = 300f;

    public Text songText = null!;
    public GameObject adminPanel = null!;
    public SongData? songData;
    public Text authorText = null!;
    public Text statusText = null!;
    Image statusBadge = null!;
    RectTransform panel = null!;

    protected internal override void Awake()
    {
        var layout = new ListenLayout(content.transform);
        (panel, songText, authorText, statusText, statusBadge) = (layout.panel, layout.song, layout.author, layout.status, layout.statusBadge);
        adminPanel = layout.developerTools;
        layout.closeCross.onClick += Close;
        layout.play.onClick += Play;
        layout.edit.onClick += Edit;
        layout.fix.onClick += Fix;
        layout.fixFull.onClick += FixFull;
        layout.fit.onClick += Fit;
    }

    /// <summary>Shows the developer tools in developer mode; with a song, starts its preview and shows it.</summary>
    public override void OnSet(object? data)
    {
        adminPanel.SetActive(GameManager.Instance.IsAdmin);
        panel.sizeDelta = new Vector2(ListenLayout.PANEL_WIDTH, PANEL_HEIGHT + (adminPanel.activeSelf ? ADMIN_HEIGHT : 0));
        if (data is not SongData song) return;
        // Opened again for another song while open: one preview at a time.
        SongPlayer.Instance.StopSong(PREVIEW_TAG);
        songData = song;
        // A device file has no packaged tile data to preview.
        if (!song.externalSong) SongPlayer.Instance.PlaySong(song.storeID ?? "", PREVIEW_TAG);
        songText.text = song.name ?? "";
        authorText.text = song.author ?? "";
        bool converted = ConvertedSongs.IsConverted(song);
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
        if (!MayPlay(songData))
            GameManager.Instance.Toast(Localization.Instance.Get("not_owned", NOT_OWNED_TOAST));
        else if (!ConvertedSongs.IsConverted(songData))
            GameManager.Instance.Toast(Localization.Instance.Get("song_no_tile_data", NO_TILE_DATA_TOAST));
        else
            GameManager.Instance.Play(songData);
    }

    /// <summary>
    /// Whether the player may start a catalogue song: it is owned, developer mode is on, or it is free
    /// and the player's level has reached the level it asks for.
    /// </summary>
    static bool MayPlay(SongData song)
    {
        var profile = Profile.Instance;
        if (profile.Owned(song.id) || GameManager.Instance.IsAdmin) return true;
        return song.price == 0 && song.ruby == 0 && (song.level < 1 || profile.Level >= song.level);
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
