using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// What is dropped onto the window: MIDI files are copied into the game's own MIDI folder, folders join
/// the folders searched for MIDI files, and one toast tells the player what came of the drop.
/// Screens that show songs or folders listen to <see cref="SongsChanged"/>.
/// </summary>
public class SongImporter : Singleton<SongImporter>
{
    /// <summary>Raised after a drop that added songs or a folder.</summary>
    public event Action? SongsChanged;

    protected internal override void OnEnable() => Input.FilesDropped += OnFilesDropped;

    protected internal override void OnDisable() => Input.FilesDropped -= OnFilesDropped;

    void OnFilesDropped(IReadOnlyList<string> paths) => Import(paths);

    /// <summary>Imports what was dropped and says so in one toast; returns how many songs were added.</summary>
    public int Import(IReadOnlyList<string> paths)
    {
        var localization = Localization.Instance;
        int songsAdded = 0;
        bool folderAdded = false;
        var news = new List<string>();
        var notMidi = new List<string>();
        var notAdded = new List<string>();
        foreach (string path in paths)
        {
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
            if (Directory.Exists(path))
            {
                string? refused = MidiFolders.Add(path);
                if (refused == null)
                {
                    folderAdded = true;
                    news.Add(string.Format(localization.Get("folder_added", "Added the folder {0}"), name));
                    Log.Info($"MIDI folder added: {path}");
                }
                else news.Add(MidiFolders.Refusal(refused));
            }
            // Only a regular file is copied: copying a pipe would wait for a writer for ever.
            else if (!MidiFiles.HasMidiExtension(path) || !MidiFiles.IsRegularFile(path)) notMidi.Add(name);
            else if (CopyIntoOwnFolder(path)) songsAdded++;
            else notAdded.Add(name);
        }
        if (songsAdded > 0)
            news.Insert(0, songsAdded == 1
                ? localization.Get("song_added", "Added 1 song")
                : string.Format(localization.Get("songs_added", "Added {0} songs"), songsAdded));
        if (notMidi.Count == 1) news.Add(string.Format(localization.Get("not_midi_file", "{0} is not a MIDI file"), notMidi[0]));
        else if (notMidi.Count > 1) news.Add(string.Format(localization.Get("not_midi_files", "{0} files are not MIDI files"), notMidi.Count));
        foreach (string name in notAdded) news.Add(string.Format(localization.Get("song_not_added", "{0} could not be added"), name));

        if (songsAdded > 0 || folderAdded) SongsChanged?.Invoke();
        GameManager.Instance.Toast(string.Join("\n", news));
        return songsAdded;
    }

    static bool CopyIntoOwnFolder(string file)
    {
        try
        {
            Directory.CreateDirectory(MidiFolders.OwnFolder);
            File.Copy(file, Path.Combine(MidiFolders.OwnFolder, Path.GetFileName(file)), overwrite: true);
            Log.Info($"MIDI file added: {Path.GetFileName(file)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot add the MIDI file {file}: {e.Message}");
            return false;
        }
    }
}
