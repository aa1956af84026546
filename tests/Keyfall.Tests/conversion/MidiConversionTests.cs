/*
 * Checks both ways of turning MIDI bytes into song data: the two-track conversion, which takes
 * playback from track 0 and tiles from track 1, and the automatic one, which merges the tracks
 * into playback and picks the tiles itself. Tests build a file with MidiBytes or load a fixture,
 * run it through TwoTrack or Auto, and compare notes, tempo and tile time, or the exact error
 * message. Several tests convert a plain file and a fuller one and compare the JSON of both, so
 * that a difference in any serialized field shows.
 */
using NAudio.Midi;
using static Keyfall.Tests.conversion.MidiBytes;

namespace Keyfall.Tests.conversion;

public class MidiConversionTests
{
    /// <summary>
    /// Compared to the character, including the space and line break at its end.
    /// </summary>
    const string TwoTracksMessage = "Midi must have 2 tracks. Track 0 for playback, track 1 for tiles. \n";

    /// <summary>
    /// The logs start empty, so whatever they hold afterwards was added by the conversion. The time
    /// per tile passed in is an input that the conversion rescales by tempo and ticks.
    /// </summary>
    static SongTileData TwoTrack(byte[] bytes, float timePerTile, out string logs)
    {
        var data = new SongTileData("song", "author test", "test", timePerTile, 1);
        logs = "";
        Utils.MidiToSongTileData(bytes, data, ref logs);
        return data;
    }

    /// <summary>
    /// The song is returned only on success. Tests that look at the data after a failure call the
    /// conversion directly with a song of their own.
    /// </summary>
    static SongTileData Auto(byte[] bytes, float minLength = 0.15f)
    {
        var data = new SongTileData { name = "song" };
        Utils.MidiToSongTileDataAuto(bytes, data, minLength);
        return data;
    }

    // Tempo track 0 with only a Set Tempo of 500,000 microseconds; the melody in track 1; 480 ticks per quarter note.
    static readonly byte[] TempoTrackAndMelody = File(1, 480,
        Track(Tempo(0, 500_000)),
        Track(Note(960, 60, 240), Note(0, 62, 480)));

    /// <summary>
    /// At 120 quarter notes a minute and 480 ticks each, a second has 960 ticks. The first note
    /// starts at tick 960 (1 s) and lasts 240 (0.25 s), so the second starts at tick 1200 (1.25 s).
    /// The tempo stands only in track 0 and still applies to track 1.
    /// </summary>
    [Fact]
    public void TwoTrackConversionTimesTheMelodyWithTheTempoOfTrackZero()
    {
        SongTileData data = TwoTrack(TempoTrackAndMelody, 0.2f, out string logs);

        Assert.Equal("", logs);
        Assert.Empty(data.playTrack.notes);
        Assert.Equal(120f, data.tempo);
        Assert.Equal(480, data.deltaTicksPerQuarterNote);
        Note first = data.tileTrack.notes[0];
        Assert.Equal(("C5", 960L, 1.0f, 60, 0.25f, 100f), (first.name, first.absoluteTime, first.time, first.key, first.length, first.velocity));
        Assert.Equal((1200L, 1.25f, 0.5f), (data.tileTrack.notes[1].absoluteTime, data.tileTrack.notes[1].time, data.tileTrack.notes[1].length));
        // 0.2 x 60 x 1000 / (120 x 480), each step in 32-bit floats.
        Assert.Equal(BitConverter.Int32BitsToSingle(0x3e555555), data.timePerTile);
        // The same value in readable form: 12,000 / 57,600 is about 0.2083. The check before it
        // compares the exact float, so a change in the order of the arithmetic can fail there and
        // still pass here.
        Assert.Equal(0.2083f, data.timePerTile, 4);
    }

    /// <summary>
    /// A note-on of velocity 0 ends the sounding note and also stays in the list as a note of
    /// length 0, so two played notes give four entries. The automatic conversion drops these
    /// entries.
    /// </summary>
    [Fact]
    public void TwoTrackConversionKeepsNoteOnsOfVelocityZeroAsSilentNotes()
    {
        byte[] bytes = File(1, 480, Track(),
            Track(NoteOn(0, 1, 60, 90), NoteOn(240, 1, 60, 0), NoteOn(0, 1, 62, 90), NoteOn(240, 1, 62, 0)));
        SongTileData data = TwoTrack(bytes, 0.2f, out _);

        Assert.Equal([(60, 0.25f, 90f), (60, 0f, 0f), (62, 0.25f, 90f), (62, 0f, 0f)],
            data.tileTrack.notes.Select(note => (note.key, note.length, note.velocity)));
        // Key 60 ends at tick 240, 0.25 s, at the same instant as key 62 starts. The order of the
        // two entries is that of the file.
        Assert.Equal([0f, 0.25f, 0.25f, 0.5f], data.tileTrack.notes.Select(note => note.time));
    }

    /// <summary>
    /// The first note ends by a note-on of velocity 0 and the others by note-offs; both forms give
    /// one playback note each.
    /// </summary>
    [Fact]
    public void AutomaticConversionSkipsNoteOnsOfVelocityZero()
    {
        byte[] bytes = File(0, 480, Track(NoteOn(0, 1, 60, 90), NoteOn(240, 1, 60, 0), Note(0, 62, 240), Note(0, 64, 240)));
        SongTileData data = Auto(bytes);
        Assert.Equal([60, 62, 64], data.playTrack.notes.Select(note => note.key));
        Assert.DoesNotContain(data.playTrack.notes, note => note.velocity == 0);
    }

