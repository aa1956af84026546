using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The look of every theme by its id, read once from the packaged theme data, the same data the
/// content builder paints the theme pictures from. Without usable data a theme is drawn plain.
/// </summary>
public class ThemeLooks : Singleton<ThemeLooks>
{
    public const string RESOURCE_NAME = "Themes";

    /// <summary>None when the data is missing or damaged.</summary>
    Dictionary<string, ThemeLook>? looks;
    readonly ThemeLook plain = ThemeLook.Plain();

    protected internal override void Awake() => looks = LoadPackaged();

    /// <summary>The look of the theme with this id; plain when the data has none (said once in the log).</summary>
    public ThemeLook For(string id)
    {
        if (looks == null) return plain;
        if (looks.TryGetValue(id, out var look)) return look;
        Log.Error($"The theme data \"{RESOURCE_NAME}\" has no look for the theme \"{id}\"; it is drawn plain.");
        looks[id] = plain;
        return plain;
    }

    /// <summary>Theme data: an object of looks by theme id; throws <see cref="JsonException"/> naming what is wrong.</summary>
    public static Dictionary<string, ThemeLook> Read(string text)
    {
        Dictionary<string, ThemeLook>? read;
        try
        {
            read = JsonSerializer.Deserialize(text, ThemeJsonContext.Default.DictionaryStringThemeLook);
        }
        catch (JsonException e) when (e.Path != null && !e.Message.Contains(e.Path, StringComparison.Ordinal))
        {
            // Some faults (a theme given twice, a colour that is none) are told without where they are.
            throw new JsonException($"{e.Message} Path: {e.Path}", e);
        }
        if (read == null) throw new JsonException("The theme data holds no looks.");
        foreach (var (id, look) in read)
            if (look is null) throw new JsonException($"The theme \"{id}\" has no look.");
        return read;
    }

    static Dictionary<string, ThemeLook>? LoadPackaged()
    {
        string? text = Resources.LoadText(RESOURCE_NAME);
        if (text == null)
        {
            Log.Error($"The theme data \"{RESOURCE_NAME}\" is missing; every theme is drawn plain.");
            return null;
        }
        try
        {
            return Read(text);
        }
        catch (JsonException e)
        {
            Log.Error($"The theme data \"{RESOURCE_NAME}\" cannot be read ({e.Message}); every theme is drawn plain.");
            return null;
        }
    }
}
