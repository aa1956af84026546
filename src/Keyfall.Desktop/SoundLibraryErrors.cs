using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// On Linux the sound library (ALSA) writes every failed look for a sound card straight to the
/// standard error: some thirty lines on a machine that has none, while raylib probes its back-ends.
/// The game reports a missing device in one warning of its own, so those lines are dropped.
/// </summary>
public static unsafe class SoundLibraryErrors
{
    const string ALSA_LIBRARY = "libasound.so.2";

    /// <summary>Gives ALSA a handler that writes nothing; without the library there is nothing to quiet.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(ALSA_LIBRARY, out IntPtr library)) return;
        // The library stays loaded, so the handler is still in place when raylib opens it.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
    }

    /// <summary>ALSA's handler takes a format and its arguments after these; none of them is read.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
