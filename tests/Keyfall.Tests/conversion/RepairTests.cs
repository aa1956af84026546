/*
 * Checks four `Utils` operations on songs built in memory: the repair that chooses one tile per
 * instant, the choice of a note for a given gap, the shift that moves a song to its start, and the
 * stable sort by time. `Song` and `N` make the input, the repair and the shift change it in place,
 * and the tests then read the two tracks. Many assertions compare note objects by reference, since
 * a full repair puts the playback notes themselves into the tile track and a length or time
 * changed through one track shows in the other.
 */
namespace Keyfall.Tests.conversion;

public class RepairTests
{
    /// <summary>
    /// Takes the time before the tick position, the reverse of the `Note` constructor. Ticks
    /// default to 0, so only the tests of the shift need to give them.
    /// </summary>
    static Note N(float time, int key, float length, long absoluteTime = 0) => new("n", absoluteTime, time, key, length, 100);

    /// <summary>
    /// Fills only the playback track. The tile track starts empty, so a tile found after a full
    /// repair was put there by the repair. The notes are added as they are, which lets a test keep
    /// a reference and look for the same object later.
    /// </summary>
    static SongTileData Song(float timePerTile, params Note[] playNotes)
    {
        var data = new SongTileData("song", "author", "id", timePerTile, 1);
        data.playTrack.notes.AddRange(playNotes);
        return data;
    }

    [Fact]
    public void FullRepairKeepsOneFittingNotePerInstantAndStretchesTheFirstWhenNoneFits()
    {
        // The gap after 0 s is 1 s: lengths 0.4 and 0.3 both fit, and key 64 beats key 60. At 1 s
        // the only note lasts 2 s, too long for the 1 s gap, so its length is set to 1. The
        // instant at 2 s has no successor and gives no tile.
        Note low = N(0f, 60, 0.4f), high = N(0f, 64, 0.3f), longNote = N(1f, 62, 2f), last = N(2f, 67, 0.5f);
        SongTileData data = Song(0.5f, low, high, longNote, last);

        Utils.FixSongTileData(data, fixFull: true);

        Assert.Equal([high, longNote], data.tileTrack.notes);
        // The tiles are the playback notes themselves: the stretched length shows in both tracks.
        Assert.Equal(1f, longNote.length);
        // `longNote` is third in the playback track and second among the tiles; both entries must
        // be one object.
        Assert.Same(data.playTrack.notes[2], data.tileTrack.notes[1]);
        Assert.Equal(0.3f, high.length);
    }

    [Fact]
    public void ANoteExactlyAsLongAsTheGapFitsIt()
    {
        // Neither note is one tile time long; the higher one lasts the whole second to the next instant.
        Note fits = N(0f, 72, 1f), shorter = N(0f, 60, 0.3f);
        // The limit is inclusive: a length of 1 fits a gap of 1, so key 72 wins. With a strict
        // comparison only the note of 0.3 s would remain.
        Assert.Same(fits, Utils.FitNote([shorter, fits], 1f));

        SongTileData data = Song(0.5f, shorter, fits, N(1f, 62, 0.2f));
        Utils.FixSongTileData(data, fixFull: true);
        Assert.Equal([fits], data.tileTrack.notes);
        // A note that fits keeps its length, and so does the one passed over.
        Assert.Equal((1f, 0.3f), (fits.length, shorter.length));
    }

    [Fact]
    public void WhenNoNoteOfAChordFitsTheFirstListedIsStretchedToTheGap()
    {
        // The first note is neither the highest, the shortest nor the last: only the rule picks it.
        Note first = N(0f, 60, 3f), higherAndShorter = N(0f, 72, 2f), last = N(0f, 65, 2.5f);
        // The gap is 1 s and the lengths are 3, 2 and 2.5, so none fits. Only the chosen note is
        // set to 1; the other two keep their lengths.
        SongTileData data = Song(0.5f, first, higherAndShorter, last, N(1f, 62, 0.2f));
        Utils.FixSongTileData(data, fixFull: true);
        Assert.Equal([first], data.tileTrack.notes);
        Assert.Equal((1f, 2f, 2.5f), (first.length, higherAndShorter.length, last.length));
    }

