/*
 * Pins the JSON in which a song's tile data is stored, converting in memory through Utils with no
 * file on disk. Sample builds a small record whose exact text one test spells out; other tests
 * compare records by writing both to text, so a failure there is best read after that first test.
 * Song builds harder records by name, and for those the bytes from Utils are held against
 * JsonSerializer with SongJsonContext. Both builders return a new object on each call, so a test
 * may change what it gets. The last tests cover copying a note and the starting values of new
 * records.
 */
using System.Text.Json;

namespace Keyfall.Tests.songs;

public class SongTileDataFileTests
{
    /// <summary>
    /// The absolute time of 3,000,000,000 is above int.MaxValue (2,147,483,647), so code that
    /// narrows it to 32 bits fails the tests. Tempo and ticks per quarter note come from the
    /// initializer because the constructor leaves them at zero.
    /// </summary>
    static SongTileData Sample()
    {
        var data = new SongTileData("Ode", "Beethoven", "ode", 0.25f, 1.5f) { tempo = 96.5f, deltaTicksPerQuarterNote = 480 };
        data.playTrack.notes.Add(new Note("C5", 3_000_000_000L, 0.1f, 60, 1f / 3, 100));
        data.tileTrack.notes.Add(new Note("name", 0, 0, 61, 0, 0));
        return data;
    }

    /// <summary>
    /// Key order, the absence of spaces and the shortest digits of each number are all part of the
    /// expected text: 1f / 3 appears as 0.33333334, and a whole float such as the velocity 100 has
    /// no decimal point.
    /// </summary>
    [Fact]
    public void TheFileIsCompactJsonWithKeysInFieldOrder()
    {
        Assert.Equal(
            """{"name":"Ode","author":"Beethoven","storeID":"ode","tempo":96.5,"deltaTicksPerQuarterNote":480,"timePerTile":0.25,"playTrack":{"notes":[{"name":"C5","absoluteTime":3000000000,"time":0.1,"key":60,"length":0.33333334,"velocity":100}]},"tileTrack":{"notes":[{"name":"name","absoluteTime":0,"time":0,"key":61,"length":0,"velocity":0}]},"speedModifier":1.5}""",
            Utils.SongTileDataToJson(Sample()));
    }

    /// <summary>
    /// The added note puts several fields at the ends of their ranges. Comparing the two texts
    /// covers the whole record at once; the assertions after it look at the read values themselves,
    /// since a loss made alike in both writings would leave the texts equal.
    /// </summary>
    [Fact]
    public void EveryFieldRoundTripsExactly()
    {
        SongTileData data = Sample();
        data.playTrack.notes.Add(new Note(null, long.MaxValue, float.MaxValue, int.MinValue, float.Epsilon, -0f));
        SongTileData read = Utils.SongTileDataFromJson(Utils.SongTileDataToJson(data));
        Assert.Equal(Utils.SongTileDataToJson(data), Utils.SongTileDataToJson(read));
        Assert.Equal(3_000_000_000L, read.playTrack.notes[0].absoluteTime);
        Assert.Equal(long.MaxValue, read.playTrack.notes[1].absoluteTime);
        Assert.Equal(BitConverter.SingleToInt32Bits(1f / 3), BitConverter.SingleToInt32Bits(read.playTrack.notes[0].length));
        Assert.Equal(BitConverter.SingleToInt32Bits(float.Epsilon), BitConverter.SingleToInt32Bits(read.playTrack.notes[1].length));
        Assert.Null(read.playTrack.notes[1].name);
    }

