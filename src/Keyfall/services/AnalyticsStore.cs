using System.Text;
using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The first analytics back end: one JSON line per event appended to "analytics/events.jsonl" in the
/// data directory. Past MAX_BYTES the file moves to "events.1.jsonl" (replacing the older one), so
/// the two never hold more than twice that. Usable once its dependency check has found that the
/// file can be opened for appending.
/// </summary>
internal sealed class AnalyticsStore
{
    public const string FOLDER = "analytics";
    public const string FILE_NAME = "events.jsonl";
    public const string OLD_FILE_NAME = "events.1.jsonl";
    public const long MAX_BYTES = 2 * 1024 * 1024;

    public enum DependencyStatus { Available, UnavailablePermission, UnavailableIO }

    /// <summary>The check itself, given the file; a seam for tests.</summary>
    internal Func<string, (DependencyStatus status, string detail)> check = CanAppend;

    bool writeFailed;

    static string PathOf(string name) => Path.Combine(Application.persistentDataPath, FOLDER, name);

    /// <summary>Runs the dependency check on a worker thread.</summary>
    public Task<(DependencyStatus status, string detail)> CheckDependenciesAsync()
    {
        string file = PathOf(FILE_NAME);
        var run = check;
        return Task.Run(() => run(file));
    }

    static (DependencyStatus, string) CanAppend(string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return (DependencyStatus.Available, "");
        }
        catch (UnauthorizedAccessException e)
        {
            return (DependencyStatus.UnavailablePermission, e.Message);
        }
        catch (IOException e)
        {
            return (DependencyStatus.UnavailableIO, e.Message);
        }
    }

    public void Append(string name, (string name, string value)[] parameters)
    {
        string file = PathOf(FILE_NAME);
        try
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length >= MAX_BYTES) File.Move(file, PathOf(OLD_FILE_NAME), overwrite: true);
            File.AppendAllText(file, Line(name, parameters) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailed) return;
            writeFailed = true;
            Log.Warning($"Analytics: cannot write {file}: {e.Message}");
        }
    }

    static string Line(string name, (string name, string value)[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