    [Theory]
    [InlineData(0.3f, 0)]   // the next instant comes before one tile time has passed: no tile
    [InlineData(0.48f, 0)]  // just under one tile time
    [InlineData(0.5f, 1)]   // exactly one tile time is room enough
    [InlineData(0.75f, 1)]
    public void AnInstantYieldsATileOnlyWhenTheNextOneIsAtLeastATileTimeLater(float nextTime, int tiles)
    {
        // The note at 5 s gives the second instant ample room, so key 62 yields a tile in each row
        // and only the first instant is in question. That is why the count is `tiles + 1`.
        SongTileData data = Song(0.5f, N(0f, 60, 0.2f), N(nextTime, 62, 0.2f), N(5f, 64, 0.2f));
        Utils.FixSongTileData(data, fixFull: true);
        Assert.Equal(tiles + 1, data.tileTrack.notes.Count);
        // The first tile tells which instant was dropped: key 60 when the first had room, key 62
        // when it had not.
        Assert.Equal(tiles == 1 ? 60 : 62, data.tileTrack.notes[0].key);
    }

    [Fact]
    public void ANoteOfExactlyOneTileTimeStandsForItsInstant()
    {
        // Both notes fit the 1 s gap, and by key alone 70 would win. The note whose length equals
        // the tile time is taken before the highest key is considered.
        Note oneTile = N(0f, 50, 0.5f), shortHigh = N(0f, 70, 0.2f);
        SongTileData data = Song(0.5f, shortHigh, oneTile, N(1f, 60, 0.2f));
        Utils.FixSongTileData(data, fixFull: true);
        Assert.Equal([oneTile], data.tileTrack.notes);
    }

    [Fact]
    public void ASingleInstantOrNoNoteGivesNoTiles()
    {
        // A chord is one instant, and an instant without a later one has no gap to measure, so it
        // gives no tile. The empty song must pass through without an exception.
        SongTileData chord = Song(0.5f, N(1f, 60, 0.2f), N(1f, 64, 0.2f));
        Utils.FixSongTileData(chord, fixFull: true);
        Assert.Empty(chord.tileTrack.notes);

        SongTileData empty = Song(0.5f);
        Utils.FixSongTileData(empty, fixFull: true);
        Assert.Empty(empty.tileTrack.notes);
    }

    [Fact]
    public void NotesAreGroupedByExactTimeWhereverTheyStandAndGroupsRunInTimeOrder()
    {
        // The note at 2.0 listed first and the second note at 0.0 listed last still join their instants.
        Note late = N(2f, 72, 0.3f), first = N(0f, 60, 0.3f), middle = N(1f, 62, 0.3f), lateChordTop = N(0f, 67, 0.3f);
        // Gives the instant at 2 s a successor; without it `late` would be the last instant and
        // yield no tile.
        Note end = N(3f, 55, 0.3f);
        SongTileData data = Song(0.5f, late, first, middle, lateChordTop, end);
        Utils.FixSongTileData(data, fixFull: true);
        // At 0 s key 67 beats key 60 although it is listed fourth; then come the single notes at 1
        // s and 2 s.
        Assert.Equal([lateChordTop, middle, late], data.tileTrack.notes);
    }

