/*
 * Turns the argument list into one Options object and builds the help text. Parse walks the
 * arguments once from left to right; it does not throw on bad input but leaves a message in Error,
 * so a caller has to look there before trusting the other fields. The word autoplay counts only as
 * the first argument, and it is settled before the loop because four options are accepted only
 * once Autoplay is set. DesktopGame then reads the fields to steer its frame loop.
 */
using System.Globalization;

namespace Keyfall.Desktop;

/// <summary>The command line of the game itself, and of its "autoplay" check.</summary>
public sealed class Options
{
    public string? DataDir;
    /// <summary>
    /// Null means no limit: the frame counter in DesktopGame is compared with this and never equals
    /// null.
    /// </summary>
    public int? Frames;
    /// <summary>
    /// Written only on the frame whose number equals Frames, just before that frame is stepped.
    /// </summary>
    public string? Screenshot;
    public string? Open;
    /// <summary>
    /// Read only together with Open; DesktopGame ignores it when no screen is named.
    /// </summary>
    public string? OpenData;
    public bool Stats;
    /// <summary>The catalogue song to auto-play, for "autoplay STORE_ID".</summary>
    public string? Autoplay;
    public int Passes = 1;
    /// <summary>Plays of the song, each through its results back home; 0 for one play that stops with its passes.</summary>
    public int Rounds;
    /// <summary>The instrument auto-play plays with, by its place in the list (0 is the piano); none keeps the player's.</summary>
    public int? Instrument;
    public bool Headless;
    public bool Help;
    public bool Version;
    /// <summary>
    /// The first thing found wrong, or null when all arguments were understood. Other fields may be
    /// set beside it, since parsing goes on after a failure.
    /// </summary>
    public string? Error;

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option needs a line here and a case there.
    /// </summary>
    public const string USAGE = """
        Usage: Keyfall.Desktop [options]
               Keyfall.Desktop autoplay STORE_ID [--passes N] [--headless] [options]
               Keyfall.Desktop convert|fix|fit ...   (song tools, below)
          --data-dir DIR      keep the game's files in DIR (also KEYFALL_DATA_DIR)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG file before quitting
          --open NAME         after start-up, open that screen, popup or menu by its name (listed below)
          --open-data JSON    the data object handed to it, as JSON
          --stats             on exit, print the frame times and the longest frame at each screen opening
          --help              show this text
          --version           print the game's name and version
        autoplay plays a catalogue song with the developer's auto-play in a fresh data folder (unless
        --data-dir is given) and prints one line: score, tiles passed, passes, scroll speed, result.
          --passes N          stop after N passes of the song (default 1)
          --rounds N          play it N times, each time on to the results and back home
          --instrument N      play it with instrument N of the list (0 is the piano)
          --headless          no window: as fast as the machine allows, silent
        """;

    /// <summary>The usage text, then the names --open takes, wrapped to lines of at most 100 characters.</summary>
    public static string HelpText(IEnumerable<string> screenNames)
    {
        var text = new System.Text.StringBuilder(USAGE).AppendLine().Append("names --open takes:");
        string line = "";
        foreach (string name in screenNames)
        {
            // The 2 is the space before the name and the comma after it: a line of 90 takes a name
            // of 8 (exactly 100), while one of 9 starts a new line. A single overlong name still
            // gets a line to itself.
            if (line.Length > 0 && line.Length + name.Length + 2 > 100)
            {
                // The line break goes in front, because the heading before the names ends without
                // one.
                text.AppendLine().Append(line.TrimEnd());
                line = "";
            }
            line += (line.Length == 0 ? "  " : " ") + name + ",";
        }
        return text.AppendLine().Append(line.TrimEnd(',')).ToString();
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        int start = 0;
        if (args.Length > 0 && args[0] == "autoplay")
        {
            // Skips the word and its id. With the id missing, the loop below simply has nothing to
            // read.
            start = 2;
            if (args.Length < 2 || args[1].StartsWith('-')) Fail(o, "autoplay needs the store id of a catalogue song");
            else o.Autoplay = args[1];
        }
        for (int i = start; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so a value is not read again as an option. It takes the
            // next argument even if that starts with a dash, and gives null at the end of the
            // list.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--data-dir":
                    // Fail returns null, so one expression both records the error and leaves the
                    // field empty.
                    o.DataDir = Next() ?? Fail(o, "--data-dir needs a folder");
                    break;
                case "--frames":
                    if (PositiveNumber(Next()) is int frames) o.Frames = frames;
                    else Fail(o, "--frames needs a positive number");
                    break;
                case "--open":
                    o.Open = Next() ?? Fail(o, "--open needs a screen name");
                    break;
                case "--open-data":
                    o.OpenData = Next() ?? Fail(o, "--open-data needs JSON text");
                    break;
                case "--screenshot":
                    o.Screenshot = Next() ?? Fail(o, "--screenshot needs a file name");
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                // Without autoplay the guard fails and the option drops to the default case,
                // reported as unknown.
                case "--passes" when o.Autoplay != null:
                    if (PositiveNumber(Next()) is int passes) o.Passes = passes;
                    else Fail(o, "--passes needs a positive number");
                    break;
                case "--rounds" when o.Autoplay != null:
                    if (PositiveNumber(Next()) is int rounds) o.Rounds = rounds;
                    else Fail(o, "--rounds needs a positive number");
                    break;
                case "--instrument" when o.Autoplay != null:
                    // Not PositiveNumber, because 0 is a valid instrument. The upper end of the
                    // list is not checked here.
                    if (int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int instrument)) o.Instrument = instrument;
                    else Fail(o, "--instrument needs the number of an instrument");
                    break;
                case "--headless" when o.Autoplay != null:
                    o.Headless = true;
                    break;
                default:
                    Fail(o, $"unknown option {arg}");
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+5", "-5" and " 5" give null, as do "0", a
    /// missing value and a number too large for an int.
    /// </summary>
    static int? PositiveNumber(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    static string? Fail(Options o, string message)
    {
        // Keeps the earliest message, as later ones may only follow from it: after "autoplay
        // --headless" fails for its id, a further --passes would also be called unknown.
        o.Error ??= message;
        return null;
    }
}