    /// <summary>
    /// Too few tracks is reported through the logs, not by an exception. The message is appended to
    /// what the logs already hold, and the song keeps its notes, its tempo of 0 and its unscaled
    /// time per tile.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TwoTrackConversionOfAFileWithFewerThanTwoTracksReturnsTheMessageAndLeavesTheTracks(int trackCount)
    {
        byte[] bytes = File(0, 480, Enumerable.Range(0, trackCount).Select(_ => Track(Note(0, 60, 480))).ToArray());
        var data = new SongTileData("song", "author", "test", 0.2f, 1);
        Note kept = new("old", 0, 0, 1, 1, 1);
        data.playTrack.notes.Add(kept);
        string logs = "earlier. ";

        Utils.MidiToSongTileData(bytes, data, ref logs);

        Assert.Equal("earlier. " + TwoTracksMessage, logs);
        Assert.Equal([kept], data.playTrack.notes);
        Assert.Empty(data.tileTrack.notes);
        Assert.Equal((0f, 0.2f), (data.tempo, data.timePerTile));
    }

    /// <summary>
    /// The lengths are 0.5, 0.1, 0.12 and 0.3 seconds. The two below 0.15 are passed over, and 0.3
    /// is the shortest of the rest, although it comes from the second track.
    /// </summary>
    [Fact]
    public void AutomaticConversionTakesTheShortestNoteOfAtLeastTheMinimumLengthAsTheTileTime()
    {
        // 1000 ticks a second: 120 quarter notes a minute at 500 ticks a quarter note.
        byte[] bytes = File(1, 500,
            Track(Tempo(0, 500_000), Note(0, 60, 500), Note(0, 62, 100)),
            Track(Note(0, 64, 120), Note(0, 65, 300)));
        SongTileData data = Auto(bytes);

        Assert.Equal(0.3f, data.timePerTile);
        Assert.Equal(500, data.deltaTicksPerQuarterNote);
        Assert.NotEmpty(data.tileTrack.notes);
    }

    /// <summary>
    /// The bound is inclusive. The 0.1 second note is too short, and if 0.15 were refused as well
    /// the tile time would come out as 0.3.
    /// </summary>
    [Fact]
    public void ANoteOfExactlyTheMinimumLengthIsLongEnoughToBeTheTileTime()
    {
        // 1000 ticks a second: 150 ticks are 0.15 seconds, the same float as the minimum length.
        byte[] bytes = File(1, 500, Track(Tempo(0, 500_000), Note(0, 60, 100), Note(0, 62, 150), Note(0, 64, 300), Note(0, 65, 300)));
        // The exact comparisons hold because 150 x 60 / (120 x 500) gives the same float as the
        // literal 0.15f.
        SongTileData data = Auto(bytes, minLength: 0.15f);
        Assert.Equal(0.15f, data.playTrack.notes[1].length);
        Assert.Equal(0.15f, data.timePerTile);
    }

    /// <summary>
    /// Keys 72 and 60 both start at tick 0, and 74 and 64 both at tick 960. The note of track 0
    /// comes first in each pair, so the sort must be stable; an unstable one could swap them.
    /// </summary>
    [Fact]
    public void AutomaticConversionSortsAllTracksByTimeKeepingTrackOrderForEqualTimes()
    {
        byte[] bytes = File(1, 480,
            Track(Note(0, 72, 480), Note(480, 74, 480)),
            Track(Note(0, 60, 480), Note(0, 62, 480), Note(0, 64, 480)));
        SongTileData data = Auto(bytes);

        Assert.Equal([72, 60, 62, 74, 64], data.playTrack.notes.Select(note => note.key));
        Assert.Equal([0f, 0f, 0.5f, 1f, 1f], data.playTrack.notes.Select(note => note.time));
    }

    /// <summary>
    /// Playback has four notes at three instants: the chord at 0 s, key 62 at 1 s and key 65 at 1.5
    /// s. The chord gives one tile, its half-second note 64, and key 65 gives none because it
    /// stands at the last instant.
    /// </summary>
    [Fact]
    public void AutomaticConversionBuildsTheTilesFromThePlaybackNotes()
    {
        // A chord of a whole and a half second, then two half-second notes; the last instant has no tile.
        byte[] bytes = File(0, 480, Track(
            NoteOn(0, 1, 60, 90), NoteOn(0, 1, 64, 90), NoteOff(480, 1, 64), NoteOff(480, 1, 60),
            Note(0, 62, 480), Note(0, 65, 480)));
        SongTileData data = Auto(bytes);

        Assert.Equal(0.5f, data.timePerTile);
        Assert.Equal([64, 62], data.tileTrack.notes.Select(note => note.key));
        // A tile is the same Note object as its playback note, so a change made through one track
        // shows in the other.
        Assert.Same(data.playTrack.notes[1], data.tileTrack.notes[0]);
    }

