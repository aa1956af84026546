/*
 * Turns a command line into one run of a song tool and an exit code. Run picks the command by the
 * first argument, and an Arguments object checks the rest against the flags and options that
 * command knows. Convert builds song data from MIDI bytes, while Rewrite loads a tile-data file,
 * applies the change it is handed and writes it back to the same path; both write only after the
 * work in memory has succeeded, then print a summary. Errors travel as exceptions to Run, which
 * alone maps them to exit codes, so code below it throws and never prints errors.
 */
using System.Globalization;
using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Command-line tools for song authors: convert a MIDI file to a tile-data file, repair or fit one in place.
/// Exit code 0 on success, 1 when the work fails, 2 when the command line is wrong; on failure one line on
/// standard error and no file written.
/// </summary>
public static class SongCommands
{
    const int EXIT_OK = 0;
    const int EXIT_FAILED = 1;
    const int EXIT_USAGE = 2;
    const float DEFAULT_TIME_PER_TILE = 0.2f;

    const string HELP = """
        Song tools:
          convert IN.mid [--out OUT.json] [--two-track] [--time-per-tile T] [--min-length S]
                         [--tiles-from TRACK] [--difficulty easy|normal|hard]
                         [--name N] [--author A] [--store-id ID]
              Converts a MIDI file into a tile-data file.
              By default every track is played back and the tiles are built from the notes of
              every track, or of track TRACK alone (--tiles-from, counting from 0); one tile time
              is the shortest of those notes that lasts at least S seconds. S is 0.25 for easy,
              0.15 for normal (the default) and 0.1 for hard; --min-length S sets it directly.
              With --two-track, track 0 is played back and track 1 holds the tiles; the requested
              tile time T (--time-per-tile, default 0.2) becomes T x 60000 / (tempo x ticks per
              quarter note) seconds.
              OUT defaults to IN with the extension .json, the name to IN's file name without
              extension, the store id to OUT's file name without extension.
          fix FILE.json [--full]
              Rebuilds the tiles of a tile-data file so that each instant holds at most one tile;
              with --full the tiles are taken from the played-back notes.
          fit FILE.json
              Moves a tile-data file's song earlier so that its first played-back note starts at
              0.01 seconds.
          --help
              Shows this text.
        """;

