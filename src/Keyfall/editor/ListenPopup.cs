using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The listen popup ("Listen", data: a song): plays the first 30 seconds of the song while it is
/// open, says whether the song has been converted, and offers to play it. For a MIDI file of the
/// player's it offers instead the choice of its tiles: the track they come from and the difficulty,
/// with what the choice gives, worked out on a worker thread, and another choice when it gives no tiles.
/// In developer mode it also opens the song in the editor and repairs or fits its saved copy.
/// </summary>
public class ListenPopup : Controller
{
    public const string NAME = "Listen";
    public const string PREVIEW_TAG = "songplayer";
    public const string SONG_EDITOR = "SongEditor";
    public const string NOT_OWNED_TOAST = "Not owned";
    public const string NO_TILE_DATA_TOAST = "This song cannot be played yet";

    public Text songText = null!;
    public GameObject adminPanel = null!;
    public SongData? songData;
    public Text authorText = null!;
    public Text statusText = null!;
    Image statusBadge = null!;
    RectTransform panel = null!;
    public ListenLayout layout = null!;

    /// <summary>What the choices give the MIDI file shown, while the popup is open.</summary>
    public TileCounts? counts;
    /// <summary>The choice of tiles shown for the MIDI file.</summary>
    public TileChoice choice;
    /// <summary>The choices of the track the tiles come from: every track first, then each track with notes, drum tracks last.</summary>
    public readonly List<int> trackChoices = new();
    /// <summary>The nearest choice that gives tiles, offered when the one shown gives none.</summary>
    public TileChoice? alternative;
    /// <summary>Everything the choice shows is known, so nothing is left to look at each frame.</summary>
    public bool choiceSettled;

    protected internal override void Awake()
    {
        layout = new ListenLayout(content.transform);
        (panel, songText, authorText, statusText, statusBadge) = (layout.panel, layout.song, layout.author, layout.status, layout.statusBadge);
        adminPanel = layout.developerTools;
        layout.closeCross.onClick += Close;
        layout.play.onClick += Play;
        layout.edit.onClick += Edit;
        layout.fix.onClick += Fix;
        layout.fixFull.onClick += FixFull;
        layout.fit.onClick += Fit;
        layout.previousTrack.onClick += () => StepTrack(-1);
        layout.nextTrack.onClick += () => StepTrack(1);
        for (int i = 0; i < layout.difficulties.Count; i++)
        {
            var difficulty = (Difficulty)i;
            layout.difficulties[i].onValueChanged += on =>
            {
                if (on) Choose(choice with { Difficulty = difficulty });
            };
        }
        layout.alternative.onClick += () =>
        {
            if (alternative is { } other) Choose(other);
        };
    }

    /// <summary>
    /// Shows the developer tools in developer mode; with a song, starts its preview and shows it, and for a MIDI
    /// file of the player's the choice of its tiles remembered for it.
    /// </summary>
    public override void OnSet(object? data)
    {
        adminPanel.SetActive(GameManager.Instance.IsAdmin);
        if (data is SongData song) Show(song);
        bool choosing = layout.choices.activeSelf;
        float playTop = choosing ? ListenLayout.PLAY_TOP_WITH_CHOICES : ListenLayout.PLAY_TOP;
        layout.PlacePlay(playTop);
        panel.sizeDelta = new Vector2(ListenLayout.PANEL_WIDTH, ListenLayout.PanelHeight(playTop, adminPanel.activeSelf));
    }

    void Show(SongData song)
    {
        // Opened again for another song while open: one preview at a time.
        SongPlayer.Instance.StopSong(PREVIEW_TAG);
        songData = song;
        // A device file has no packaged tile data to preview.
        if (!song.externalSong) SongPlayer.Instance.PlaySong(song.storeID ?? "", PREVIEW_TAG);
        songText.text = song.name ?? "";
        authorText.text = song.author ?? "";
        bool choosing = song.externalSong && !string.IsNullOrEmpty(song.storeID);
        layout.choices.SetActive(choosing);
        layout.preview.SetActive(!choosing);
        if (choosing)
        {
            string path = song.storeID!;
            // Opened again over itself for the same file, it keeps what it has worked out.
            if (counts == null || !counts.IsCurrent(path)) counts = new TileCounts(path);
            choice = TileChoices.Remembered(path);
            trackChoices.Clear();
            ShowChoice();
        }
        ShowStatus();
    }

    void ShowStatus()
    {
        bool converted = songData != null && ConvertedSongs.IsConverted(songData);
        statusText.text = converted
            ? Localization.Instance.Get("converted", "Converted")
            : Localization.Instance.Get("not_converted", "Not converted yet");
        statusBadge.color = converted ? Palette.Converted : Palette.PanelRaised;
    }

    /// <summary>What the worker thread has worked out since the last frame is shown.</summary>
    protected internal override void LateUpdate()
    {
        if (counts != null && layout.choices.activeSelf && !choiceSettled) ShowChoice();
    }

