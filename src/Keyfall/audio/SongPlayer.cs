using System.Collections;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Makes every musical sound: piano notes from one recorded clip per key, the other instruments
/// through the SoundFont synthesizer on a small pool of channels, the beat clip of a song, the
/// button melody and whole songs for listening. It also installs the instruments' SoundFonts.
/// </summary>
public partial class SongPlayer : Singleton<SongPlayer>
{
    public const string PIANO_PATH = "Piano/";
    public const string SOUNDFONT_PATH = "soundfonts/";
    public const int FIRST_PIANO_KEY = 21, LAST_PIANO_KEY = 108;
    /// <summary>Where most songs' notes lie, so where the piano clips are made ready first.</summary>
    const int MAX_VELOCITY = 127;
    const int MIDDLE_KEY = 64;
    /// <summary>Keys between the clips loaded at first: a note is never more than two keys from one.</summary>
    const int FIRST_CLIPS_STEP = 4;
    /// <summary>How much of a song plays for listening, in seconds.</summary>
    public const float PREVIEW_SECONDS = 30f;
    /// <summary>The melody that button clicks play, one note per click.</summary>
    public static readonly int[] BUTTON_SONG =
        [72, 72, 79, 79, 81, 81, 79, 77, 77, 76, 76, 74, 74, 72, 79, 79, 77, 77, 76, 76, 74, 79, 79, 77, 77, 76, 76, 74];

    static readonly string[] SoundFontExtensions = [".sf2", ""];

    public AudioSource? audioSource;
    public AudioSource? beatAudioSource;
    public InstrumentsData? instrumentsData;
    public List<Instrument> instruments = new();
    public AudioClip?[]? audioClips;
    public List<int>? buttonSongData;
    public bool Initialized;
    public int instrument = -1;
    public AudioClip? beat;
    public readonly LinkedList<FluidNote> fluidNotes = new();
    public int playBackButton;
    public List<bool> chanels = new(5);
    public int chanel;
    public bool fullChannel = true;
    /// <summary>How much longer the synthesizer holds a note than its written length: 2 in a play at half pace.</summary>
    public float noteLengthScale = 1;

    public int maxChannel => 5;

    LibFluidSynth? fluidSynth;
    // Nodes of ended notes, reused so that sounding a note allocates nothing.
    readonly Stack<LinkedListNode<FluidNote>> freeNodes = new();
    // Reused by PlayNote(key, volume): nothing keeps a note once it has been played.
    readonly Note keyNote = new("name", 0, 0, 0, 1, 0);

    LibFluidSynth FluidSynth => fluidSynth ??= new LibFluidSynth(gameObject.engine.Backend?.Audio);

    public void Init()
    {
        if (Initialized) return;
        if (instrumentsData == null)
        {
            instrumentsData = AddComponent<InstrumentsData>();
            instrumentsData.LoadPackaged();
        }
        instruments = instrumentsData.Instruments;
        buttonSongData = new List<int>(BUTTON_SONG);
        LoadInstrument(Profile.Instance.Instrument);
        audioSource = AddComponent<AudioSource>();
        beatAudioSource = AddComponent<AudioSource>();
        UserSettings.Instance.VolumeChanged += ApplyMusicVolume;
        ApplyMusicVolume();
        Initialized = true;
    }

    /// <summary>The beat clip and the synthesizer follow the music level at once; each piano note takes it when it starts.</summary>
    void ApplyMusicVolume()
    {
        float gain = UserSettings.Instance.MusicGain;
        beatAudioSource!.volume = gain;
        if (gameObject.engine.Backend?.Audio is { } device) device.StreamVolume = gain;
    }

    /// <summary>
    /// Copies an instrument's packaged SoundFont into the data directory, unless it is there already;
    /// done when the instrument is first chosen, so start-up reads none of them.
    /// </summary>
    void InstallSoundFont(Instrument instrument)
    {
        string? path = SoundFontPath(instrument);
        if (path == null || File.Exists(path)) return;
        string resource = SOUNDFONT_PATH + instrument.id;
        byte[]? bytes = Resources.LoadBytes(resource, SoundFontExtensions);
        if (bytes == null)
        {
            Log.Warning($"The SoundFont {resource} is not packaged.");
            return;
        }
        try
        {
            FileStore.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can not install the SoundFont {resource}: {e.Message}");
        }
    }

    /// <summary>Where an instrument's SoundFont is installed; none, with a log line, when its id cannot be a file name.</summary>
    static string? SoundFontPath(Instrument instrument)
    {
        if (FileStore.IsSafeFileName(instrument.id)) return Path.Combine(Application.persistentDataPath, instrument.id!);
        Log.Error($"Refused the instrument id \"{instrument.id}\": it cannot be used as a file name");
        return null;
    }

