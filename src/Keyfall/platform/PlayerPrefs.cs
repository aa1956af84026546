/*
 * Keeps settings as JSON nodes in a dictionary that belongs to the current engine and is read from
 * the file on first use. Getters and setters reach it through Values; setters and DeleteKey change
 * only memory and mark the store dirty, and SaveIfChanged or Save later hands the whole store to
 * FileStore as one JSON object. A missing, unreadable or malformed file gives an empty store, so
 * callers get their defaults.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keyfall.Platform;

/// <summary>The persistent key-value store: one JSON file in the data directory, written whole on Save.</summary>
public static class PlayerPrefs
{
    public const string FILE_NAME = "prefs.json";

    /// <summary>
    /// The values are null until something first reads or writes a key, which tells "not loaded"
    /// apart from "loaded but empty".
    /// </summary>
    internal sealed class State
    {
        public Dictionary<string, JsonNode?>? values;
        public bool dirty;
    }

    static string FilePath => Path.Combine(Application.persistentDataPath, FILE_NAME);

    static Dictionary<string, JsonNode?> Values
    {
        get
        {
            var store = Engine.Current.prefs;
            return store.values ??= Load();
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A missing key, a JSON null and a value of another kind all give the default: a stored "abc"
    /// or 1.5 does not read as an int.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out float f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    /// <summary>
    /// Builds a new list on each call, so changing it does not alter the store; entries that are
    /// not strings are skipped, and a missing key gives an empty list.
    /// </summary>
    public static List<string> GetStringList(string key)
    {
        var list = new List<string>();
        if (Values.TryGetValue(key, out var node) && node is JsonArray array)
            foreach (var item in array)
                if (item is JsonValue v && v.TryGetValue(out string? s)) list.Add(s);
        return list;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void SetStringList(string key, IEnumerable<string> items)
    {
        var array = new JsonArray();
        // The cast picks Add(JsonNode); without it the call would bind to the generic Add<T>.
        foreach (var item in items) array.Add((JsonNode)JsonValue.Create(item));
        Set(key, array);
    }

    public static void DeleteKey(string key)
    {
        // Removing an absent key changes nothing and so causes no write.
        if (Values.Remove(key)) Engine.Current.prefs.dirty = true;
    }

    static void Set(string key, JsonNode node)
    {
        Values[key] = node;
        Engine.Current.prefs.dirty = true;
    }

    /// <summary>Saves at the end of a frame when something changed, so many changes make one write.</summary>
    internal static void SaveIfChanged(Engine engine)
    {
        if (engine.prefs.dirty) Save(engine);
    }

    /// <summary>Writes the store to disk. A failed write is logged and the values stay in memory.</summary>
    public static void Save() => Save(Engine.Current);

    internal static void Save(Engine engine)
    {
        var store = engine.prefs;
        // Nothing was loaded or set in this run, so the file on disk is left as it is.
        if (store.values == null) return;
        // Cleared when the write is handed over, not when it succeeds; as each save holds the
        // whole store, a later one also carries what a failed write missed.
        store.dirty = false;
        var obj = new JsonObject();
        // A JsonNode can have only one parent, so copies go into the object; adding the stored
        // nodes themselves would throw at the next save.
        foreach (var (key, node) in store.values) obj[key] = node?.DeepClone();
        FileStore.WriteAllBytesSoon(Path.Combine(engine.application.persistentDataPath, FILE_NAME), Encoding.UTF8.GetBytes(obj.ToJsonString()),
            e => Log.Warning($"Cannot save settings: {e.Message}"));
    }

    static Dictionary<string, JsonNode?> Load()
    {
        var result = new Dictionary<string, JsonNode?>();
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // No file yet is the normal state of a first run, so it is not logged.
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read settings, using defaults: {e.Message}");
            return result;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj)
            {
                // Copies are stored because the parsed nodes still belong to their object.
                foreach (var (key, node) in obj) result[key] = node?.DeepClone();
                return result;
            }
            // Reached by valid JSON of another shape, such as [1] or null.
            KeepDamaged("it holds no object");
        }
        // A key written twice makes the object refuse to list its keys: the file is damaged as well.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Drops entries copied before the failure, so a damaged file never loads in part.
            result.Clear();
            KeepDamaged(e.Message);
        }
        return result;
    }

    /// <summary>Moves a damaged settings file aside under a name of its own, so it can still be looked at.</summary>
    static void KeepDamaged(string reason)
    {
        try
        {
            string kept = FileStore.KeepAside(FilePath);
            Log.Warning($"The settings file {FILE_NAME} is damaged ({reason}); it was kept as {kept} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {FILE_NAME} is damaged ({reason}) and cannot be kept aside ({e.Message}); the defaults are used.");
        }
    }
}
