namespace Keyfall.Desktop;

/// <summary>The command line of the game itself.</summary>
public sealed class Options
{
    public string? DataDir;
    public int? Frames;
    public string? Screenshot;
    public string? Open;
    public string? OpenData;
    public bool Help;
    public string? Error;

    public const string USAGE = """
        Usage: Keyfall.Desktop [options]
               Keyfall.Desktop convert|fix|fit ...   (song tools, below)
          --data-dir DIR      keep the game's files in DIR (also KEYFALL_DATA_DIR)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG file before quitting
          --open NAME         after start-up, open that screen, popup or menu by its name
          --open-data JSON    the data object handed to it, as JSON
          --help              show this text
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--data-dir":
                    o.DataDir = Next() ?? Fail(o, "--data-dir needs a folder");
                    break;
                case "--frames":
                    if (int.TryParse(Next(), out int n) && n > 0) o.Frames = n;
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
                default:
                    Fail(o, $"unknown option {arg}");
                    break;
            }
        }
        return o;
    }

    static string? Fail(Options o, string message)
    {
        o.Error ??= message;
        return null;
    }
}