    /// <summary>
    /// The octave is the key divided by 12, rounded down: 60 gives C5 and 21 gives A1. Key 38 is a
    /// snare on channel 10 but D3 on channel 16, and a channel 10 key without a drum name of its
    /// own, such as 90, falls back to its number.
    /// </summary>
    [Theory]
    [InlineData(10, 38, "Acoustic Snare")]
    [InlineData(10, 35, "Acoustic Bass Drum")]
    [InlineData(10, 81, "Open Triangle")]
    [InlineData(10, 90, "Drum 90")]
    [InlineData(1, 60, "C5")]
    [InlineData(1, 21, "A1")]
    [InlineData(2, 61, "C#5")]
    [InlineData(16, 38, "D3")]
    public void NotesAreNamedByPitchOrOnChannelTenByDrum(int channel, int key, string name)
    {
        byte[] bytes = File(0, 480, Track(Note(0, key, 480, channel)));
        Assert.Equal(name, Auto(bytes).playTrack.notes.Single().name);
    }

    /// <summary>
    /// Ticks 480 and 720 at 960 ticks a second give 0.5 and 0.75 seconds.
    /// </summary>
    [Fact]
    public void NotesBeforeAnySetTempoUseOneHundredTwentyQuarterNotesAMinute()
    {
        SongTileData data = Auto(File(0, 480, Track(Note(480, 60, 240), Note(0, 62, 240))));
        Assert.Equal(120f, data.tempo);
        Assert.Equal([0.5f, 0.75f], data.playTrack.notes.Select(note => note.time));
    }

    /// <summary>
    /// A start time is the note's whole tick count taken at the tempo in force when it is read, not
    /// a sum over the stretches of each tempo. The second note starts at tick 960, which at 480
    /// ticks a second is 2 s. The first was read at 120 and keeps its 0.5 s.
    /// </summary>
    [Fact]
    public void ATempoChangeTimesTheNotesReadAfterItWithoutMovingEarlierOnes()
    {
        // Track 0: a quarter at 120, then 60 quarter notes a minute from tick 480. Track 1 is read with the last tempo.
        byte[] bytes = File(1, 480,
            Track(Note(0, 60, 480), Tempo(0, 1_000_000), Note(480, 62, 480)),
            Track(Note(480, 64, 480)));
        SongTileData data = TwoTrack(bytes, 0.2f, out _);

        Assert.Equal(60f, data.tempo);
        Assert.Equal([(0f, 0.5f), (2f, 1f)], data.playTrack.notes.Select(note => (note.time, note.length)));
        // Track 1 has no tempo of its own, so tick 480 is timed with the 60 left over from track
        // 0. The tracks must be read in order for this.
        Assert.Equal((1f, 1f), (data.tileTrack.notes[0].time, data.tileTrack.notes[0].length));
    }

    /// <summary>
    /// Track 0 ends at tick 1440, yet the note of track 1 starts at 0. The tick count restarts for
    /// each track whatever format the header names.
    /// </summary>
    [Fact]
    public void EachTrackCountsItsTicksFromItsOwnStartEvenInAFormatZeroFile()
    {
        byte[] bytes = File(0, 480, Track(Note(960, 60, 480)), Track(Note(0, 62, 480)));
        SongTileData data = TwoTrack(bytes, 0.2f, out _);
        Assert.Equal((0L, 0f), (data.tileTrack.notes[0].absoluteTime, data.tileTrack.notes[0].time));
    }

    /// <summary>
    /// 0x0FFFFFFF is the largest delta time a file can hold, so it takes nine of them to pass 2^31:
    /// the last note starts at tick 2,415,922,935, about 2.5 million seconds in.
    /// </summary>
    [Fact]
    public void TimesOfLateAndLongNotesAreWorkedOutInSixtyFourBitTicks()
    {
        // Over 2^31 ticks, and a note so long that 60 x its length no longer fits in 32 bits.
        byte[] bytes = File(1, 480, Track(), Track(Note(0x0FFFFFFF, 60, 480), Note(0x0FFFFFFF, 62, 480),
            Note(0x0FFFFFFF, 64, 480), Note(0x0FFFFFFF, 65, 480), Note(0x0FFFFFFF, 67, 480), Note(0x0FFFFFFF, 69, 480),
            Note(0x0FFFFFFF, 71, 480), Note(0x0FFFFFFF, 72, 480), Note(0x0FFFFFFF, 74, 0x0FFFFFFF)));
        SongTileData data = TwoTrack(bytes, 0.2f, out _);
        Note last = data.tileTrack.notes[^1];
        // Nine gaps and the eight notes of 480 ticks before the last one. The long literal keeps
        // this sum itself from overflowing.
        long ticks = 9L * 0x0FFFFFFF + 8 * 480;
        Assert.True(ticks > int.MaxValue);
        Assert.Equal(ticks, last.absoluteTime);
        // The product is formed in 64 bits and only then turned into a float, as the exact
        // comparison needs the same rounding at each step.
        Assert.Equal((float)(ticks * 60) / (120f * 480), last.time);
        Assert.True(last.time > 2_000_000);
        Assert.Equal((float)(0x0FFFFFFFL * 60) / (120f * 480), last.length);
    }

