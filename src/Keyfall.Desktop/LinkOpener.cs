using System.ComponentModel;
using System.Diagnostics;

namespace Keyfall.Desktop;

/// <summary>
/// Opens web addresses with the system's own opener: xdg-open on Linux, open on macOS, the shell
/// on Windows. An address can come from the settings file, so only http and https addresses are
/// opened, and each is handed over as one argument, never as part of a command line.
/// </summary>
public static class LinkOpener
{
    /// <summary>An opener still running after this long has started a browser that stays in front of it.</summary>
    public static readonly TimeSpan WAIT = TimeSpan.FromSeconds(10);

    /// <summary>Starts opening the address; the task ends with null once it has opened, else with why not.</summary>
    public static Task<string?> Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult<string?>("it is not a web address");
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false };
        return Run(start, OpenerName(start));
    }

    /// <summary>Runs an opener; a missing one, a refusal at start or a non-zero exit is a failure.</summary>
    public static Task<string?> Run(ProcessStartInfo start, string name)
    {
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            return Task.FromResult<string?>($"{name} cannot be started ({e.Message})");
        }
        // The shell may hand the address to a running browser and give no process back.
        if (process == null) return Task.FromResult<string?>(null);
        return Task.Run(() =>
        {
            using (process)
            {
                if (!process.WaitForExit(WAIT)) return null;
                return process.ExitCode == 0 ? null : $"{name} ended with code {process.ExitCode}";
            }
        });
    }

    static string OpenerName(ProcessStartInfo start) => start.UseShellExecute ? "the shell" : start.FileName;
}
