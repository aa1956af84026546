/*
 * Runs the song builder over a score written to a scratch folder and checks either the JSON it
 * writes or the error it throws. The constructor makes a randomly named folder and Dispose deletes
 * it; xUnit creates a new instance for each test case, so no case sees another's files. Both tests
 * go through BuildAndVerify, one with the sound score and one with a single passage replaced.
 */
using Keyfall.Content;

namespace Keyfall.Tests.content;

/// <summary>The content builder's song checks on one small song in a scratch folder, spoilt one way at a time.</summary>
public class SongBuilderTests : IDisposable
{
    /// <summary>
    /// Two 4/4 bars at 120 quarter notes a minute last 4 seconds. The melody has 4 + 3 = 7 notes,
    /// which are the numbers the passing test expects.
    /// </summary>
    const string Song = """
        # A test tune.
        # Tune: written for this test, bars 1-2.
        name: Test Tune
        author: Traditional
        tempo: 120
        meter: 4/4

        [A]
        melody: | E5/4 D5 C5 D5 | E5 E5 E5/2 |
        left:   | C3+G3/1 | C3+G3/1 |
        """;

    readonly string root = Path.Combine(Path.GetTempPath(), "keyfall-songs-" + Guid.NewGuid().ToString("N"));
    readonly ContentPaths paths;

    public SongBuilderTests()
    {
        paths = new ContentPaths(root);
        Directory.CreateDirectory(paths.Scores);
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The file name test_tune also names the JSON output, so the two must change together. An
    /// exception from Build or from Verify reaches the caller alike.
    /// </summary>
    void BuildAndVerify(string song)
    {
        File.WriteAllText(paths.ScoreFile("test_tune"), song);
        var builder = new SongBuilder(paths);
        builder.Build();
        builder.Verify();
    }

    [Fact]
    public void ASongUnderItsTuneWithItsEditionNamedBuildsAndPassesItsChecks()
    {
        BuildAndVerify(Song);
        SongTileData data = Utils.SongTileDataFromJson(File.ReadAllText(Path.Combine(paths.Output, "songs", "test_tune.json")));
        Assert.Equal(7, data.tileTrack.notes.Count);
        Assert.Equal(4f, data.playTrack.notes.Max(n => n.time + n.length), 3);
    }

    /// <summary>
    /// In the first case G5 (key 79) lies above the melody's E5 (key 76) at the start of bar 2,
    /// which is 4 x 480 = 1920 ticks in.
    /// </summary>
    [Theory]
    [InlineData("left:   | C3+G3/1 | C3+G3/1 |", "left:   | C3+G3/1 | C3+G5/1 |", "1 accompaniment notes start above the melody, the first (key 79) at tick 1920")]
    [InlineData("# Tune: written for this test, bars 1-2.\n", "", "no \"# Tune:\" comment naming the edition and bars the tune follows")]
    public void ASpoiltSongFailsItsCheck(string part, string spoilt, string expected)
    {
        // Replace returns the song unchanged when the passage is not found, and the test then
        // fails because nothing is thrown. An edit to Song must therefore keep these passages.
        var e = Assert.Throws<InvalidDataException>(() => BuildAndVerify(Song.Replace(part, spoilt)));
        Assert.Contains(expected, e.Message);
    }
}