    public void LoadInstrument(int instrument)
    {
        if (instrument < 0 || instrument >= instruments.Count) return;
        // This build has the synthesizer, so the current instrument is never loaded twice.
        if (instrument == this.instrument) return;
        this.instrument = instrument;
        if (instrument == 0)
        {
            LoadPianoClips();
            return;
        }
        Instrument chosen = instruments[instrument];
        InstallSoundFont(chosen);
        string? path = SoundFontPath(chosen);
        if (path == null || !File.Exists(path))
        {
            this.instrument = -1;
            return;
        }
        FluidSynth.init(chosen.gain);
        FluidSynth.loadSF(path);
        if (chosen.preset < 0) return;
        for (int c = 0; c < maxChannel; c++) FluidSynth.programChange(c, chosen.preset);
    }

    /// <summary>
    /// Decoded, the 88 clips take about a hundred megabytes, and a song uses a few dozen keys: so at
    /// first only every few keys is loaded, around the middle of the keyboard first (the device may
    /// decode clips in the order they are asked for), and any note has a clip near it; the keys of
    /// each song load as it is set up, any other the first time it is played.
    /// </summary>
    void LoadPianoClips()
    {
        audioClips = new AudioClip?[LAST_PIANO_KEY + 1];
        var spread = new List<int>();
        for (int key = FIRST_PIANO_KEY; key <= LAST_PIANO_KEY; key += FIRST_CLIPS_STEP) spread.Add(key);
        foreach (int key in spread.OrderBy(k => Math.Abs(k - MIDDLE_KEY))) ClipOf(key);
    }

    AudioClip? ClipOf(int key) => audioClips![key] ??= Resources.LoadAudioClip(PIANO_PATH + key);

    /// <summary>Has the piano clips of a song's notes loaded before they are played.</summary>
    public void PrepareNotes(List<Note> notes)
    {
        if (instrument != 0 || audioClips == null) return;
        foreach (Note note in notes)
            if (note.key >= FIRST_PIANO_KEY && note.key <= LAST_PIANO_KEY) ClipOf(note.key);
    }

    /// <summary>
    /// The key's own clip once it can start; before that, the nearest key whose clip can, played at
    /// the pitch that makes it this key, so no note is silent while its clip is still being decoded.
    /// </summary>
    (AudioClip clip, float pitch) NearestReadyClip(int key, AudioClip own)
    {
        if (audioSource!.IsReady(own)) return (own, 1f);
        for (int distance = 1; distance <= LAST_PIANO_KEY - FIRST_PIANO_KEY; distance++)
        {
            foreach (int other in (ReadOnlySpan<int>)[key - distance, key + distance])
            {
                if (other < FIRST_PIANO_KEY || other > LAST_PIANO_KEY || audioClips![other] is not { } near || !audioSource.IsReady(near)) continue;
                return (near, MathF.Pow(2f, (key - other) / 12f));
            }
        }
        return (own, 1f);
    }

    /// <summary>Sounds a note with the current instrument, at the music level.</summary>
    public void PlayNote(Note note)
    {
        if (!Initialized) Init();
        PlayNoteAt(note, UserSettings.Instance.MusicGain);
    }

    /// <summary>
    /// A piano note plays at this gain. The synthesizer plays one mix at the music level, so a note
    /// meant for a lower gain is struck softer: its amplitude goes with the square of the velocity.
    /// </summary>
    void PlayNoteAt(Note note, float gain)
    {
        if (instrument != 0)
        {
            float music = UserSettings.Instance.MusicGain;
            int velocity = gain >= music ? MAX_VELOCITY : (int)MathF.Round(MAX_VELOCITY * MathF.Sqrt(gain / music));
            if (velocity > 0) NoteOn(note, velocity);
            return;
        }
        AudioClip? clip = audioClips != null && note.key >= FIRST_PIANO_KEY && note.key <= LAST_PIANO_KEY ? ClipOf(note.key) : null;
        if (clip == null)
        {
            Log.Error("Missing " + note.key);
            return;
        }
        var (sounding, pitch) = NearestReadyClip(note.key, clip);
        audioSource!.PlayOneShot(sounding, note.velocity / 127f * 0.8f * gain, pitch);
    }

    /// <summary>Sounds a key for one second at a volume from 0 to 1.</summary>
    public void PlayNote(int key, float volume)
    {
        if (!Initialized) Init();
        PlayNote(KeyNote(key, volume));
    }

