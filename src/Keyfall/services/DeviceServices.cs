using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// What a phone's utility plugin gives the game, done by the desktop: short messages on screen,
/// the storage permission (nothing to ask here) and the list of MIDI files the player has.
/// </summary>
public class DeviceServices
{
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
        List<string> folders = MidiFolders.Searched();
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

    public static string Entry(string title, string path, string artist) =>
        string.Join(',', Encode(title), Encode(path), Encode(artist), "", "audio/midi");

    public static string Encode(string field) => field.Replace("%", "%25").Replace(",", "%2C");

    public static string Decode(string field) => field.Replace("%2C", ",").Replace("%2c", ",").Replace("%25", "%");
}
