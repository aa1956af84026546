using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// What a phone's utility plugin gives the game, done by the desktop: short messages on screen,
/// the storage permission (nothing to ask here) and the list of MIDI files the player has.
/// </summary>
public class DeviceServices
{
    public const string MIDI_FOLDERS_KEY = "midiFolders";
    public const string MIDI_FOLDER = "midi";
    public const string GRANTED = "0";

    Task<MidiFolderScan>? scan;
    bool scanAgain;
    int finishedScans;

    /// <summary>The entries of the last finished scan of the MIDI folders; none before the first has ended.</summary>
    public string[] Entries { get; private set; } = [];

    public void Toast(string message) => ScreenManager.Instance?.ShowToast(message);

    /// <summary>A desktop has nothing to ask: the answer is "granted" at once.</summary>
    public void RequestPermissions() => ReceiveFromAndroid.Find().AndroidCallback(GRANTED);

    /// <summary>
    /// One entry per MIDI file: "title,path,artist,,audio/midi", every field encoded so commas survive. The
    /// answer is the last finished scan's; asking starts a new scan of the MIDI folders on a worker thread (or,
    /// while one runs, another after it), and never waits for it.
    /// </summary>
    public string[] AudioList()
    {
        TakeFinishedScan();
        if (scan == null) StartScan();
        else scanAgain = true;
        return Entries;
    }

    /// <summary>Whether a scan is running; one that has ended is taken in here.</summary>
    public bool Scanning
    {
        get
        {
            TakeFinishedScan();
            return scan != null;
        }
    }

    /// <summary>How many scans have ended. A scan that has just ended is taken in here, on the main thread, and its log lines written.</summary>
    public int FinishedScans()
    {
        TakeFinishedScan();
        return finishedScans;
    }

    void StartScan()
    {
        // The folders are read here: the key-value store belongs to the main thread.
        List<string> folders = MidiFolders();
        scan = Task.Run(() => MidiFolderScan.Run(folders));
    }

    void TakeFinishedScan()
    {
        if (scan is not { IsCompleted: true } finished) return;
        scan = null;
        MidiFolderScan result = finished.Result;
        foreach (var (level, message) in result.LogLines) Log.Write(level, message);
        Entries = result.Entries.ToArray();
        finishedScans++;
        if (scanAgain)
        {
            scanAgain = false;
            StartScan();
        }
    }

    public static bool IsMidi(string file)
    {
        string ext = Path.GetExtension(file);
        return ext.Equals(".mid", StringComparison.OrdinalIgnoreCase) || ext.Equals(".midi", StringComparison.OrdinalIgnoreCase);
    }

    public static string Entry(string title, string path, string artist) =>
        string.Join(',', Encode(title), Encode(path), Encode(artist), "", "audio/midi");

    public static string Encode(string field) => field.Replace("%", "%25").Replace(",", "%2C");

    public static string Decode(string field) => field.Replace("%2C", ",").Replace("%2c", ",").Replace("%25", "%");

    /// <summary>The player's music folder, the game's own MIDI folder, and the folders the player added.</summary>
    public static List<string> MidiFolders()
    {
        var folders = new List<string> { MusicFolder(), OwnFolder };
        folders.AddRange(PlayerPrefs.GetStringList(MIDI_FOLDERS_KEY));
        return folders;
    }

    public static string OwnFolder => Path.Combine(Application.persistentDataPath, MIDI_FOLDER);

    static string MusicFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Application.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (string line in File.ReadLines(dirs))
                {
                    if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                    string value = line["XDG_MUSIC_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home);
                    if (value.Length > 0) return value;
                }
        }
        catch (IOException e)
        {
            Log.Warning($"Cannot read {dirs}: {e.Message}");
        }
        return Path.Combine(home, "Music");
    }

    /// <summary>Copies MIDI files dropped onto the window into the game's own folder; other files, and what is not a regular file, are ignored.</summary>
    public int ImportDropped(IEnumerable<string> files)
    {
        int copied = 0;
        foreach (string file in files)
        {
            if (!IsMidi(file) || !MidiFiles.IsRegularFile(file)) continue;
            try
            {
                Directory.CreateDirectory(OwnFolder);
                File.Copy(file, Path.Combine(OwnFolder, Path.GetFileName(file)), overwrite: true);
                copied++;
                Log.Info($"MIDI file added: {Path.GetFileName(file)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot add the MIDI file {file}: {e.Message}");
            }
        }
        return copied;
    }
}