    Note KeyNote(int key, float volume)
    {
        keyNote.key = key;
        keyNote.velocity = volume * 127f;
        return keyNote;
    }

    /// <summary>Starts a note on the synthesizer, at full velocity unless told; it is released when its length has passed.</summary>
    public void NoteOn(Note note, int velocity = MAX_VELOCITY)
    {
        int c = GetChanel();
        FluidSynth.noteOn(c, note.key, velocity);
        var sounding = new FluidNote(c, note.key, Time.unscaledTime, note.length * noteLengthScale);
        if (freeNodes.TryPop(out var node))
        {
            node.Value = sounding;
            fluidNotes.AddLast(node);
        }
        else
        {
            fluidNotes.AddLast(sounding);
        }
    }

    public void NoteOff(int chanel, int key)
    {
        FluidSynth.noteOff(chanel, key);
        ReleaseChanel(chanel);
    }

    /// <summary>
    /// The lowest free channel, or a new one while the pool is below its size; when all are busy,
    /// one drawn at random, whose sounding note is left to end by itself.
    /// </summary>
    public int GetChanel()
    {
        chanel = chanels.Count == 0 ? 0 : Rng.Range(0, chanels.Count);
        fullChannel = true;
        for (int i = 0; i < chanels.Count; i++)
        {
            if (chanels[i]) continue;
            fullChannel = false;
            chanels[i] = true;
            return i;
        }
        if (chanels.Count < maxChannel)
        {
            chanels.Add(true);
            return chanels.Count - 1;
        }
        chanels[chanel] = true;
        return chanel;
    }

    public void ReleaseChanel(int chanel)
    {
        if (chanel >= 0 && chanel < chanels.Count) chanels[chanel] = false;
    }

    /// <summary>Notes end by the frame clock that never stands still, so none hangs on behind an ad card.</summary>
    protected internal override void Update()
    {
        float now = Time.unscaledTime;
        var node = fluidNotes.First;
        while (node != null)
        {
            var next = node.Next;
            FluidNote n = node.Value;
            if (now - n.startTime >= n.length) EndNote(node);
            node = next;
        }
    }

    void EndNote(LinkedListNode<FluidNote> node)
    {
        NoteOff(node.Value.chanel, node.Value.key);
        fluidNotes.Remove(node);
        freeNodes.Push(node);
    }

    /// <summary>Plays the next note of the button melody, at the effects level on the piano (the synthesizer has one level, the music's).</summary>
    public void ButtonClick()
    {
        if (buttonSongData == null || buttonSongData.Count == 0) return;
        PlayNoteAt(KeyNote(buttonSongData[playBackButton], 0.3f), UserSettings.Instance.EffectsGain);
        playBackButton = (playBackButton + 1) % buttonSongData.Count;
    }

    public void LoadBeat(string path)
    {
        beat = Resources.LoadAudioClip(path);
        if (beat == null) Log.Error($"Can not load the beat {path}");
    }

    /// <summary>Plays the beat clip from a position in seconds (a negative one keeps the position already set).</summary>
    public void PlayBeat(float time)
    {
        if (beatAudioSource == null) return;
        if (beatAudioSource.isPlaying) beatAudioSource.Stop();
        beatAudioSource.clip = beat;
        if (time >= 0) beatAudioSource.time = time;
        beatAudioSource.Play();
    }

    public void StopBeat() => beatAudioSource?.Stop();

    public void PauseBeat() => beatAudioSource?.Pause();

    /// <summary>Plays the first half minute of a catalogue song, each note one second after its time, as tasks with this tag.</summary>
    public void PlaySong(string storeID, string tag)
    {
        SongTileData? song = ReadSongTileData(storeID);
        if (song == null)
        {
            Log.Error("Can not read song");
            return;
        }
        var notes = new List<Note>(song.playTrack.notes);
        notes.AddRange(song.tileTrack.notes);
        foreach (Note note in notes.OrderBy(n => n.time))
        {
            Scheduler.Run(PlayLater(note), tag);
            if (note.time > PREVIEW_SECONDS) break;
        }
    }

    IEnumerator PlayLater(Note note)
    {
        yield return Wait.Seconds(note.time + 1);
        PlayNote(note);
    }

    public void StopSong(string tag) => Scheduler.Stop(tag);

    public SongTileData? ReadSongTileData(string storeID) => Utils.ReadSongTileData(storeID);

    protected internal override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        while (fluidNotes.First != null) EndNote(fluidNotes.First);
    }

    /// <summary>Releases the synthesizer. The instance stays usable until it is destroyed.</summary>
    protected internal override void OnApplicationQuit() => FluidSynth.destroy();
}
