using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>An ordered list of notes.</summary>
public class Track : IJsonOnDeserialized
{
    public List<Note> notes = new();

    // A file may say "notes": null; that reads as an empty track, like a missing key.
    void IJsonOnDeserialized.OnDeserialized()
    {
        notes ??= new();
        if (notes.Contains(null!)) throw new JsonException("A track holds a note that is null.");
    }
}