    /// <summary>
    /// Two ways to have no notes: a track that holds only a tempo, and a file with no tracks at
    /// all. Both are readable files, so the message differs from that of a damaged one.
    /// </summary>
    [Fact]
    public void AutomaticConversionWithoutAnyNoteFails()
    {
        var error = Assert.Throws<SongConversionException>(() => Auto(File(1, 480, Track(Tempo(0, 500_000)))));
        Assert.Equal("This MIDI file has no notes to play", error.Message);
        Assert.Equal("This MIDI file has no notes to play", Assert.Throws<SongConversionException>(() => Auto(File(1, 480))).Message);
    }

    /// <summary>
    /// Notes of 48 ticks last 0.05 seconds. The failure comes only while the tile time is chosen,
    /// so the song passed in already holds the sorted playback notes and its tile track is still
    /// empty. A caller should not take a song without notes as the sign of failure.
    /// </summary>
    [Fact]
    public void AutomaticConversionFailsWhenEveryNoteIsShorterThanTheMinimumLengthAfterSortingThePlaybackNotes()
    {
        byte[] bytes = File(1, 480, Track(Note(240, 62, 48)), Track(Note(0, 60, 48)));
        var data = new SongTileData { name = "song" };

        var error = Assert.Throws<SongConversionException>(() => Utils.MidiToSongTileDataAuto(bytes, data, 0.15f));

        Assert.Equal("This MIDI file has no notes to play: every note is shorter than 0.15 seconds", error.Message);
        Assert.Equal([60, 62], data.playTrack.notes.Select(note => note.key));
        Assert.Empty(data.tileTrack.notes);
    }

    /// <summary>
    /// Unknown chunks stand before, between and after the tracks and are not counted in the
    /// header's 2. The one of 3 bytes shows that no padding follows an odd length, and the one
    /// holding the letters MTrk shows that tracks are found by stepping over chunk lengths, not by
    /// searching for the name.
    /// </summary>
    [Fact]
    public void ChunksOfUnknownTypesAreSkipped()
    {
        byte[] melody = Track(Note(0, 60, 480), Note(0, 62, 480), Note(0, 64, 480));
        byte[] plain = File(1, 480, Track(Tempo(0, 600_000)), melody);
        byte[] withUnknownChunks = Concat(Header(1, 2, 480), Chunk("XFIH", [1, 2, 3]), Track(Tempo(0, 600_000)),
            Chunk("Junk", "MTrk"u8.ToArray()), melody, Chunk("Tail", new byte[40]));

        Assert.Equal(Utils.SongTileDataToJson(Auto(plain)), Utils.SongTileDataToJson(Auto(withUnknownChunks)));
        Assert.Equal(Utils.SongTileDataToJson(TwoTrack(plain, 0.2f, out _)), Utils.SongTileDataToJson(TwoTrack(withUnknownChunks, 0.2f, out _)));
    }

    /// <summary>
    /// Each entry is a delta time, F0 or F7, a length and that many bytes. The end byte F7 cannot
    /// mark the end of an event: it is missing from the first of two packets, and in another entry
    /// it stands second of four data bytes.
    /// </summary>
    public static TheoryData<string, byte[]> SystemExclusiveEvents() => new()
    {
        { "whole message", [0x00, 0xF0, 0x05, 0x7E, 0x7F, 0x09, 0x01, 0xF7] },
        { "escape", [0x00, 0xF7, 0x02, 0xF3, 0x01] },
        { "message in two packets", [0x00, 0xF0, 0x03, 0x43, 0x12, 0x00, 0x00, 0xF7, 0x02, 0x10, 0xF7] },
        { "end byte inside the data", [0x00, 0xF0, 0x04, 0x41, 0xF7, 0x10, 0xF7] },
        { "empty escape", [0x00, 0xF7, 0x00] },
    };

    /// <summary>
    /// The event is put before, inside, between and after the notes, all with delta time 0. A
    /// reader that left one byte too many or too few would misread the next event, so equal JSON
    /// shows that the position was kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(SystemExclusiveEvents))]
    public void SystemExclusiveEventsAreReadByTheirLength(string message, byte[] sysex)
    {
        // The text only labels the case in the test list; the discard marks it as used.
        _ = message;
        byte[] melody = Concat(Note(0, 60, 480), Note(0, 62, 480), Note(0, 64, 480));
        byte[] plain = File(0, 480, Track(Tempo(0, 600_000), melody));
        byte[] withSysex = File(0, 480, Track(Tempo(0, 600_000), sysex, NoteOn(0, 1, 60, 100), sysex, NoteOff(480, 1, 60), sysex,
            Note(0, 62, 480), Note(0, 64, 480), sysex));
        Assert.Equal(Utils.SongTileDataToJson(Auto(plain)), Utils.SongTileDataToJson(Auto(withSysex)));
    }