    /// <summary>
    /// Exceptions other than the kinds caught below pass through to the caller, so a new expected
    /// failure must be thrown as one of those kinds to get its exit code.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // With no arguments the empty string matches no command, so the default case answers
            // with a usage error.
            switch (args.Length == 0 ? "" : args[0])
            {
                case "--help":
                    stdout.WriteLine(HELP);
                    return EXIT_OK;
                case "convert":
                    return Convert(new Arguments(args, ["--two-track"], ["--out", "--time-per-tile", "--min-length", "--tiles-from", "--difficulty", "--name", "--author", "--store-id"]), stdout);
                case "fix":
                    var fixArguments = new Arguments(args, ["--full"], []);
                    return Rewrite(fixArguments, stdout, data => Utils.FixSongTileData(data, fixArguments.Has("--full")));
                case "fit":
                    return Rewrite(new Arguments(args, [], []), stdout, Utils.FitSongTileData);
                default:
                    throw new UsageException($"Unknown command \"{(args.Length == 0 ? "" : args[0])}\".");
            }
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"{e.Message} Run with --help to see the commands.");
            return EXIT_USAGE;
        }
        catch (Exception e) when (e is SongConversionException or IOException or UnauthorizedAccessException)
        {
            // The message may come from the system or a converter and span several lines; it is
            // folded to keep the promise of one line.
            stderr.WriteLine(OneLine(e.Message));
            return EXIT_FAILED;
        }
    }

    static int Convert(Arguments arguments, TextWriter stdout)
    {
        string input = arguments.File;
        bool twoTrack = arguments.Has("--two-track");
        // An option of the other mode is refused, not ignored, so a player of the command line
        // never believes it took effect.
        foreach (string option in new[] { "--min-length", "--tiles-from", "--difficulty" })
            if (twoTrack && arguments.Value(option) != null) throw new UsageException($"{option} is for the automatic conversion only.");
        if (!twoTrack && arguments.Value("--time-per-tile") != null) throw new UsageException("--time-per-tile needs --two-track.");
        // The defaults chain, so their order matters: for "convert a/song.mid --out b/x.json" the
        // store id is "x", from the output, but the name is "song", from the input.
        string output = arguments.Value("--out") ?? Path.ChangeExtension(input, ".json");
        string storeID = arguments.Value("--store-id") ?? Path.GetFileNameWithoutExtension(output);
        if (!FileStore.IsSafeFileName(storeID)) throw new UsageException($"The store id \"{storeID}\" cannot be used as a file name; give one with --store-id.");
        string name = arguments.Value("--name") ?? Path.GetFileNameWithoutExtension(input);
        string? author = arguments.Value("--author");

        // The number, track and difficulty options are parsed only after this read, so a missing
        // input together with a bad number ends with exit code 1, not 2.
        byte[] bytes = MidiFiles.ReadAllBytes(input);
        SongTileData data;
        if (twoTrack)
        {
            data = new SongTileData(name, author, storeID, arguments.PositiveNumber("--time-per-tile", DEFAULT_TIME_PER_TILE), 1);
            string logs = "";
            Utils.MidiToSongTileData(bytes, data, ref logs);
            // The two-track conversion reports problems as text in logs; any text counts as
            // failure and stops before the output is written.
            if (logs.Length > 0) throw new SongConversionException(logs);
        }
        else
        {
            var choice = new TileChoice(arguments.TrackIndex("--tiles-from"), arguments.DifficultyOf("--difficulty"));
            data = new SongTileData(name, author, storeID, 0, 1);
            // The difficulty supplies only the fallback length: "--difficulty hard --min-length
            // 0.3" converts with 0.3. A misspelled difficulty is still refused, as it was parsed
            // above.
            Utils.MidiToSongTileDataAuto(bytes, data, arguments.PositiveNumber("--min-length", choice.MinLength()), choice.TilesFrom);
        }
        FileStore.WriteAllBytes(output, Utils.SongTileDataToUtf8Json(data));
        stdout.WriteLine(Summary(output, data));
        return EXIT_OK;
    }

    static int Rewrite(Arguments arguments, TextWriter stdout, Action<SongTileData> change)
    {
        string file = arguments.File;
        SongTileData data;
        try
        {
            data = Utils.SongTileDataFromJson(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            // Run does not catch JsonException, so it is rethrown as a kind that Run reports with
            // exit code 1.
            throw new SongConversionException($"{file} is not a tile-data file: {e.Message}");
        }
        change(data);
        FileStore.WriteAllBytes(file, Utils.SongTileDataToUtf8Json(data));
        stdout.WriteLine(Summary(file, data));
        return EXIT_OK;
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator on every system, as the number
    /// options expect.
    /// </summary>
    static string Summary(string file, SongTileData data) => string.Create(CultureInfo.InvariantCulture,
        $"Wrote {file}: {data.playTrack.notes.Count} played-back notes, {data.tileTrack.notes.Count} tiles ({Utils.TilesPerSecond(data):0.00} a second), tile time {data.timePerTile} s");

    static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Marks a mistake in the command line, which Run answers with exit code 2 and a hint at
    /// --help.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    /// <summary>One file argument, then flags and options with a value, each at most once.</summary>
    sealed class Arguments
    {
        readonly HashSet<string> flags = new();
        readonly Dictionary<string, string> values = new();
        /// <summary>
        /// Inside this class the name hides System.IO.File; Rewrite, outside it, still reaches the
        /// system class.
        /// </summary>
        public readonly string File;

        /// <summary>
        /// Starts at 1 because args[0] is the command. For "convert in.mid --two-track" the file
        /// becomes "in.mid" and the set holds "--two-track"; flags, options and the file may come
        /// in any order.
        /// </summary>
        public Arguments(string[] args, string[] knownFlags, string[] knownOptions)
        {
            string? file = null;
            for (int i = 1; i < args.Length; i++)
            {
                string arg = args[i];
                if (knownFlags.Contains(arg))
                {
                    if (!flags.Add(arg)) throw new UsageException($"{arg} is given twice.");
                }
                else if (knownOptions.Contains(arg))
                {
                    if (i + 1 >= args.Length) throw new UsageException($"{arg} needs a value.");
                    // The increment consumes the value, so the loop does not read it as an
                    // argument. It is taken as it stands, even when it begins with dashes.
                    if (!values.TryAdd(arg, args[++i])) throw new UsageException($"{arg} is given twice.");
                }
                else if (arg.StartsWith("--") || file != null)
                {
                    // Reached by an unknown name with two dashes and by a second file.
                    throw new UsageException($"Unknown argument \"{arg}\" for {args[0]}.");
                }
                else
                {
                    file = arg;
                }
            }
            File = file ?? throw new UsageException($"{args[0]} needs a file.");
        }

        public bool Has(string flag) => flags.Contains(flag);

        /// <summary>
        /// Null when the option was not given, which callers use to choose a default.
        /// </summary>
        public string? Value(string option) => values.GetValueOrDefault(option);

        public float PositiveNumber(string option, float defaultValue)
        {
            string? text = Value(option);
            if (text == null) return defaultValue;
            // TryParse accepts "NaN" and "Infinity", and NaN passes the test against 0, hence the
            // finite check. "0.1" and "1e-1" are taken, "0" is refused.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value) || value <= 0)
                throw new UsageException($"{option} needs a number greater than 0, not \"{text}\".");
            return value;
        }

        /// <summary>A track's place in the file, from 0; every track when the option is not given.</summary>
        public int TrackIndex(string option)
        {
            string? text = Value(option);
            if (text == null) return Utils.ALL_TRACKS;
            // NumberStyles.None admits digits only: "-1", "+1" and " 1" fail, as does a number too
            // large for an int. Whether the file has such a track is not checked here.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                throw new UsageException($"{option} needs a track number from 0, not \"{text}\".");
            return value;
        }

        public Difficulty DifficultyOf(string option)
        {
            string? text = Value(option);
            if (text == null) return TileChoice.Default.Difficulty;
            return TileChoice.ParseDifficulty(text) ?? throw new UsageException($"{option} needs easy, normal or hard, not \"{text}\".");
        }
    }
}