    [Fact]
    public void FloatsReadBackToTheSameThirtyTwoBitValue()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(7);
        var data = new SongTileData();
        while (data.playTrack.notes.Count < 20_000)
        {
            // Next() gives 31 random bits and no negative number, so the sign is added by shifting
            // 0 or 1 up to bit 31. The pattern can still be an infinity or NaN, which JSON numbers
            // cannot express; those are dropped, and the loop runs on until 20,000 finite values
            // are in.
            float value = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            if (float.IsFinite(value)) data.playTrack.notes.Add(new Note("n", 0, value, 0, value, value));
        }
        SongTileData read = Utils.SongTileDataFromJson(Utils.SongTileDataToJson(data));
        // Bits are compared because float equality takes 0 and -0 as the same and would hide a
        // lost sign.
        for (int i = 0; i < data.playTrack.notes.Count; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(data.playTrack.notes[i].time), BitConverter.SingleToInt32Bits(read.playTrack.notes[i].time));
    }

    /// <summary>
    /// Each text describes the record of Sample. The first has its keys in reverse order, the
    /// second has unknown keys at the root, in a track and in a note, and the third has spacing and
    /// other spellings of the same numbers: 2.5e-1 is 0.25, and 0.333333343 rounds to the same
    /// float as 0.33333334.
    /// </summary>
    [Theory]
    [InlineData("""{"speedModifier":1.5,"tileTrack":{"notes":[{"velocity":0,"length":0,"key":61,"time":0,"absoluteTime":0,"name":"name"}]},"playTrack":{"notes":[{"velocity":100,"length":0.33333334,"key":60,"time":0.1,"absoluteTime":3000000000,"name":"C5"}]},"timePerTile":0.25,"deltaTicksPerQuarterNote":480,"tempo":96.5,"storeID":"ode","author":"Beethoven","name":"Ode"}""")]
    [InlineData("""{"version":3,"name":"Ode","author":"Beethoven","storeID":"ode","tempo":96.5,"deltaTicksPerQuarterNote":480,"timePerTile":0.25,"extra":{"a":[1,2]},"playTrack":{"notes":[{"name":"C5","absoluteTime":3000000000,"time":0.1,"key":60,"length":0.33333334,"velocity":100,"colour":"red"}],"muted":true},"tileTrack":{"notes":[{"name":"name","absoluteTime":0,"time":0,"key":61,"length":0,"velocity":0}]},"speedModifier":1.5}""")]
    [InlineData("""
        {
          "name": "Ode", "author": "Beethoven", "storeID": "ode", "tempo": 96.5, "deltaTicksPerQuarterNote": 480,
          "timePerTile": 2.5e-1, "speedModifier": 1.5,
          "playTrack": { "notes": [ { "name": "C5", "absoluteTime": 3000000000, "time": 0.1, "key": 60, "length": 0.333333343, "velocity": 100.0 } ] },
          "tileTrack": { "notes": [ { "name": "name", "absoluteTime": 0, "time": 0, "key": 61, "length": 0, "velocity": 0 } ] }
        }
        """)]
    public void KeysInAnotherOrderExtraKeysAndSpacingReadTheSameRecord(string text)
    {
        Assert.Equal(Utils.SongTileDataToJson(Sample()), Utils.SongTileDataToJson(Utils.SongTileDataFromJson(text)));
    }

    /// <summary>
    /// A null track or a null list of notes counts as missing too, so both lists can be read after
    /// each of these texts without a null check. The speed modifier stays 0 here; reading it as 1
    /// is left to Utils.TryLoadSongTileData.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"playTrack":null,"tileTrack":{"notes":null}}""")]
    [InlineData("""{"playTrack":{},"tileTrack":{}}""")]
    public void MissingKeysKeepTheirConstructorValues(string text)
    {
        SongTileData data = Utils.SongTileDataFromJson(text);
        Assert.Equal((null, null, null, 0f, 0, 0f, 0f), (data.name, data.author, data.storeID, data.tempo, data.deltaTicksPerQuarterNote, data.timePerTile, data.speedModifier));
        Assert.Empty(data.playTrack.notes);
        Assert.Empty(data.tileTrack.notes);
    }

    [Fact]
    public void AMissingNoteKeyReadsAsZeroOrNoString()
    {
        Note note = Utils.SongTileDataFromJson("""{"playTrack":{"notes":[{"key":64}]}}""").playTrack.notes.Single();
        Assert.Equal((null, 0L, 0f, 64, 0f, 0f), (note.name, note.absoluteTime, note.time, note.key, note.length, note.velocity));
    }

    /// <summary>
    /// Refusal covers valid JSON of the wrong shape as well as broken text: a bare null, an array
    /// at the root, a fraction for an integer field, a null among the notes. Assert.Throws wants
    /// exactly JsonException, so an exception of a derived type would fail here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"name\":\"x\"")]
    [InlineData("""{"tempo":"fast"}""")]
    [InlineData("""{"deltaTicksPerQuarterNote":480.5}""")]
    [InlineData("""{"playTrack":{"notes":[null]}}""")]
    [InlineData("MThd")]
    public void TextThatIsNotTileDataIsRefused(string text)
    {
        Assert.Throws<JsonException>(() => Utils.SongTileDataFromJson(text));
    }

    // Strings the serializer escapes each in its own way (and surrogates without their pair), numbers at the ends of
    // their ranges, missing tracks and notes, and a song long enough to be written in several pieces.
    public static TheoryData<string> Songs => new() { "awkward", "no notes", "long" };

    static SongTileData Song(string kind)
    {
        switch (kind)
        {
            // Surrogates stand alone in several positions: a high one before a letter, a low one
            // at the end, a high one as the whole string and a high one before a valid pair.
            // 16777217 is 2^24 + 1, which a float cannot hold and stores as 16777216. This song is
            // only written, not read back, since the reader refuses a null note.
            case "awkward":
                var awkward = new SongTileData("q\"\\/\n\t\b\f\r\u0001\u001F\u007F<>&'+`é日😀\u2028", "a\ud800b\udc00", "\ud83d", -0f, float.Epsilon)
                { tempo = 1e15f, deltaTicksPerQuarterNote = int.MinValue, tileTrack = null! };
                awkward.playTrack.notes.Add(new Note("\ud800\ud800\udc00", long.MinValue, float.MaxValue, int.MaxValue, -float.MaxValue, 1e-5f));
                awkward.playTrack.notes.Add(null!);
                awkward.playTrack.notes.Add(new Note(null, 0, 123456789f, 0, 0.1f, 1f / 3));
                awkward.playTrack.notes.Add(new Note("", -1, 1e-45f, -1, 16777217f, 0.0001f));
                return awkward;
            case "no notes":
                return new SongTileData { playTrack = new Track { notes = null! } };
            default:
                var random = new Random(11);
                string[] names = ["C4", "F#5", "Acoustic Snare", "é\"<"];
                var song = new SongTileData("long", "a", "long", 0.15f, 1) { tempo = 96.5f, deltaTicksPerQuarterNote = 480 };
                foreach (Track track in new[] { song.playTrack, song.tileTrack })
                    for (int i = 0; i < 9_000; i++)
                    {
                        float value = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
                        // An infinity or NaN would make the writers throw, so the index takes its
                        // place.
                        if (!float.IsFinite(value)) value = i;
                        // Every thousandth note is null, nine in each track, at the indexes 999,
                        // 1999 and so on up to 8999.
                        track.notes.Add(i % 1000 == 999 ? null! : new Note(names[random.Next(names.Length)], random.NextInt64(), value, random.Next(128), i / 7f, random.NextSingle() * 127));
                    }
                return song;
        }
    }

    /// <summary>
    /// JsonSerializer is the reference, so a change to the fields or options behind SongJsonContext
    /// must be matched in SongTileDataToUtf8Json, byte for byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(Songs))]
    public void TheFileHoldsTheSerializersBytes(string kind)
    {
        SongTileData song = Song(kind);
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(song, SongJsonContext.Default.SongTileData), Utils.SongTileDataToUtf8Json(song));
    }

    /// <summary>
    /// A note of -1 puts the value in the song's tempo; otherwise it is an index into the tile
    /// track. Index 8,000 comes after the whole play track, so the refusal must also work late in
    /// the output, and it is not one of the null notes, whose indexes end in 999.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, -1)]
    [InlineData(float.PositiveInfinity, -1)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(float.NaN, 8_000)]
    public void NonFiniteNumbersAreNotWritten(float value, int note)
    {
        SongTileData song = Song("long");
        if (note < 0) song.tempo = value;
        else song.tileTrack.notes[note].velocity = value;
        Assert.Throws<ArgumentException>(() => JsonSerializer.SerializeToUtf8Bytes(song, SongJsonContext.Default.SongTileData));
        Assert.Throws<ArgumentException>(() => Utils.SongTileDataToUtf8Json(song));
    }

    [Fact]
    public void ACloneIsAnIndependentCopyOfEveryField()
    {
        var note = new Note("C5", 5_000_000_000L, 1.5f, 60, 0.25f, 90);
        Note clone = note.Clone();
        Assert.NotSame(note, clone);
        Assert.Equal((note.name, note.absoluteTime, note.time, note.key, note.length, note.velocity),
            (clone.name, clone.absoluteTime, clone.time, clone.key, clone.length, clone.velocity));
        clone.length = 2;
        Assert.Equal(0.25f, note.length);
    }

    /// <summary>
    /// A beat missing from the text must read as -1 and not as 0, so an absent key has to leave the
    /// record's starting value in place.
    /// </summary>
    [Fact]
    public void ANewSongRecordHasBeatMinusOneAndEveryOtherNumberZero()
    {
        Assert.Equal("""{"id":0,"name":null,"author":null,"price":0,"storeID":null,"category":null,"sort":0,"level":0,"ruby":0,"externalSong":false,"beat":-1}""",
            JsonSerializer.Serialize(new SongData(), SongJsonContext.Default.SongData));
        SongData read = JsonSerializer.Deserialize("""{"id":7,"storeID":"ode","externalSong":true}""", SongJsonContext.Default.SongData)!;
        Assert.Equal((7, "ode", true, -1, 0), (read.id, read.storeID, read.externalSong, read.beat, read.price));
    }

    /// <summary>
    /// The two tracks must be separate objects, or a note added to one would also appear in the
    /// other.
    /// </summary>
    [Fact]
    public void NewTracksAndRecordsStartEmpty()
    {
        var data = new SongTileData("n", "a", "s", 0.5f, 2);
        Assert.Equal((0f, 0), (data.tempo, data.deltaTicksPerQuarterNote));
        Assert.Empty(data.playTrack.notes);
        Assert.NotSame(data.playTrack, data.tileTrack);
        Assert.Empty(new Track().notes);
    }
}