    [Fact]
    public void EventsNoConversionReadsLeaveTheSongAsItIs()
    {
        // Controllers, a program change, pressure, a pitch bend, texts, a key signature and timing bytes between
        // the notes; two of them carry the whole time between two notes, more than one delta time can hold
        // (the plain file carries it by repeating the tempo).
        int longGap = 0x0FFFFFFF;
        byte[] plain = File(1, 480,
            Track(Tempo(0, 500_000), Tempo(0, 400_000)),
            Track(Note(0, 60, 480), NoteOn(0, 1, 62, 90), NoteOn(240, 1, 64, 90), NoteOff(240, 1, 62), NoteOff(0, 1, 64),
                Tempo(longGap, 400_000), Note(longGap, 65, 480), Tempo(0, 600_000), Note(0, 67, 240)));
        // The delta times must add up to those of the plain file, as a skipped event still moves
        // the clock. The 0x78 before the pitch bend and the 120 before the next note-on make the
        // 240 ticks between keys 62 and 64. The timing byte F8 is followed by a controller with
        // its own status, and the controller after that uses running status.
        byte[] busy = File(1, 480,
            Track(Tempo(0, 500_000), [0x00, 0xFF, 0x03, 0x04, 0x54, 0x65, 0x6D, 0x70], Tempo(0, 400_000), [0x00, 0xFF, 0x58, 0x04, 0x04, 0x02, 0x18, 0x08]),
            Track([0x00, 0xC0, 0x05, 0x00, 0xB0, 0x07, 0x64], Note(0, 60, 480), NoteOn(0, 1, 62, 90),
                [0x78, 0xE0, 0x00, 0x40, 0x00, 0xD0, 0x30, 0x00, 0xA0, 0x3E, 0x20, 0x00, 0xFF, 0x59, 0x02, 0xFE, 0x00],
                NoteOn(120, 1, 64, 90), [0x00, 0xF8, 0x00, 0xB0, 0x07, 0x40, 0x00, 0x0A, 0x40, 0x00, 0xB1, 0x40, 0x7F],
                NoteOff(240, 1, 62), NoteOff(0, 1, 64),
                Concat(VariableLength(longGap), [0xB0, 0x07, 0x50]), Concat(VariableLength(longGap), [0xFF, 0x01, 0x00]),
                Note(0, 65, 480), Tempo(0, 600_000), [0x00, 0xB0, 0x0A, 0x40], Note(0, 67, 240)));

        SongTileData quiet = Auto(plain), full = Auto(busy);
        Assert.Equal(Utils.SongTileDataToJson(quiet), Utils.SongTileDataToJson(full));
        // Key 65 is the last note but one. It starts after the first note (480), the overlapping
        // pair (240 + 240) and both long gaps; the tempo of 100 comes from the last Set Tempo,
        // 600,000 microseconds.
        Assert.Equal((2L * longGap + 480 + 480, 100f), (full.playTrack.notes[^2].absoluteTime, full.tempo));
        Assert.Equal(Utils.SongTileDataToJson(TwoTrack(plain, 0.2f, out _)), Utils.SongTileDataToJson(TwoTrack(busy, 0.2f, out _)));
    }

    /// <summary>
    /// The limit counts the notes of all tracks together: neither track passes it alone, but
    /// 300,000 + 200,001 does. Exactly 500,000 notes still convert.
    /// </summary>
    [Fact]
    public void ASongOfMoreThanFiveHundredThousandNotesIsRefused()
    {
        // Running status: each note a Note On and a Note On of velocity 0.
        byte[] Notes(int count) => Concat([0x00, 0x90, 0x3C, 0x64, 0x60, 0x3C, 0x00], Enumerable.Repeat<byte[]>([0x00, 0x3C, 0x64, 0x60, 0x3C, 0x00], count - 1).SelectMany(b => b).ToArray());
        var error = Assert.Throws<SongConversionException>(() => Auto(File(1, 96, Track(Notes(300_000)), Track(Notes(200_001)))));
        Assert.Equal("This MIDI file could not be read: it holds more than 500,000 notes", error.Message);
        Assert.Equal(500_000, Auto(File(1, 96, Track(Notes(300_000)), Track(Notes(200_000)))).playTrack.notes.Count);
    }

    /// <summary>
    /// One byte over the limit is refused by size, although the bytes begin with a good song. At
    /// exactly 32 MB the song converts, and the zero bytes after its only track do no harm.
    /// </summary>
    [Fact]
    public void AFileLargerThanThirtyTwoMegabytesIsRefused()
    {
        byte[] song = File(0, 480, Track(Note(0, 60, 480)));
        byte[] large = new byte[32 * 1024 * 1024 + 1];
        song.CopyTo(large, 0);
        Assert.Equal("This MIDI file could not be read: it is larger than 32 MB", Assert.Throws<SongConversionException>(() => Auto(large)).Message);
        Assert.Single(Auto(large[..(32 * 1024 * 1024)]).playTrack.notes);
    }

    /// <summary>
    /// 16 channels of 128 keys make the 2,048 notes that may sound together. The second, empty
    /// track is there because the two-track conversion needs two.
    /// </summary>
    [Fact]
    public void AFileWithMoreNotesSoundingAtOnceThanKeysOnAllChannelsIsRefused()
    {
        // Every key of every channel held, then one more on top of the first.
        var keys = Enumerable.Range(0, 16 * 128).Select(i => (channel: i / 128 + 1, key: i % 128)).ToList();
        byte[] ons = Concat(keys.Select(k => NoteOn(0, k.channel, k.key, 100)).ToArray());
        // Only the first note-off carries a delta, so every note lasts 480 ticks and none ends
        // before all have started.
        byte[] offs = Concat(keys.Select(k => NoteOff(k == keys[0] ? 480 : 0, k.channel, k.key)).ToArray());
        Assert.Equal(16 * 128, TwoTrack(File(1, 480, Track(ons, offs), Track()), 0.2f, out _).playTrack.notes.Count);

        // The extra note has its own note-off, so the file is balanced and only the number of
        // notes held at once can be the reason for the refusal.
        byte[] oneMore = File(1, 480, Track(ons, NoteOn(0, 1, 0, 100), offs, NoteOff(0, 1, 0)), Track());
        Assert.Equal("This MIDI file could not be read: it holds more than 2,048 notes sounding at once",
            Assert.Throws<SongConversionException>(() => TwoTrack(oneMore, 0.2f, out _)).Message);
    }

