/*
 * Runs the `convert`, `fix` and `fit` commands in the test process through `SongCommands.Run`, on
 * real files in a temporary folder. MIDI input is assembled byte by byte with the `MidiBytes`
 * helpers, and the expected songs often come from calling `Utils` directly, so a command is
 * compared with the operation behind it. The exit code tells the outcomes apart: 0 for success, 1
 * for a file that cannot be used, 2 for a wrong command line. xUnit creates a new instance for
 * each test, so folder and captured output are not shared between tests, but several runs within
 * one test write to the same two writers.
 */
using static Keyfall.Tests.conversion.MidiBytes;

namespace Keyfall.Tests.conversion;

public sealed class SongCommandsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, which the assertions on the exact list of files
    /// depend on.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "keyfall-commands-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter stdout = new(), stderr = new();

    public SongCommandsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// xUnit calls this after the test, passed or failed. The delete is recursive because tests
    /// leave files and even a subfolder behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    string InFolder(string name) => Path.Combine(folder, name);

    int Run(params string[] args) => SongCommands.Run(args, stdout, stderr);

    string WriteMidi(string name, byte[] bytes)
    {
        // `System.IO.File` is written out because plain `File` is here the MIDI builder imported
        // from `MidiBytes`.
        System.IO.File.WriteAllBytes(InFolder(name), bytes);
        return InFolder(name);
    }

    /// <summary>
    /// The name is fixed, so a second call in one test would overwrite the first song.
    /// </summary>
    string WriteSong(SongTileData song)
    {
        string file = InFolder("ode.json");
        System.IO.File.WriteAllText(file, Utils.SongTileDataToJson(song));
        return file;
    }

    static SongTileData ReadSong(string file) => Utils.SongTileDataFromJson(System.IO.File.ReadAllText(file));

    /// <summary>
    /// At 480 ticks and 500,000 microseconds a quarter note, the lengths are 0.5, 0.25, 0.5 and 0.5
    /// s, each note starting where the one before ends. The tempo sits alone in track 0 and the
    /// notes in track 1, which the two-track test relies on.
    /// </summary>
    static readonly byte[] Melody = File(1, 480, Track(Tempo(0, 500_000)),
        Track(Note(0, 60, 480), Note(0, 64, 240), Note(0, 62, 480), Note(0, 65, 480)));

    [Fact]
    public void ConvertWritesTheAutomaticConversionBesideTheMidiFile()
    {
        string input = WriteMidi("Ode to Joy.mid", Melody);

        Assert.Equal(0, Run("convert", input, "--author", "L. v. B.", "--store-id", "ode"));

        // The name is that of the MIDI file without its extension. The tile time is passed as 0
        // because the conversion fills it in, and 0.15 is the minimum length the command uses when
        // none is given.
        var expected = new SongTileData("Ode to Joy", "L. v. B.", "ode", 0, 1);
        Utils.MidiToSongTileDataAuto(Melody, expected, 0.15f);
        Assert.Equal(Utils.SongTileDataToJson(expected), System.IO.File.ReadAllText(InFolder("Ode to Joy.json")));
        // The shortest note of at least 0.15 s is the one of 240 ticks, 0.25 s.
        Assert.Equal(0.25f, expected.timePerTile);
        Assert.Equal("", stderr.ToString());
        Assert.Contains("Ode to Joy.json", stdout.ToString());
    }

    [Fact]
    public void ConvertTakesTheMinimumLengthAndTheOutputPath()
    {
        string input = WriteMidi("song.mid", Melody);
        // A minimum of 0.4 rules out the note of 0.25 s, so the tile time becomes 0.5. The folder
        // `out` does not exist yet, so the command has to create it.
        Assert.Equal(0, Run("convert", input, "--min-length", "0.4", "--out", InFolder("out/ode.json"), "--name", "Ode"));
        SongTileData data = ReadSong(InFolder("out/ode.json"));
        Assert.Equal(("Ode", "ode", null, 0.5f, 1f), (data.name, data.storeID, data.author, data.timePerTile, data.speedModifier));
    }

    [Fact]
    public void ConvertWithTwoTracksUsesTrackZeroForPlaybackAndTheRequestedTileTime()
    {
        string input = WriteMidi("song.mid", Melody);
        Assert.Equal(0, Run("convert", input, "--two-track", "--time-per-tile", "0.25"));
        SongTileData data = ReadSong(InFolder("song.json"));
        // Track 0 holds only the tempo, so the playback track is empty and the four notes of track
        // 1 become tiles in their own order.
        Assert.Empty(data.playTrack.notes);
        Assert.Equal([60, 64, 62, 65], data.tileTrack.notes.Select(note => note.key));
        // The requested time is not stored as given but scaled by tempo and resolution: 0.25 * 60
        // * 1000 / (120 * 480) is about 0.26.
        Assert.Equal(0.25f * 60 * 1000 / (120f * 480), data.timePerTile);
        Assert.Equal("song", data.storeID);
    }

    /// <summary>
    /// Quarter notes of 0.5 s, keys 72 to 79, in track 1, and drum hits of 1/8 s halfway between them in track 2:
    /// every instant is 0.25 s from the next.
    /// </summary>
    static readonly byte[] MelodyAndDrums = File(1, 480, Track(Tempo(0, 500_000)),
        Track([.. Enumerable.Range(72, 8).Select(key => Note(0, key, 480))]),
        Track([.. Enumerable.Range(0, 8).Select(i => Note(i == 0 ? 240 : 360, 38, 120, channel: MidiTrack.DRUM_CHANNEL))]));

    /// <summary>
    /// The tile time follows the shortest note that the settings let through. By default the drum
    /// length of 0.125 s is under the minimum, so it is 0.5 and the gaps of 0.25 s are too short
    /// for a tile. On hard it is 0.125, and 16 instants give 15 tiles, the last having no
    /// successor. One track alone has 8 instants 0.5 s apart, hence 7 tiles.
    /// </summary>
    [Theory]
    // Every track: a tile time of 0.5 s, longer than every gap.
    [InlineData("", 0, 0.5f, "")]
    [InlineData("--difficulty easy", 0, 0.5f, "")]
    [InlineData("--difficulty HARD", 15, 0.125f, "")]
    [InlineData("--tiles-from 1", 7, 0.5f, "72 73 74 75 76 77 78")]
    [InlineData("--tiles-from 2 --difficulty hard", 7, 0.125f, "38 38 38 38 38 38 38")]
    // The minimum length wins over the difficulty.
    [InlineData("--difficulty hard --min-length 0.3", 0, 0.5f, "")]
    public void ConvertTakesTheTrackTheTilesComeFromAndTheDifficulty(string options, int tiles, float tileTime, string keys)
    {
        string input = WriteMidi("song.mid", MelodyAndDrums);
        // An empty option string must add no argument at all, which is why empty entries are
        // removed.
        Assert.Equal(0, Run(["convert", input, .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]));
        SongTileData data = ReadSong(InFolder("song.json"));
        // The playback track has all 16 notes in each row: the option chooses where the tiles come
        // from, not what is heard.
        Assert.Equal((tiles, tileTime, 16), (data.tileTrack.notes.Count, data.timePerTile, data.playTrack.notes.Count));
        if (keys.Length > 0) Assert.Equal(keys, string.Join(" ", data.tileTrack.notes.Select(note => note.key)));
        Assert.Contains($"{tiles} tiles (", stdout.ToString());
    }

    /// <summary>
    /// Each row holds a label, the MIDI bytes, extra options and the exact message. The last two
    /// rows differ in kind: track 3 does not exist, so the message lists the valid range, while
    /// track 0 exists but contains only a tempo.
    /// </summary>
    public static TheoryData<string, byte[], string[], string> FailedConversions() => new()
    {
        { "unreadable", "not a MIDI file"u8.ToArray(), [], "This MIDI file could not be read: it is not a MIDI file" },
        { "no notes", File(1, 480, Track(Tempo(0, 500_000))), [], "This MIDI file has no notes to play" },
        { "one track", File(0, 480, Track(Note(0, 60, 480))), ["--two-track"], "Midi must have 2 tracks. Track 0 for playback, track 1 for tiles." },
        { "no such track", MelodyAndDrums, ["--tiles-from", "3"], "This MIDI file has no notes to play in track 3: its tracks are 0 to 2" },
        { "a track without notes", MelodyAndDrums, ["--tiles-from", "0"], "This MIDI file has no notes to play in track 0" },
    };

    [Theory]
    [MemberData(nameof(FailedConversions))]
    public void AFailedConversionPrintsOneLineAndWritesNothing(string file, byte[] bytes, string[] options, string message)
    {
        // The label only identifies the row in the test report.
        _ = file;
        string input = WriteMidi("song.mid", bytes);
        Assert.Equal(1, Run(["convert", input, .. options]));
        Assert.Equal(message + Environment.NewLine, stderr.ToString());
        // Only the input is left, so neither a song nor a temporary file was written.
        Assert.Equal(["song.mid"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("pipe", "This MIDI file could not be read: it is not a regular file")]
    [InlineData("device", "This MIDI file could not be read: it is not a regular file")]
    [InlineData("1.5 GB of nothing", "This MIDI file could not be read: it is not a MIDI file")]
    [InlineData("1.5 GB after a MIDI header", "This MIDI file could not be read: it is larger than 32 MB")]
    [InlineData("link to a file", null)]
    public async Task ConvertReadsOnlyARegularFileOfAtMostThirtyTwoMegabytes(string file, string? message)
    {
        string input = InFolder("song.mid");
        switch (file)
        {
            case "pipe":
                // `mkfifo` returns 0 on success; anything else means the pipe was not made and the
                // case would prove nothing.
                Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(input, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
                break;
            case "device":
                // This device yields zeros without end, so reading it to the end would never
                // finish. The explicit `--out` below keeps the output in the test folder.
                input = "/dev/zero";
                break;
            case "link to a file":
                System.IO.File.CreateSymbolicLink(input, WriteMidi("real.mid", Melody));
                break;
            default:
                using (var stream = System.IO.File.Create(input))
                {
                    if (file.EndsWith("header")) stream.Write(Header(0, 1, 480));
                    // Sets the length without writing the content, which reads as zeros. Without a
                    // header the file is refused for its first bytes, not for its size; with one,
                    // the size is the reason.
                    stream.SetLength(1500L * 1024 * 1024);
                }
                break;
        }

        // Reading a pipe would wait for a writer for ever.
        int exitCode = await Task.Run(() => Run("convert", input, "--out", InFolder("song.json"))).WaitAsync(TimeSpan.FromSeconds(10));
        // A null message stands for success: exit code 0, nothing on the error output and a song
        // written.
        Assert.Equal(message == null ? 0 : 1, exitCode);
        Assert.Equal(message == null ? "" : message + Environment.NewLine, stderr.ToString());
        Assert.Equal(message == null, System.IO.File.Exists(InFolder("song.json")));
    }

    [Fact]
    public void FixAndFitRewriteATileDataFileInPlace()
    {
        var song = new SongTileData("Ode", "a", "ode", 0.5f, 1);
        // The notes are 1 s apart with a tile time of 0.5, so the full repair gives two tiles, and
        // the start at 2.51 s leaves `fit` a shift of 2.5 s.
        song.playTrack.notes.AddRange([new Note("C5", 2510, 2.51f, 60, 0.5f, 90), new Note("D5", 3510, 3.51f, 62, 0.5f, 90), new Note("E5", 4510, 4.51f, 64, 0.5f, 90)]);
        string file = WriteSong(song);

        Assert.Equal(0, Run("fix", file, "--full"));
        // The same repair is applied to the song in memory, and the file must match it character
        // for character.
        Utils.FixSongTileData(song, fixFull: true);
        Assert.Equal(Utils.SongTileDataToJson(song), System.IO.File.ReadAllText(file));
        Assert.Equal(2, song.tileTrack.notes.Count);

        // Works on the file that `fix` has just written, so the tiles must survive saving and
        // loading before they are moved.
        Assert.Equal(0, Run("fit", file));
        SongTileData fitted = ReadSong(file);
        Assert.Equal([2.51f - 2.5f, 3.51f - 2.5f], fitted.tileTrack.notes.Select(note => note.time));
        // 2510 less 2500 thousandths is 10, and the later notes keep their distance of 1000.
        Assert.Equal([10L, 1010L, 2010L], fitted.playTrack.notes.Select(note => note.absoluteTime));
        Assert.Equal(["ode.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void FixWithoutFullTakesTheTilesFromTheTileTrack()
    {
        var song = new SongTileData("Ode", "a", "ode", 0.5f, 1);
        // The playback track stays empty, so a tile can only come from the tile track. Key 64 wins
        // at 0 s, and the note at 1 s is the last instant.
        song.tileTrack.notes.AddRange([new Note("C5", 0, 0f, 60, 0.2f, 90), new Note("E5", 0, 0f, 64, 0.2f, 90), new Note("D5", 0, 1f, 62, 0.2f, 90)]);
        string file = WriteSong(song);
        Assert.Equal(0, Run("fix", file));
        Assert.Equal([64], ReadSong(file).tileTrack.notes.Select(note => note.key));
    }

    [Fact]
    public void FixOfAFileThatIsNotTileDataFailsAndLeavesIt()
    {
        string file = InFolder("ode.json");
        // JSON that breaks off after a property name: the command must fail while reading, before
        // it writes anything back.
        System.IO.File.WriteAllText(file, "{\"name\":");
        Assert.Equal(1, Run("fix", file));
        Assert.StartsWith(file + " is not a tile-data file: ", stderr.ToString());
        Assert.Equal("{\"name\":", System.IO.File.ReadAllText(file));
        // A missing file is a failure of the file, code 1, not of the command line, code 2.
        Assert.Equal(1, Run("fit", InFolder("missing.json")));
    }

    /// <summary>
    /// The largest float is about 3.4e38, so each of these numbers is valid JSON but out of range.
    /// The rows place one at the top level and inside the notes of both tracks.
    /// </summary>
    [Theory]
    [InlineData("fix", "\"timePerTile\":1e39")]
    [InlineData("fix --full", "\"tempo\":-1e39")]
    [InlineData("fit", "\"speedModifier\":3.5e38")]
    [InlineData("fix --full", "\"playTrack\":{\"notes\":[{\"time\":1e39,\"length\":0.5}]}")]
    [InlineData("fit", "\"playTrack\":{\"notes\":[{\"time\":2.5,\"length\":1e39}]}")]
    [InlineData("fix", "\"tileTrack\":{\"notes\":[{\"time\":0,\"velocity\":1e39}]}")]
    public void ANumberTooLargeForAFloatMakesTheFileUnreadableWithOneLine(string command, string field)
    {
        string file = InFolder("ode.json");
        string text = "{\"name\":\"Ode\",\"timePerTile\":0.5," + field + "}";
        System.IO.File.WriteAllText(file, text);
        // Puts the file between the command and its options: "fix --full" becomes `fix`, the path,
        // `--full`.
        Assert.Equal(1, Run([.. command.Split(' ').Take(1), file, .. command.Split(' ').Skip(1)]));
        string error = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(file + " is not a tile-data file: ", error);
        Assert.Equal(text, System.IO.File.ReadAllText(file));
        Assert.Equal(["ode.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows cover a missing or second input, a value that is missing, malformed or out of
    /// range, options that exclude each other or belong to another command, a repeated option and
    /// an unknown command. The last row passes no argument at all.
    /// </summary>
    [Theory]
    [InlineData("convert")]
    [InlineData("convert", "a.mid", "b.mid")]
    [InlineData("convert", "a.mid", "--out")]
    [InlineData("convert", "a.mid", "--min-length", "0")]
    [InlineData("convert", "a.mid", "--min-length", "fast")]
    [InlineData("convert", "a.mid", "--min-length", "NaN")]
    [InlineData("convert", "a.mid", "--two-track", "--min-length", "0.2")]
    [InlineData("convert", "a.mid", "--time-per-tile", "0.2")]
    [InlineData("convert", "a.mid", "--two-track", "--time-per-tile", "-1")]
    [InlineData("convert", "a.mid", "--store-id", "../up")]
    [InlineData("convert", "a.mid", "--name", "x", "--name", "y")]
    [InlineData("convert", "a.mid", "--full")]
    [InlineData("fix", "a.json", "--two-track")]
    [InlineData("fit")]
    [InlineData("play", "a.mid")]
    [InlineData("convert", "a.mid", "--tiles-from", "one")]
    [InlineData("convert", "a.mid", "--tiles-from", "-1")]
    [InlineData("convert", "a.mid", "--difficulty", "extreme")]
    [InlineData("convert", "a.mid", "--two-track", "--tiles-from", "1")]
    [InlineData("convert", "a.mid", "--two-track", "--difficulty", "easy")]
    [InlineData]
    public void AWrongCommandLineIsRefusedWithOneLine(params string[] args)
    {
        // A valid `a.mid` exists, so the refusal can only come from the command line, and any file
        // written would show in the folder.
        WriteMidi("a.mid", Melody);
        // Only arguments that look like file names are moved into the test folder. `a.json` and
        // `b.mid` are never created, yet the code is 2 and not 1: the arguments are judged before
        // a file is opened.
        Assert.Equal(2, Run(args.Select(arg => arg.EndsWith(".mid") || arg.EndsWith(".json") ? InFolder(arg) : arg).ToArray()));
        Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("Run with --help to see the commands." + Environment.NewLine, stderr.ToString());
        Assert.Equal(["a.mid"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        // Help that was asked for is a success and goes to the standard output.
        Assert.Equal(0, Run("--help"));
        foreach (string word in new[] { "convert IN.mid", "--two-track", "--time-per-tile", "--min-length", "--tiles-from", "--difficulty", "--store-id", "fix FILE.json [--full]", "fit FILE.json" })
            Assert.Contains(word, stdout.ToString());
    }
}
