using Keyfall;
using Keyfall.Desktop;
using Keyfall.Platform;
using Raylib_cs;

// Song tools for authors run without a window.
if (args.Length > 0 && args[0] is "convert" or "fix" or "fit")
    return SongCommands.Run(args, Console.Out, Console.Error);

var options = Options.Parse(args);
if (options.Help)
{
    Console.WriteLine(Options.USAGE);
    return SongCommands.Run(["--help"], Console.Out, Console.Error);
}
if (options.Error != null)
{
    Console.Error.WriteLine($"keyfall: {options.Error}");
    Console.Error.WriteLine(Options.USAGE);
    return 2;
}

string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.DefaultDataPath();
using var window = new RaylibWindow(Application.productName);
using var renderer = new RaylibRenderer();
using var audio = new RaylibAudio();
Engine.Start(new Backend(window, renderer, new RaylibInput(), audio), dataDir);
KeyfallApp.Boot();
if (options.Open != null && !OpenByName(options.Open, options.OpenData)) return 2;

int frame = 0;
while (!window.ShouldClose)
{
    // A minimised window is a phone app in the background: the game does not step.
    if (window.IsMinimized)
    {
        Engine.Pause(true);
        window.Idle();
        continue;
    }
    Engine.Pause(false);
    frame++;
    bool last = frame == options.Frames;
    if (last && options.Screenshot != null) window.SaveScreenshot(options.Screenshot);
    Engine.Step(Raylib.GetFrameTime());
    if (last) break;
}
Engine.Quit();
return 0;

static bool OpenByName(string name, string? json)
{
    var screens = Keyfall.Platform.Screens.ScreenManager.Instance!;
    try
    {
        if (screens.OpenByName(name, json)) return true;
        Console.Error.WriteLine($"keyfall: no screen, popup or menu is named \"{name}\"; the names are: {string.Join(", ", screens.Names)}");
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"keyfall: {e.Message}");
    }
    Engine.Quit();
    return false;
}
