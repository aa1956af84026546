namespace Keyfall.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: every line, dated, goes to the console and to "keyfall.log" in the data
/// directory; the previous run's log is kept as "keyfall.1.log". Each run has its own sinks;
/// outside any run (the command-line tools) a line goes to the console only.
/// </summary>
public static class Log
{
    public const string FILE_NAME = "keyfall.log";
    public const string PREVIOUS_FILE_NAME = "keyfall.1.log";

    internal sealed class State
    {
        readonly object fileLock = new();
        StreamWriter? file;
        public Action<LogLevel, string>? written;
        public bool toConsole = true;

        public void Write(LogLevel level, string message, string line)
        {
            if (toConsole) WriteToConsole(level, line);
            lock (fileLock)
            {
                file?.WriteLine(line);
            }
            written?.Invoke(level, message);
        }

        /// <summary>Starts writing to the log file of the given directory; the last run's file becomes the previous one.</summary>
        public void OpenFile(string directory)
        {
            lock (fileLock)
            {
                file?.Dispose();
                file = null;
                try
                {
                    Directory.CreateDirectory(directory);
                    string current = Path.Combine(directory, FILE_NAME);
                    if (File.Exists(current)) File.Move(current, Path.Combine(directory, PREVIOUS_FILE_NAME), overwrite: true);
                    file = new StreamWriter(current, append: false) { AutoFlush = true };
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"[Warning] Cannot open the log file: {e.Message}");
                }
            }
        }

        public void CloseFile()
        {
            lock (fileLock)
            {
                file?.Dispose();
                file = null;
            }
        }
    }

    /// <summary>Raised for every line written in this run; tests and the headless host listen here.</summary>
    public static event Action<LogLevel, string>? Written
    {
        add => Engine.Current.log.written += value;
        remove => Engine.Current.log.written -= value;
    }

    /// <summary>Whether this run's lines also go to the console.</summary>
    public static bool ToConsole
    {
        get => Engine.Current.log.toConsole;
        set => Engine.Current.log.toConsole = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception nobody handled, with its stack trace.</summary>
    public static void Exception(string what, Exception e) => Write(LogLevel.Error, $"{what}: {e}");

    public static void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        if (Engine.CurrentOrNone is { } engine) engine.log.Write(level, message, line);
        else WriteToConsole(level, line);
    }

    static void WriteToConsole(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}
