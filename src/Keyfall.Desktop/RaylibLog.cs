using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Platform;
using Raylib_cs;

namespace Keyfall.Desktop;

/// <summary>Raylib's own messages, warnings and worse, written as lines of the game's log.</summary>
public static unsafe class RaylibLog
{
    static TraceLogLevel level = TraceLogLevel.Warning;

    /// <summary>From now on raylib writes through the game's log; quiet, it writes nothing at all.</summary>
    public static void Install(bool quiet)
    {
        level = quiet ? TraceLogLevel.None : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Makes a raylib call whose warnings the game gives in its own words; errors still come through.</summary>
    public static void WithoutWarnings(Action call)
    {
        Raylib.SetTraceLogLevel(level == TraceLogLevel.None ? level : TraceLogLevel.Error);
        try
        {
            call();
        }
        finally
        {
            Raylib.SetTraceLogLevel(level);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Warning(message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Warning] A raylib message could not be written: {e.Message}");
        }
    }
}
