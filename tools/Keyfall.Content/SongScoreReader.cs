/*
 * Turns one notation file into a SongScore in two passes. ReadLines sorts the lines into header
 * values and voice texts by section without reading any music, so header lines may stand anywhere
 * in the file. Build then reads the header, walks the form and has ParseVoice turn each voice into
 * notes timed from 0, which it shifts to their place in the song. An instance serves one file, and
 * its bar length must be set before voices are parsed. Bad notation ends in an exception from
 * Fault, which names the file and, where known, the line.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Content;

/// <summary>
/// Reads the song notation of content-src/songs (described in the builder's README): comment lines beginning
/// with '#', a header of "key: value" lines, then sections "[A]" of voice lines such as
/// "melody: E5/4 E5 F5 G5 |", played in the order of "form:" (where "A+B" plays two sections together).
/// Every bar is checked against the meter and every voice of a section against the others, so a wrong
/// duration is caught where it was written.
/// </summary>
public partial class SongScoreReader
{
    /// <summary>
    /// These names are taken as header keys even below a section heading, so no voice can bear one.
    /// </summary>
    static readonly string[] HeaderKeys = ["name", "author", "tempo", "meter", "speed", "hold", "programs", "form"];
    /// <summary>
    /// The index is the number of semitones above C; Key looks up the bare letter and applies the
    /// sharp or flat itself.
    /// </summary>
    static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    readonly string file;
    /// <summary>
    /// The line number is kept so that a value found bad later, in Build, can still be traced to
    /// its line.
    /// </summary>
    readonly Dictionary<string, (string Value, int Line)> header = new();
    readonly List<string> sectionOrder = new();
    /// <summary>
    /// Section name, then voice name, then the voice's lines in file order.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, List<(string Text, int Line)>>> sections = new();
    /// <summary>
    /// Ticks in a full bar, set by Build from the meter and used by ParseVoice to check bars.
    /// </summary>
    int barTicks;

    SongScoreReader(string file)
    {
        this.file = file;
    }

    /// <summary>
    /// The file name without its extension becomes the song's StoreId.
    /// </summary>
    public static SongScore Read(string path)
    {
        var reader = new SongScoreReader(path);
        reader.ReadLines(File.ReadAllLines(path));
        return reader.Build(Path.GetFileNameWithoutExtension(path));
    }

    void ReadLines(string[] lines)
    {
        string? section = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i].Trim();
            // A comment takes a line of its own: '#' inside a line is a sharp.
            if (line == "" || line.StartsWith('#')) continue;
            Match heading = SectionHeading().Match(line);
            if (heading.Success)
            {
                section = heading.Groups[1].Value;
                if (sections.ContainsKey(section)) throw Fault(number, $"section [{section}] appears twice");
                AddSection(section);
                continue;
            }
            // The first colon splits the line, so a value such as a title may hold more of them; a
            // colon in first place leaves no key.
            int colon = line.IndexOf(':');
            if (colon <= 0) throw Fault(number, "expected \"key: value\" or \"[section]\"");
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (HeaderKeys.Contains(key))
            {
                if (!header.TryAdd(key, (value, number))) throw Fault(number, $"{key} given twice");
                continue;
            }
            if (!VoiceName().IsMatch(key)) throw Fault(number, $"\"{key}\" is neither a header key nor a voice name");
            if (section == null) throw Fault(number, "a voice line must follow a [section]");
            // A voice named again in the same section goes on where its earlier line stopped.
            if (!sections[section].TryGetValue(key, out var voiceLines)) sections[section][key] = voiceLines = new();
            voiceLines.Add((value, number));
        }
    }

    void AddSection(string name)
    {
        sectionOrder.Add(name);
        sections[name] = new();
    }

    SongScore Build(string storeId)
    {
        var score = new SongScore
        {
            StoreId = storeId,
            Name = Required("name"),
            Author = Required("author"),
            Tempo = PositiveInt("tempo"),
            Speed = Header("speed", "1", text => float.Parse(text, CultureInfo.InvariantCulture)),
        };
        (score.BeatsPerBar, score.BeatUnit) = Header("meter", "4/4", text =>
        {
            // A meter without a slash fails on parts[1]; Header catches that and reports the line.
            string[] parts = text.Split('/');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        });
        if (score.BeatsPerBar <= 0 || score.BeatUnit is not (2 or 4 or 8)) throw Fault(LineOf("meter"), "meter must be N/2, N/4 or N/8");
        // Multiplied before dividing to stay exact: 6/8 gives 6 * 480 * 4 / 8 = 1440 ticks, the
        // same as 3/4.
        barTicks = score.BeatsPerBar * SongScore.TicksPerQuarter * 4 / score.BeatUnit;
        // Written as a negation so that NaN, which float.Parse accepts, is refused too.
        if (!(score.Speed > 0)) throw Fault(LineOf("speed"), "speed must be greater than 0");
        // Drops the leading 1 so that Duration can read the rest: "1/2" becomes "/2", 960 ticks.
        score.HoldTicks = Header("hold", "1/2", text => text.StartsWith("1/") ? Duration(text[1..], LineOf("hold")) : throw new FormatException());
        (score.MelodyProgram, score.AccompanimentProgram) = Header("programs", "0 0", text =>
        {
            int[] programs = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            if (programs.Length != 2 || programs.Any(p => p is < 0 or > 127)) throw new FormatException();
            return (programs[0], programs[1]);
        });

        // Without a form line the sections play once each in file order, and formLine.Line is 0,
        // so faults name the file alone.
        string[] form = header.TryGetValue("form", out var formLine)
            ? formLine.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : sectionOrder.ToArray();
        if (form.Length == 0) throw Fault(0, "the song has no music");
        // Keyed by voice name across the whole song, so a voice that returns in a later section
        // adds to the same list.
        var accompaniment = new Dictionary<string, List<ScoreNote>>();
        int offset = 0;
        foreach (string name in form)
        {
            var voices = Overlay(name, formLine.Line);
            if (!voices.ContainsKey(SongScore.MelodyVoice)) throw Fault(formLine.Line, $"[{name}] has no melody");
            int? length = null;
            foreach (var (voiceName, voiceLines) in voices)
            {
                // Times start at 0 for each form entry, so a section played twice is parsed twice
                // and shifted by a different offset.
                var (notes, voiceLength, firstBar) = ParseVoice(voiceLines);
                // A song that opens with a short bar starts on an upbeat: its first downbeat follows that bar.
                if (offset == 0 && voiceName == SongScore.MelodyVoice && firstBar < barTicks) score.DownbeatTicks = firstBar;
                // Voices must last equally long because the offset advances once per entry; one
                // that falls silent has to write its rests.
                if (length != null && voiceLength != length)
                    throw Fault(voiceLines[0].Line, $"voice {voiceName} of section [{name}] lasts {voiceLength} ticks, other voices {length}");
                length = voiceLength;
                List<ScoreNote> target = voiceName == SongScore.MelodyVoice
                    ? score.Melody
                    : accompaniment.TryGetValue(voiceName, out var voice) ? voice : accompaniment[voiceName] = new();
                // A voice missing from earlier sections still lands on time, as the offset counts
                // all the music before it.
                target.AddRange(notes.Select(n => n with { Start = n.Start + offset }));
            }
            // Never null here: the melody check above guarantees at least one voice.
            offset += length!.Value;
        }
        score.Accompaniment = accompaniment.Values.ToList();
        score.LengthTicks = offset;
        return score;
    }

    /// <summary>
    /// The voices of a form entry: one section, or several joined by '+' that play together, such as a
    /// melody over a repeated bass ("V1+Ground").
    /// </summary>
    Dictionary<string, List<(string Text, int Line)>> Overlay(string entry, int line)
    {
        // A fresh dictionary, so joining sections leaves the stored ones as they were.
        var voices = new Dictionary<string, List<(string Text, int Line)>>();
        foreach (string name in entry.Split('+'))
        {
            if (!sections.TryGetValue(name, out var section)) throw Fault(line, $"form names section [{name}], which does not exist");
            foreach (var (voice, lines) in section)
                if (!voices.TryAdd(voice, lines)) throw Fault(line, $"voice {voice} appears twice in {entry}");
        }
        return voices;
    }

    /// <summary>The notes of one voice of one section, from 0, its length in ticks and the length of its first bar.</summary>
    (List<ScoreNote> Notes, int Length, int FirstBar) ParseVoice(List<(string Text, int Line)> lines)
    {
        var notes = new List<ScoreNote>();
        var bars = new List<(int Ticks, int Line)>();
        // The duration carries over from token to token and from line to line, but starts at a
        // quarter again for each voice of each section.
        int position = 0, barStart = 0, duration = SongScore.TicksPerQuarter, line = lines[0].Line;
        // Notes whose tie mark asks the next token to lengthen them: index in notes by key.
        var tied = new Dictionary<int, int>();
        bool barOpen = false;
        foreach (var (text, number) in lines)
        {
            line = number;
            foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Bar lines leave the pending ties alone, so a note can be tied into the next bar.
                if (token == "|")
                {
                    // A line may end and the next begin with a bar line: two in a row close one bar.
                    if (barOpen) bars.Add((position - barStart, line));
                    barStart = position;
                    barOpen = false;
                    continue;
                }
                Match match = NoteToken().Match(token);
                if (!match.Success) throw Fault(line, $"cannot read \"{token}\"");
                if (match.Groups["duration"].Success) duration = Duration(match.Groups["duration"].Value, line);
                bool tie = match.Groups["tie"].Success;
                string pitches = match.Groups["pitches"].Value;
                // A rest is an empty list of keys: it adds no note but still moves the position
                // on.
                var keys = pitches == "r" ? new List<int>() : pitches.Split('+').Select(p => Key(p, line)).ToList();
                // After a tie the next token must hold the same keys, in whatever order: "C4+E4~"
                // may be followed by "E4+C4" but not by "C4" alone.
                if (tied.Count > 0 && !tied.Keys.Order().SequenceEqual(keys.Order()))
                    throw Fault(line, $"\"{token}\" does not continue the tied note before it");
                var nextTied = new Dictionary<int, int>();
                foreach (int key in keys)
                {
                    if (tied.TryGetValue(key, out int index))
                    {
                        // The tied note grows instead of sounding again: "C4/4~ C4/8" is one note
                        // of 480 + 240 = 720 ticks.
                        notes[index] = notes[index] with { Length = notes[index].Length + duration };
                    }
                    else
                    {
                        index = notes.Count;
                        notes.Add(new ScoreNote(position, duration, key));
                    }
                    // Points at the note first struck, so a chain of ties keeps lengthening that
                    // one.
                    if (tie) nextTied[key] = index;
                }
                if (tie && keys.Count == 0) throw Fault(line, "a rest cannot be tied");
                tied = nextTied;
                // Moves once per token, not per key, so the notes of a chord start together.
                position += duration;
                barOpen = true;
            }
        }
        // Each section is parsed alone, so a tie cannot reach into the next one.
        if (tied.Count > 0) throw Fault(line, "the last note is tied to nothing");
        // Counts a last bar that has no closing bar line.
        if (barOpen) bars.Add((position - barStart, line));
        for (int i = 0; i < bars.Count; i++)
        {
            // The first and last bars may be short, for an upbeat and the bar that completes it,
            // but not long. In 4/4, bars of 480, 1920 and 1440 ticks pass; a 1440 in the middle
            // does not.
            bool edge = i == 0 || i == bars.Count - 1;
            if (bars[i].Ticks > barTicks || (!edge && bars[i].Ticks != barTicks))
                throw Fault(bars[i].Line, $"bar {i + 1} of this voice lasts {bars[i].Ticks} ticks, the meter asks for {barTicks}");
        }
        return (notes, position, bars.Count > 0 ? bars[0].Ticks : 0);
    }

    /// <summary>"/4" is a quarter, "/8." a dotted eighth, "/12" an eighth of a triplet.</summary>
    int Duration(string text, int line)
    {
        Match match = DurationText().Match(text);
        if (!match.Success) throw Fault(line, $"cannot read the duration \"{text}\"");
        int divisor = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        if (divisor is not (1 or 2 or 4 or 8 or 16 or 32 or 3 or 6 or 12 or 24)) throw Fault(line, $"no note lasts 1/{divisor}");
        // The divisors allowed all divide 1920 into an even number of ticks, so dotted lengths are
        // whole as well: "/8." is 240 * 3 / 2 = 360.
        int ticks = 4 * SongScore.TicksPerQuarter / divisor;
        return match.Groups[2].Success ? ticks * 3 / 2 : ticks;
    }

    /// <summary>A pitch in scientific notation, C4 being middle C (MIDI key 60).</summary>
    int Key(string pitch, int line)
    {
        Match match = PitchText().Match(pitch);
        if (!match.Success) throw Fault(line, $"cannot read the pitch \"{pitch}\"");
        int step = Array.IndexOf(PitchNames, match.Groups[1].Value);
        // May leave the range 0 to 11, which the sum below absorbs: Cb4 is 60 - 1 = 59, the key of
        // B3.
        step += match.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        int key = 12 * (int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture) + 1) + step;
        if (key is < 21 or > 108) throw Fault(line, $"{pitch} lies outside the piano");
        return key;
    }

    /// <summary>
    /// An empty value counts as missing.
    /// </summary>
    string Required(string key) =>
        header.TryGetValue(key, out var entry) && entry.Value != "" ? entry.Value : throw Fault(0, $"the header lacks {key}");

    int PositiveInt(string key)
    {
        string text = Required(key);
        return int.TryParse(text, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw Fault(LineOf(key), $"{key} must be a whole number greater than 0");
    }

    /// <summary>
    /// The fallback goes through the same parser as a written value. Faults raised inside parse,
    /// such as those of Duration, are not among the types caught and keep their own message.
    /// </summary>
    T Header<T>(string key, string fallback, Func<string, T> parse)
    {
        var (text, line) = header.TryGetValue(key, out var entry) ? entry : (fallback, 0);
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            throw Fault(line, $"cannot read {key} \"{text}\"");
        }
    }

    /// <summary>
    /// Gives 0 for a key that was not written, which Fault takes as having no line to name.
    /// </summary>
    int LineOf(string key) => header.TryGetValue(key, out var entry) ? entry.Line : 0;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// an expression.
    /// </summary>
    InvalidDataException Fault(int line, string message) =>
        new(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}");

    /// <summary>
    /// Names hold no space or '+', the two characters that divide a form line.
    /// </summary>
    [GeneratedRegex(@"^\[([A-Za-z0-9_]+)\]$")]
    private static partial Regex SectionHeading();

    [GeneratedRegex("^[a-z][a-z0-9]*$")]
    private static partial Regex VoiceName();

    /// <summary>
    /// A chord has one duration and one tie mark for all its notes, in that order at the end:
    /// "C4+E4/8.~".
    /// </summary>
    [GeneratedRegex(@"^(?<pitches>r|[A-G][#b]?\d(\+[A-G][#b]?\d)*)(?<duration>/\d+\.?)?(?<tie>~)?$")]
    private static partial Regex NoteToken();

    [GeneratedRegex(@"^/(\d+)(\.)?$")]
    private static partial Regex DurationText();

    /// <summary>
    /// The octave is a single digit, so there are no negative octaves.
    /// </summary>
    [GeneratedRegex(@"^([A-G])([#b]?)(\d)$")]
    private static partial Regex PitchText();
}
