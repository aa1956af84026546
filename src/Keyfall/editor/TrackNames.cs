using System.Globalization;

namespace Keyfall;

/// <summary>How the listen popup names a choice of tiles: a track by its name or number, its instrument and its notes.</summary>
public static class TrackNames
{
    const int PROGRAMS_A_FAMILY = 8;

    // The sixteen families of the General MIDI programs, eight programs each, in program order.
    static readonly (string id, string text)[] Families =
    [
        ("instrument_piano", "Piano"), ("instrument_bells", "Bells"), ("instrument_organ", "Organ"), ("instrument_guitar", "Guitar"),
        ("instrument_bass", "Bass"), ("instrument_strings", "Strings"), ("instrument_ensemble", "Ensemble"), ("instrument_brass", "Brass"),
        ("instrument_reeds", "Reeds"), ("instrument_flutes", "Flutes"), ("instrument_synth_lead", "Synth lead"), ("instrument_synth_pad", "Synth pad"),
        ("instrument_synth_effects", "Synth effects"), ("instrument_world", "World instruments"), ("instrument_percussion", "Percussion"), ("instrument_sound_effects", "Sound effects"),
    ];

    static string Get(string id, string fallback) => Localization.Instance.Get(id, fallback);

    static string Format(string id, string fallback, object value) =>
        string.Format(CultureInfo.InvariantCulture, Get(id, fallback), value);

    /// <summary>The track's name in the file, else its number; "All tracks" for the tiles of every track.</summary>
    public static string Title(MidiTrack? track) =>
        track == null ? Get("all_tracks", "All tracks") : track.name ?? Number(track.index);

    public static string Number(int index) => Format("track_number", "Track {0}", index);

    /// <summary>The track's instrument, "Drums" for a drum track, and its notes.</summary>
    public static string Details(MidiTrack track)
    {
        string instrument = track.drums
            ? Get("drums", "Drums")
            : Get(Families[track.program / PROGRAMS_A_FAMILY].id, Families[track.program / PROGRAMS_A_FAMILY].text);
        return instrument + " · " + Notes(track.notes);
    }

    public static string Notes(int notes) => Format("notes_count", "{0} notes", notes.ToString("N0", CultureInfo.InvariantCulture));

    public static string Difficulty(Difficulty difficulty) => Get(TileChoice.DifficultyName(difficulty), difficulty.ToString());
}
