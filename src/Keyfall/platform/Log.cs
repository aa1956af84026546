namespace Keyfall.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: every line goes to the console and to "keyfall.log" in the data directory.</summary>
public static class Log
{
    public const string FILE_NAME = "keyfall.log";

    static readonly object fileLock = new();
    static StreamWriter? file;

    /// <summary>Raised for every line written; tests and the headless host listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool ToConsole = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        if (ToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        lock (fileLock)
        {
            file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Starts writing to the log file of the given directory, replacing the previous run's file.</summary>
    public static void OpenFile(string directory)
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(directory);
                file = new StreamWriter(Path.Combine(directory, FILE_NAME), append: false) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Warning] Cannot open the log file: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
        }
    }
}
