using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall;

/// <summary>An ordered list of notes.</summary>
public class Track : IJsonOnDeserialized
{
    public List<Note> notes = new();

    // A file may say "notes": null; that reads as an empty track, like a missing key. A number too large
    // for a float reads as infinity, which could never be written back: the file is unreadable.
    void IJsonOnDeserialized.OnDeserialized()
    {
        notes ??= new();
        foreach (Note note in notes)
        {
            if (note == null) throw new JsonException("A track holds a note that is null.");
            if (!float.IsFinite(note.time) || !float.IsFinite(note.length) || !float.IsFinite(note.velocity))
                throw new JsonException($"The note at tick {note.absoluteTime} holds a number too large for a float.");
        }
    }
}
