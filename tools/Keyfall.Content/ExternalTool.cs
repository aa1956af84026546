using System.Diagnostics;

namespace Keyfall.Content;

/// <summary>Runs the command-line tools the builder leans on (sox, soxi, oggenc, fc-query, dpkg-query).</summary>
public static class ExternalTool
{
    /// <summary>Runs a program to its end and returns what it wrote to standard output; a failure throws with its error text.</summary>
    public static byte[] Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{program} is not installed; see tools/Keyfall.Content/README.md");
        }
        using (process)
        {
            Task<string> errors = process.StandardError.ReadToEndAsync();
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {errors.Result.Trim()}");
            return output.ToArray();
        }
    }

    public static string RunText(string program, params string[] arguments) =>
        System.Text.Encoding.UTF8.GetString(Run(program, arguments));

    /// <summary>The installed version of a Debian package, recorded beside the content taken from it.</summary>
    public static string DebianPackageVersion(string package) =>
        RunText("dpkg-query", "--show", "--showformat=${Version}", package).Trim();
}