    /// <summary>
    /// Each row gives a label, the bytes and the reason that follows the common start of the
    /// message. Rows that use File have a true track count and true header length, so the fault
    /// lies in the division or in the chunks; the others join their parts by hand to get a wrong
    /// length, count or type.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableFiles()
    {
        // 21 bytes: 8 of type and length, 9 of note events and 4 of end-of-track. Slicing from 8
        // leaves the 13 data bytes, and a stated length of 21 - 10 = 11 cuts through the
        // end-of-track event.
        byte[] goodTrack = Track(Note(0, 60, 480));
        byte[] header = Header(1, 1, 480);
        return new()
        {
            { "empty", [], "it is not a MIDI file" },
            { "not MIDI", "RIFF\0\0\0\0WAVEfmt "u8.ToArray(), "it is not a MIDI file" },
            { "header cut short", header[..10], "the file ends inside its header" },
            { "header of 8 bytes", Concat(Chunk("MThd", [0, 1, 0, 1, 1, 0xE0, 0, 0]), goodTrack), "its header has an unexpected length" },
            { "division 0", File(1, 0, goodTrack), "its timing is not in ticks per quarter note" },
            { "SMPTE division", File(1, 0xE728, goodTrack), "its timing is not in ticks per quarter note" },
            { "more tracks announced than present", Concat(Header(1, 3, 480), goodTrack, goodTrack), "it announces 3 tracks but holds 2" },
            { "track longer than the file", Concat(header, ChunkWithLength("MTrk", 1000, goodTrack[8..])), "a chunk is longer than the file" },
            { "unknown chunk longer than the file", Concat(header, ChunkWithLength("Junk", 0xFFFFFFF0, [1, 2, 3]), goodTrack), "a chunk is longer than the file" },
            { "track shorter than its events", Concat(header, ChunkWithLength("MTrk", (uint)goodTrack.Length - 10, goodTrack[8..])), "an event runs past the end of track 0" },
            { "damaged chunk type", Concat(header, Chunk("M\u0001rk", goodTrack[8..])), "a chunk of the file is damaged" },
            { "text longer than its track", File(1, 480, Chunk("MTrk", [0x00, 0xFF, 0x01, 0xFF, 0xFF, 0xFF, 0x7F, 0x41, 0x42])), "an event runs past the end of track 0" },
            { "tempo cut by the track end", File(1, 480, Chunk("MTrk", [0x00, 0xFF, 0x51, 0x03, 0x07])), "an event runs past the end of track 0" },
            { "system exclusive without its end", File(1, 480, Chunk("MTrk", [0x00, 0xF0, 0x7E, 0x7F, 0x00, 0xFF, 0x2F, 0x00])), "an event runs past the end of track 0" },
            { "delta time past the end", File(1, 480, Chunk("MTrk", [0x00, 0xFF, 0x01, 0x00, 0x81])), "an event runs past the end of track 0" },
            { "note-off without note-on", File(1, 480, Track(NoteOff(0, 1, 60))), "a note ends that was never started" },
            { "note never ended", File(1, 480, Track(NoteOn(0, 1, 60, 100))), "a note is never ended" },
            { "running status first", File(1, 480, Track([0x00, 0x3C, 0x40])), "an event lacks its status byte" },
            { "unknown status", File(1, 480, Track([0x00, 0xF4])), "it holds an event of an unknown kind (F4)" },
            { "event after end of track", File(1, 480, Chunk("MTrk", Concat(EndOfTrack, Note(0, 60, 10)))), "a track goes on after its end" },
            { "tempo of two bytes", File(1, 480, Track([0x00, 0xFF, 0x51, 0x02, 0x07, 0xA1])), "it holds a malformed event (Invalid tempo length)" },
            { "key above 127", File(1, 480, Track([0x00, 0x90, 0x80, 0x40])), "an event holds a value out of range" },
            { "tempo of zero", File(1, 480, Track(Tempo(0, 0)), goodTrack), "a tempo event has a tempo of zero" },
            { "program above 127", File(1, 480, Track([0x00, 0xC0, 0x80])), "it holds a malformed event (Invalid patch)" },
            { "key signature of nine sharps", File(1, 480, Track([0x00, 0xFF, 0x59, 0x02, 0x09, 0x00])), "it holds a malformed event (Invalid key signature sharps/flats value 9. Expected range is -7 to 7.)" },
            { "system exclusive longer than its track", File(1, 480, Chunk("MTrk", [0x00, 0xF7, 0x7F, 0x01, 0x02])), "an event runs past the end of track 0" },
            { "delta time of five bytes", File(1, 480, Track([0x81, 0x81, 0x81, 0x81, 0x01, 0xFF, 0x01, 0x00])), "it holds a malformed event (Invalid Var Int)" },
            { "system exclusive length of five bytes", File(1, 480, Track([0x00, 0xF0, 0x81, 0x81, 0x81, 0x81, 0x01, 0xF7])), "it holds a malformed event (Invalid Var Int)" },
        };
    }

