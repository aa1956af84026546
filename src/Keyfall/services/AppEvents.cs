/*
 * Counts events in memory and saves the whole run as a single JSON line. Analytics calls
 * Initialize first, whose callback stamps the activation time, then Add for each event, and Save
 * on pause and on quit. The tallies are not cleared by a save, so each record holds the totals
 * since the start of the run and can take the place of the one before it.
 */
using System.Text;
using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The second analytics back end: how often each event was logged over one run of the game, with
/// the count of every parameter value. The run's record is written to "analytics/runs.jsonl" when
/// the game pauses or quits, replacing the record written earlier in the same run; the file keeps
/// the last MAX_RUNS runs.
/// </summary>
internal sealed class AppEvents
{
    public const string FILE_NAME = "runs.jsonl";
    public const int MAX_RUNS = 500;

    sealed class Tally
    {
        public int count;
        /// <summary>
        /// Parameter name, then value, then how often it came: two events with song=A and one with
        /// song=B give song: A 2, B 1, beside a count of 3.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, int>> values = new();
    }

    readonly string runId = Guid.NewGuid().ToString("N");
    readonly DateTime started = DateTime.UtcNow;
    readonly Dictionary<string, Tally> tallies = new();
    DateTime? activated;

    public bool IsInitialized { get; private set; }

    static string FilePath => Path.Combine(Application.persistentDataPath, AnalyticsStore.FOLDER, FILE_NAME);

    public void Initialize(Action onDone)
    {
        // Set before the callback runs, so that code called from it already finds the back end
        // ready.
        IsInitialized = true;
        onDone();
    }

    /// <summary>
    /// Only the first call sets the time; later ones leave it as it is.
    /// </summary>
    public void ActivateApp() => activated ??= DateTime.UtcNow;

    public void Add(string name, (string name, string value)[] parameters)
    {
        if (!tallies.TryGetValue(name, out var tally)) tallies[name] = tally = new Tally();
        tally.count++;
        foreach (var (key, value) in parameters)
        {
            if (!tally.values.TryGetValue(key, out var counts)) tally.values[key] = counts = new Dictionary<string, int>();
            counts[value] = counts.GetValueOrDefault(value) + 1;
        }
    }

    public int CountOf(string name) => tallies.TryGetValue(name, out var t) ? t.count : 0;

    public int CountOf(string name, string parameter, string value) =>
        tallies.TryGetValue(name, out var t) && t.values.TryGetValue(parameter, out var counts) ? counts.GetValueOrDefault(value) : 0;

    /// <summary>Writes this run's record; reason is "pause" or "quit".</summary>
    public void Save(string reason)
    {
        string file = FilePath;
        // Must match what Record writes, character for character: the writer is not indented, so
        // no space follows the colon. If the two differ, each save adds another line for the same
        // run.
        string marker = $"\"run\":\"{runId}\"";
        var lines = new List<string>();
        try
        {
            if (File.Exists(file))
                foreach (string line in File.ReadAllLines(file))
                    if (line.Length > 0 && !line.Contains(marker)) lines.Add(line);
            lines.Add(Record(reason));
            // This run's line was added last, so the cut takes the oldest from the front: 501
            // lines lose one.
            if (lines.Count > MAX_RUNS) lines.RemoveRange(0, lines.Count - MAX_RUNS);
            FileStore.WriteAllText(file, string.Join("\n", lines) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The tallies stay in memory, so a later save in this run tries again with the full
            // counts.
            Log.Warning($"Analytics: cannot write {file}: {e.Message}");
        }
    }

    string Record(string reason)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("run", runId);
            json.WriteString("started", started.ToString("O"));
            if (activated is DateTime at) json.WriteString("activated", at.ToString("O"));
            json.WriteString("saved", DateTime.UtcNow.ToString("O"));
            json.WriteString("reason", reason);
            json.WriteStartObject("events");
            foreach (var (name, tally) in tallies)
            {
                json.WriteStartObject(name);
                json.WriteNumber("count", tally.count);
                json.WriteStartObject("parameters");
                foreach (var (key, counts) in tally.values)
                {
                    json.WriteStartObject(key);
                    foreach (var (value, n) in counts) json.WriteNumber(value, n);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Read only after the writer's block has ended, since disposing the writer flushes its
        // last bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