    [Fact]
    public void TimesThatDifferInTheLastBitAreSeparateInstants()
    {
        float time = 1f;
        // Adding 1 to the bits of a positive float gives the next larger representable value, here
        // about 1.00000012.
        float next = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(time) + 1);
        SongTileData data = Song(0.5f, N(time, 60, 0.2f), N(next, 64, 0.2f), N(2f, 62, 0.2f));
        Utils.FixSongTileData(data, fixFull: true);
        // Two instants a hair apart: the first has no room, the second gives the tile.
        Assert.Equal([64], data.tileTrack.notes.Select(note => note.key));
    }

    [Fact]
    public void APlainRepairTakesItsNotesFromTheTileTrack()
    {
        // These keys would come out as tiles 40 and 41 if the plain repair read the playback
        // track.
        SongTileData data = Song(0.5f, N(0f, 40, 0.2f), N(1f, 41, 0.2f), N(2f, 42, 0.2f));
        Note a = N(0f, 60, 0.2f), b = N(0f, 65, 0.2f), c = N(1f, 62, 0.2f);
        data.tileTrack.notes.AddRange([a, b, c]);
        Utils.FixSongTileData(data, fixFull: false);
        // Of keys 60 and 65 at 0 s the higher is taken, and the note at 1 s is the last instant.
        // The list is replaced by the result, so three notes become one.
        Assert.Equal([b], data.tileTrack.notes);
        Assert.Equal(3, data.playTrack.notes.Count);
    }

    [Theory]
    [InlineData(0.3f, 1)]    // the first of the two shortest key-72 notes
    [InlineData(0.15f, 1)]
    [InlineData(0.05f, -1)]  // nothing fits
    public void FitNoteTakesTheHighestKeyThenTheShortestThenTheEarliest(float length, int expected)
    {
        // Notes 1 and 2 are equal in every value, so only the reference comparison below can tell
        // which was picked. At 0.3 all four fit; at 0.15 only these two do; at 0.05 the result is
        // null.
        Note[] notes = [N(0f, 60, 0.2f), N(0f, 72, 0.1f), N(0f, 72, 0.1f), N(0f, 72, 0.25f)];
        Note? pick = Utils.FitNote(notes, length);
        Assert.Same(expected < 0 ? null : notes[expected], pick);
    }

    [Fact]
    public void FitNotePrefersAShorterNoteOfTheSameKeyListedLater()
    {
        // The best note so far must give way to a later one of equal key and smaller length: 0.2 s
        // is replaced by 0.1 s, while key 60 is passed over although it is the shortest.
        Note[] notes = [N(0f, 72, 0.2f), N(0f, 60, 0.05f), N(0f, 72, 0.1f)];
        Assert.Same(notes[2], Utils.FitNote(notes, 0.3f));
    }

    [Fact]
    public void FitMovesEveryNoteSoThatTheFirstPlaybackNoteStartsAtOneHundredthOfASecond()
    {
        // The shift is 2.5 s, taken off the ticks as 2500 thousandths whatever ratio the notes had
        // before: 5020 becomes 2520 and 6000 becomes 3500.
        SongTileData data = Song(0.5f, N(2.51f, 60, 0.2f, 5020), N(3f, 62, 0.2f, 6000));
        // A separate object with the values of the second playback note, so the tile track has to
        // be moved in its own right.
        data.tileTrack.notes.Add(N(3f, 62, 0.2f, 6000));
        Utils.FitSongTileData(data);
        // 2.51 - 0.01 is exactly 2.5 in 32-bit floats.
        Assert.Equal([2.51f - 2.5f, 0.5f], data.playTrack.notes.Select(note => note.time));
        Assert.Equal([2520L, 3500L], data.playTrack.notes.Select(note => note.absoluteTime));
        Assert.Equal(0.5f, data.tileTrack.notes[0].time);
        Assert.Equal(3500L, data.tileTrack.notes[0].absoluteTime);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.005f)]
    [InlineData(0f)]
    public void FitLeavesASongThatAlreadyStartsAtOrBeforeOneHundredthOfASecond(float firstTime)
    {
        // The shift only goes backwards in time: a song starting at 0 is not pushed on to 0.01,
        // and 0.01 itself counts as already in place.
        SongTileData data = Song(0.5f, N(firstTime, 60, 0.2f, 100), N(1f, 62, 0.2f, 1000));
        Utils.FitSongTileData(data);
        Assert.Equal([firstTime, 1f], data.playTrack.notes.Select(note => note.time));
        Assert.Equal([100L, 1000L], data.playTrack.notes.Select(note => note.absoluteTime));
    }

    [Fact]
    public void FitUsesTheFirstNoteInListOrderNotTheEarliest()
    {
        // The first listed note sets the shift at 1 s, so the earlier note ends at -0.49 s and
        // tick -500. Negative results are kept, not raised to 0.
        SongTileData data = Song(0.5f, N(1.01f, 60, 0.2f, 1000), N(0.51f, 62, 0.2f, 500));
        Utils.FitSongTileData(data);
        Assert.Equal(0.01f, data.playTrack.notes[0].time, 6);
        Assert.Equal(-0.49f, data.playTrack.notes[1].time, 6);
        Assert.Equal(-500L, data.playTrack.notes[1].absoluteTime);
    }

    // The shift in thousandths is worked out in 32-bit floats and rounded half to even:
    // 0.0145 - 0.01 gives 4.5 thousandths, 0.0155 gives 5.5 and 0.0165 gives 6.5.
    [Theory]
    [InlineData(0.0145f, 4)]
    [InlineData(0.0155f, 6)]
    [InlineData(0.0165f, 6)]
    [InlineData(1f, 990)]
    public void FitRoundsTheTickShiftHalfToEven(float firstTime, long tickShift)
    {
        // Truncation would give 5 for the second row, and rounding halves upwards would give 5 and
        // 7 for the first and third. The last row is the plain case, 0.99 s as 990.
        SongTileData data = Song(0.5f, N(firstTime, 60, 0.2f, 10_000));
        Utils.FitSongTileData(data);
        Assert.Equal(10_000 - tickShift, data.playTrack.notes[0].absoluteTime);
    }

    [Fact]
    public void FitMovesANoteSharedByBothTracksOnce()
    {
        // The notes are 1 s apart, so the full repair makes tiles of the first two and leaves the
        // third in the playback track only.
        SongTileData data = Song(0.5f, N(2.51f, 60, 0.2f, 3000), N(3.51f, 62, 0.2f, 4000), N(4.51f, 64, 0.2f, 5000));
        Utils.FixSongTileData(data, fixFull: true);
        Assert.Same(data.playTrack.notes[0], data.tileTrack.notes[0]);

        Utils.FitSongTileData(data);

        Assert.Equal([2.51f - 2.5f, 3.51f - 2.5f, 4.51f - 2.5f], data.playTrack.notes.Select(note => note.time));
        // One move takes 3000 to 500. Moving a shared note once per track would take it to -2000.
        Assert.Equal([500L, 1500L, 2500L], data.playTrack.notes.Select(note => note.absoluteTime));
    }

    [Fact]
    public void FitDoesNothingWithoutPlaybackNotes()
    {
        var data = Song(0.5f);
        // The shift is measured on the playback track only, so a tile at 3 s stays where it is
        // when that track is empty.
        data.tileTrack.notes.Add(N(3f, 60, 0.2f, 3000));
        Utils.FitSongTileData(data);
        Assert.Equal(3f, data.tileTrack.notes[0].time);
    }

    // Notes in runs already in order, as a file's tracks are, and in no order at all; times repeat, and some are NaN or -0.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 13)]
    [InlineData(4, 1000)]
    public void NotesAreSortedByTimeKeepingTheListOrderOfEqualTimes(int seed, int runs)
    {
        // The fixed seed makes each row repeat the same notes. One run gives 1001 notes in order;
        // 1000 runs give two notes each, close to no order at all.
        var random = new Random(seed);
        float[] times = [float.NaN, -1f, -0f, 0f, 0.5f, 1f, 2.25f, 7f];
        var notes = new List<Note>();
        for (int run = 0; run < runs; run++)
        {
            var inRun = Enumerable.Range(0, 1000 / runs + 1).Select(_ => times[random.Next(times.Length)]).Order();
            // The `Select` runs while `AddRange` appends, so `notes.Count` is the position of each
            // note and serves as its unique key. Building the run as a list first would give all
            // its notes the same key.
            notes.AddRange(inRun.Select(time => N(time, notes.Count, 0)));
        }
        List<Note> sorted = Utils.SortedByTime(notes);
        // Ordering by time and then by position spells out stability. The default float comparison
        // puts NaN first and treats -0 and 0 as equal, so those two keep their list order.
        Assert.Equal(notes.OrderBy(note => note.time).ThenBy(note => note.key).Select(note => note.key), sorted.Select(note => note.key));
    }
}