    /// <summary>The choice becomes the file's, remembered for its next plays, and is shown with what it gives.</summary>
    public void Choose(TileChoice chosen)
    {
        if (songData?.storeID is not { } path || counts == null) return;
        choice = chosen;
        TileChoices.Remember(path, choice);
        ShowChoice();
        ShowStatus();
    }

    /// <summary>Steps to the previous or the next track the tiles may come from, round the list.</summary>
    void StepTrack(int step)
    {
        if (trackChoices.Count < 2) return;
        int at = Math.Max(0, trackChoices.IndexOf(choice.TilesFrom));
        int next = (at + step + trackChoices.Count) % trackChoices.Count;
        Choose(choice with { TilesFrom = trackChoices[next] });
    }

    void ShowChoice()
    {
        var midi = counts!.Source;
        if (midi != null && trackChoices.Count == 0) ListTrackChoices(midi);
        for (int i = 0; i < layout.difficulties.Count; i++)
            layout.difficulties[i].SetIsOnWithoutNotify(i == (int)choice.Difficulty);
        layout.previousTrack.interactable = layout.nextTrack.interactable = trackChoices.Count > 1;

        MidiTrack? track = midi?.tracks.Find(t => t.index == choice.TilesFrom);
        layout.trackTitle.text = choice.AllTracks || track != null ? TrackNames.Title(track) : TrackNames.Number(choice.TilesFrom);
        layout.trackDetails.text = track != null ? TrackNames.Details(track)
            : choice.AllTracks && midi != null ? TrackNames.Notes(midi.tracks.Sum(t => t.notes)) : "";

        alternative = null;
        choiceSettled = counts.Unreadable;
        if (counts.Unreadable)
        {
            layout.summary.text = Localization.Instance.Get("midi_unreadable", MySongScene.UNREADABLE_TOAST);
        }
        else if (counts.Count(choice) is not { } count)
        {
            layout.summary.text = Localization.Instance.Get("tiles_counting", "Counting the tiles…");
        }
        else if (count.Tiles > 0)
        {
            layout.summary.text = Summary(count);
            choiceSettled = true;
        }
        else
        {
            layout.summary.text = Localization.Instance.Get("tiles_none", "No tiles with this choice");
            choiceSettled = FindAlternative(out alternative);
        }
        layout.alternative.gameObject.SetActive(alternative != null);
        if (alternative is { } other)
            layout.alternative.label!.text = string.Format(CultureInfo.InvariantCulture,
                Localization.Instance.Get("tiles_use", "Use {0}: {1}"), Describe(other), Summary(counts.Count(other)!.Value));
    }

    /// <summary>
    /// Every track first, then the file's tracks with notes in file order, drum tracks last. A remembered track
    /// the file no longer has notes in gives way to every track, and is forgotten.
    /// </summary>
    void ListTrackChoices(MidiSource midi)
    {
        trackChoices.Add(Utils.ALL_TRACKS);
        trackChoices.AddRange(midi.tracks.Where(t => !t.drums).Select(t => t.index));
        trackChoices.AddRange(midi.tracks.Where(t => t.drums).Select(t => t.index));
        if (trackChoices.Contains(choice.TilesFrom)) return;
        choice = choice with { TilesFrom = Utils.ALL_TRACKS };
        TileChoices.Remember(counts!.filePath, choice);
    }

    /// <summary>
    /// The nearest choice that gives tiles, once it is known: the other difficulties of the same track, the easier
    /// ones first, then every track at each difficulty in the same order. False while some are still being worked out.
    /// </summary>
    bool FindAlternative(out TileChoice? found)
    {
        found = null;
        var order = Enum.GetValues<Difficulty>()
            .OrderBy(d => Math.Abs(d - choice.Difficulty))
            .ThenBy(d => d)
            .ToList();
        var candidates = order.Select(d => choice with { Difficulty = d }).ToList();
        if (!choice.AllTracks) candidates.AddRange(order.Select(d => new TileChoice(Utils.ALL_TRACKS, d)));
        foreach (var candidate in candidates)
        {
            if (candidate == choice) continue;
            if (counts!.Count(candidate) is not { } count) return false;
            if (count.Tiles == 0) continue;
            found = candidate;
            return true;
        }
        return true;
    }

    string Describe(TileChoice other)
    {
        var track = counts!.Source?.tracks.Find(t => t.index == other.TilesFrom);
        return TrackNames.Title(track) + ", " + TrackNames.Difficulty(other.Difficulty);
    }

    static string Summary(TileCount count) => string.Format(CultureInfo.InvariantCulture,
        Localization.Instance.Get("tiles_summary", "{0} tiles · {1:0.0} a second"), count.Tiles.ToString("N0", CultureInfo.InvariantCulture), count.PerSecond);

    /// <summary>Stops the preview, and lets go of the MIDI file read for the choices: a large one holds much memory.</summary>
    public override void OnHide()
    {
        SongPlayer.Instance.StopSong(PREVIEW_TAG);
        counts = null;
    }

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
