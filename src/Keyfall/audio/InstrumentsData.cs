using System.Text.Json;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>The instrument list; an instrument's number everywhere is its index here, and 0 is the piano.</summary>
public class InstrumentsData : Component
{
    public const string RESOURCE_NAME = "InstrumentsData";

    public List<Instrument> instruments = new();

    public List<Instrument> Instruments => instruments;

    /// <summary>Reads the packaged list; a missing or unreadable one is logged and leaves the list empty.</summary>
    public void LoadPackaged()
    {
        string? text = Resources.LoadText(RESOURCE_NAME);
        if (text == null)
        {
            Log.Error($"The instrument list \"{RESOURCE_NAME}\" is missing.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("instruments", out JsonElement list)
                && list.Deserialize(AudioJsonContext.Default.ListInstrument) is { } read)
                instruments = read.FindAll(i => i != null);
            else
                Log.Error($"The instrument list \"{RESOURCE_NAME}\" holds no instruments.");
        }
        catch (JsonException e)
        {
            Log.Error($"The instrument list \"{RESOURCE_NAME}\" cannot be read: {e.Message}");
        }
    }
}