    /// <summary>
    /// Both conversions must give the same message for the same bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AFileThatCannotBeReadFailsWithAMessageAPlayerCanRead(string file, byte[] bytes, string reason)
    {
        _ = file;
        string expected = "This MIDI file could not be read: " + reason;
        Assert.Equal(expected, Assert.Throws<SongConversionException>(() => Auto(bytes)).Message);
        // Most of these files have fewer than two tracks, yet the read error is expected and not
        // the two-track message, so the file has to be read in full before its tracks are counted.
        Assert.Equal(expected, Assert.Throws<SongConversionException>(() => TwoTrack(bytes, 0.2f, out _)).Message);
    }

    /// <summary>
    /// Cuts the file at each length from 0 to one byte short of the whole, so even a file lacking
    /// just the last byte of its final end-of-track event is refused. The start of the message
    /// tells a read failure from a readable file without notes.
    /// </summary>
    [Fact]
    public void EveryTruncationOfAFileIsRefused()
    {
        byte[] bytes = File(1, 480, Track(Tempo(0, 500_000)), Track(Note(0, 60, 480), Note(0, 62, 0x3FFF)));
        for (int length = 0; length < bytes.Length; length++)
        {
            byte[] cut = bytes[..length];
            var error = Assert.Throws<SongConversionException>(() => Auto(cut));
            Assert.StartsWith("This MIDI file could not be read: ", error.Message);
        }
    }

