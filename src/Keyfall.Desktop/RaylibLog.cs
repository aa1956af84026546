using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>Raylib's own messages, warnings and worse, written as lines of the game's log.</summary>
public static unsafe class RaylibLog
{
    const TraceLogLevel LEVEL = TraceLogLevel.Warning;
    static bool quiet;
    /// <summary>Set on a thread making a call whose warnings the game gives in its own words; other threads' warnings still come through.</summary>
    [ThreadStatic] static bool withoutWarnings;

    /// <summary>
    /// What raylib says when its display library could not start. It then goes on setting up
    /// drawing without one and crashes, so the game ends first. It happens when the X server
    /// refuses a connection it accepted a moment before, as a heavily loaded one may.
    /// </summary>
    const string NO_PLATFORM = "Failed to initialize GLFW";

    /// <summary>From now on raylib writes through the game's log; quiet, it writes nothing at all.</summary>
    public static void Install(bool quiet)
    {
        RaylibLog.quiet = quiet;
        Raylib.SetTraceLogLevel(LEVEL);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Makes a raylib call whose warnings the game gives in its own words; errors still come through.</summary>
    public static void WithoutWarnings(Action call)
    {
        withoutWarnings = true;
        try
        {
            call();
        }
        finally
        {
            withoutWarnings = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (message.Contains(NO_PLATFORM))
            {
                Console.Error.WriteLine(DesktopGame.NO_DISPLAY_MESSAGE);
                // The warm-up copy has started by now; stopped, it deletes its data folder.
                WarmUp.Stop();
                Environment.Exit(DesktopGame.NO_DISPLAY);
            }
            if (quiet || (withoutWarnings && level < (int)TraceLogLevel.Error)) return;
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Warning(message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Warning] A raylib message could not be written: {e.Message}");
        }
    }
}
