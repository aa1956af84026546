using System.Diagnostics;

namespace Keyfall.Tests.desktop;

/// <summary>The game's executable started as a player or an author would, its output and exit code read back.</summary>
static class GameProcess
{
    public static (int code, string output, string errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keyfall.Desktop.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        return (process.ExitCode, output.Replace("\r\n", "\n"), errors.Result);
    }
}