    /// <summary>
    /// Only a SongConversionException is caught, so any other exception from the reader, such as an
    /// index out of range, fails the test. Damage that still leaves a readable file is accepted
    /// too.
    /// </summary>
    [Fact]
    public void DamagedFilesEitherConvertOrFailWithAConversionError()
    {
        byte[] original = MidiBytes.Fixture("test-2-tracks-type-1.mid");
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            // A fresh copy each round keeps damage from piling up. The upper bound of Next is
            // exclusive, so 1 to 3 bytes are overwritten, now and then with the value they already
            // had.
            byte[] damaged = (byte[])original.Clone();
            for (int hits = random.Next(1, 4); hits > 0; hits--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            try
            {
                Auto(damaged);
            }
            catch (SongConversionException e)
            {
                // The message has to be a single line with some text in it, whatever was damaged.
                Assert.DoesNotContain('\n', e.Message);
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
            // A separate try, so that the two-track conversion runs on the same bytes even when
            // the automatic one has refused them.
            try
            {
                TwoTrack(damaged, 0.2f, out _);
            }
            catch (SongConversionException)
            {
            }
        }
    }

    /// <summary>
    /// Track 0 has no notes and is left out, while the others keep their index in the file. Its
    /// program for channel 5 still reaches track 3, which plays on that channel and sets none
    /// itself. Track 2 counts as drums because two of its three notes are on channel 10.
    /// </summary>
    [Fact]
    public void TracksWithNotesAreDescribedByNameMainChannelAndProgram()
    {
        // FC on its own is not valid UTF-8, but as Latin-1 it is the ü expected below. The name is
        // written as raw bytes because TrackName would encode it in UTF-8.
        byte[] latin1Name = [0x00, 0xFF, 0x03, 0x03, (byte)'F', 0xFC, (byte)'r'];
        var source = Utils.ReadMidiSource(File(1, 480,
            // A conductor track: a tempo, and the program of channel 5 for the whole file.
            Track(Tempo(0, 500_000), Program(5, 73)),
            Track(latin1Name, Program(1, 25), Note(0, 60, 480)),
            // Mostly drums, with one note on another channel.
            Track(TrackName("  Kit\t "), Note(0, 36, 120, channel: 10), Note(0, 38, 120, channel: 10), Note(0, 72, 120, channel: 2)),
            Track(TrackName(new string('x', 70)), Note(0, 79, 480, channel: 5))));
        // Names lose the white space around them, and one of 70 characters is cut to 40 plus an
        // ellipsis.
        Assert.Equal(
            [(1, "Für", 1, false, 25), (2, "Kit", 3, true, 0), (3, new string('x', 40) + "…", 1, false, 73)],
            source.tracks.Select(t => (t.index, t.name, t.notes, t.drums, t.program)));
    }

    /// <summary>
    /// A scale of eight notes gives seven tiles, since the last instant gets none.
    /// </summary>
    [Fact]
    public void RealFileWithANonMidiChunkConverts()
    {
        SongTileData data = Auto(MidiBytes.Fixture("test-non-midi-track.mid"));
        Assert.Equal(["C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6"], data.playTrack.notes.Select(note => note.name));
        Assert.Equal(7, data.tileTrack.notes.Count);
    }

    /// <summary>
    /// The two-track conversion takes the tiles from their own track, so all eight notes of the
    /// scale stay, where the automatic one would drop the last.
    /// </summary>
    [Fact]
    public void RealTwoTrackFileGivesOneScalePerTrack()
    {
        SongTileData data = TwoTrack(MidiBytes.Fixture("test-2-tracks-type-1.mid"), 0.2f, out string logs);
        Assert.Equal("", logs);
        Assert.Equal(8, data.playTrack.notes.Count);
        Assert.Equal(8, data.tileTrack.notes.Count);
        Assert.Equal(96, data.deltaTicksPerQuarterNote);
    }

    /// <summary>
    /// Checks name and key together, at a low drum key and at 81.
    /// </summary>
    [Fact]
    public void RealPercussionFileIsNamedByDrum()
    {
        SongTileData data = Auto(MidiBytes.Fixture("test-all-gm-percussion.mid"));
        Assert.Contains(data.playTrack.notes, note => note.name == "Acoustic Snare" && note.key == 38);
        Assert.Contains(data.playTrack.notes, note => note.name == "Open Triangle" && note.key == 81);
    }

    /// <summary>
    /// Checks rules rather than exact values: the tile time is no shorter than the default minimum,
    /// playback is in order of time, and each tile is found among the playback notes.
    /// </summary>
    [Theory]
    [InlineData("test-c-major-scale.mid")]
    public void RealFilesConvertToPlayableTileData(string file)
    {
        SongTileData data = Auto(MidiBytes.Fixture(file));
        Assert.True(data.timePerTile >= 0.15f);
        Assert.NotEmpty(data.tileTrack.notes);
        Assert.Equal(data.playTrack.notes.OrderBy(note => note.time).Select(note => note.time), data.playTrack.notes.Select(note => note.time));
        Assert.All(data.tileTrack.notes, tile => Assert.Contains(tile, data.playTrack.notes));
    }

    /// <summary>
    /// One file for each stage at which a conversion can fail: pairing the notes, stepping through
    /// the chunks, and choosing the tile time of a file that was read without error.
    /// </summary>
    [Theory]
    [InlineData("tchaikovsky_seasons.mid", "This MIDI file could not be read: a note ends that was never started")]
    [InlineData("test-corrupt-file-missing-byte.mid", "This MIDI file could not be read: a chunk is longer than the file")]
    [InlineData("beat.mid", "This MIDI file has no notes to play: every note is shorter than 0.15 seconds")]
    public void RealFilesWithoutAPlayableSongFail(string file, string message)
    {
        Assert.Equal(message, Assert.Throws<SongConversionException>(() => Auto(MidiBytes.Fixture(file))).Message);
    }
    /// <summary>
    /// Each row is one complete track chunk. In the first, the notes start at ticks 0 and 100 and
    /// the note-offs come at 150 and 350, so the lengths are 150 and 250; pairing the latest note
    /// first would give 350 and 50.
    /// </summary>
    public static TheoryData<string, byte[]> NoteEventsReadWithoutTheReader() => new()
    {
        // Two notes on one key at once: each note-off ends the earlier note still sounding.
        { "one key held twice", Track(NoteOn(0, 1, 60, 100), NoteOn(100, 1, 60, 90), NoteOff(50, 1, 60), NoteOff(200, 1, 60)) },
        // Running status through note-ons, note-ons of velocity 0 and note-offs, and after a dropped controller.
        { "running status", Track([0x00, 0x90, 0x3C, 0x64, 0x60, 0x3C, 0x00, 0x00, 0x3E, 0x50, 0x10, 0x80, 0x3E, 0x40, 0x00, 0xB0, 0x07, 0x64, 0x00, 0x0A, 0x40, 0x00, 0x90, 0x40, 0x30, 0x30, 0x40, 0x00]) },
        // A note-off velocity above 127, which the reader takes as 127, then running status from it.
        { "note-off velocity above 127", Track([0x00, 0x90, 0x3C, 0x64, 0x00, 0x90, 0x3E, 0x64, 0x60, 0x80, 0x3C, 0xC8, 0x10, 0x3E, 0x00]) },
        { "drum channel", Track(Note(0, 36, 120, channel: 10), Note(0, 36, 120, channel: 2), Note(0, 36, 120, channel: 10)) },
    };

    /// <summary>
    /// Takes NAudio's own reading of the same bytes as the expected result, so name, start, key,
    /// velocity and length must all agree with it. A note-on of velocity 0 has no OffEvent in
    /// NAudio, and the filter drops it as the automatic conversion does.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoteEventsReadWithoutTheReader))]
    public void TheAutomaticConversionPairsAndNamesNotesAsTheReaderDoes(string file, byte[] track)
    {
        _ = file;
        byte[] bytes = File(1, 480, track);
        // The reader's own pairing of the same bytes; at 120 quarter notes a minute, 960 ticks a second.
        var expected = new MidiFile(new MemoryStream(bytes), strictChecking: true).Events[0]
            .OfType<NoteOnEvent>().Where(on => on.OffEvent != null)
            .Select(on => (on.NoteName, on.AbsoluteTime, on.NoteNumber, (float)on.Velocity, (long)on.NoteLength))
            .OrderBy(note => note.AbsoluteTime);
        // The minimum of 0.01 seconds lets the conversion succeed with these short notes, the
        // shortest being 16 ticks or about 0.017 s. Lengths are floats in seconds, so they are
        // multiplied by 960 and rounded to get back to whole ticks.
        Assert.Equal(expected, Auto(bytes, 0.01f).playTrack.notes.Select(note =>
            (note.name!, note.absoluteTime, note.key, note.velocity, (long)MathF.Round(note.length * 960))));
    }
}
