using Keyfall;
using Keyfall.Desktop;
using Keyfall.Platform;

// A windowed program on Windows: its output goes to the terminal it was started from, if any.
if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();

// Song tools for authors run without a window.
if (args.Length > 0 && args[0] is "convert" or "fix" or "fit")
    return SongCommands.Run(args, Console.Out, Console.Error);

var options = Options.Parse(args);
if (options.Help)
{
    Console.WriteLine(Options.HelpText(SceneController.ScreenNames()));
    return SongCommands.Run(["--help"], Console.Out, Console.Error);
}
if (options.Version)
{
    Console.WriteLine($"{Application.productName} {Application.version}");
    return 0;
}
if (options.Error != null)
{
    Console.Error.WriteLine($"keyfall: {options.Error}");
    Console.Error.WriteLine(Options.USAGE);
    return DesktopGame.USAGE;
}

if (options.Autoplay == null)
{
    string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.DefaultDataPath();
    return DesktopGame.Run(options, dataDir);
}

// The auto-play check leaves the player's own record alone: a fresh data folder unless one is given.
string autoplayDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Directory.CreateTempSubdirectory("keyfall-autoplay-").FullName;
try
{
    return options.Headless
        ? AutoplayRunner.RunHeadless(options, autoplayDir, options.Stats ? new FrameStats() : null)
        : DesktopGame.Run(options, autoplayDir);
}
finally
{
    if (options.DataDir == null) Directory.Delete(autoplayDir, recursive: true);
}
