/*
 * Tests `AutoplayRun`, which plays a catalogue song by itself, along with its command-line options
 * and the finished executable. Most tests boot a `GameFixture`, call `Begin` and step the host
 * frame by frame until the run is `Done`, then read `Error`, `Report()` and the state of the game.
 * A run without rounds stops after its passes; with rounds it goes on through the result screen
 * back home each time. The last test starts a separate process and sees only its exit code and
 * output.
 */
using Keyfall.Desktop;
using Keyfall.Platform.Screens;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.desktop;

/// <summary>The developer's auto-play of a catalogue song and its one-line report.</summary>
public class AutoplayTests
{
    /// <summary>
    /// A run that fails also becomes `Done`, so callers check `Error` themselves. The limit of
    /// 36,000 steps turns a run that hangs into a failed assertion.
    /// </summary>
    static AutoplayRun Play(GameFixture f, string storeID, int passes, int rounds = 0)
    {
        var run = new AutoplayRun(storeID, passes, rounds);
        run.Begin();
        Assert.True(f.host.StepUntil(() => run.Done, 60 * 600));
        return run;
    }

    /// <summary>
    /// The patterns tie tiles to passes: `tune` has 30 tiles, so two passes make 60, and by then
    /// the speed must show a fraction above 1. `tune` is still running when its passes are done,
    /// while `beat` ends as won after its 12 tiles.
    /// </summary>
    [Theory]
    [InlineData("tune", 1, @"^autoplay tune: score=0 tiles=30 passes=1 speed=1(\.\d+)? result=running$")]
    [InlineData("tune", 2, @"^autoplay tune: score=0 tiles=60 passes=2 speed=1\.\d+ result=running$")]
    [InlineData("beat", 1, @"^autoplay beat: score=0 tiles=12 passes=1 speed=1(\.\d+)? result=won$")]
    public void TheStartTileIsPressedAndTheSongPlaysItsPasses(string storeID, int passes, string report)
    {
        using var f = new GameFixture().Boot();

        var run = Play(f, storeID, passes);

        Assert.Null(run.Error);
        Assert.Matches(report, run.Report());
        Assert.True(GameManager.Instance.IsAdmin);
    }

    /// <summary>A won play and a play that would scroll on for ever both go through their results back home, round after round.</summary>
    [Theory]
    [InlineData("beat", "won")]
    [InlineData("tune", "lost")]
    public void RoundsGoThroughTheResultsBackHome(string storeID, string result)
    {
        using var f = new GameFixture().Boot();
        var opened = new List<string>();
        // Subscribed after the boot, so the first home screen is not in the list.
        ScreenManager.Instance!.Opened += opened.Add;

        var run = Play(f, storeID, 1, rounds: 2);

        Assert.Null(run.Error);
        Assert.Equal(2, run.RoundsDone);
        // The same `tune` that reports "running" without rounds is "lost" here: a song that does
        // not end has to be lost to reach its result screen.
        Assert.EndsWith($"result={result} rounds=2", run.Report());
        Assert.Equal(ScreenManager.HOME, ScreenManager.Instance.TopScreen?.screenName);
        // Other screens may open in between and are filtered out; the order of these three is what
        // counts.
        Assert.Equal(["Game", "Result", "Home", "Game", "Result", "Home"], opened.Where(n => n is "Game" or "Result" or "Home"));
    }

    /// <summary>An interstitial after a result stops the game's time: the rounds close it, as a player does, and go on.</summary>
    [Fact]
    public void RoundsCloseTheInterstitialsBetweenThem()
    {
        using var f = new GameFixture().Boot();
        // With no waiting time an interstitial is due after each result, so three rounds must show
        // exactly three.
        Ads.Instance.InterstitialIntervalTime = 0;

        var run = Play(f, "beat", 1, rounds: 3);

        Assert.Null(run.Error);
        Assert.Equal(3, run.RoundsDone);
        Assert.Equal(3, f.Events("shown_interstitial"));
        // The last one must be closed as well, or the game's time would stay stopped.
        Assert.Null(AdCard.Current);
    }

    /// <summary>Chosen as a player chooses it, the instrument is loaded then, not in the frame the play opens.</summary>
    [Fact]
    public void AutoPlayCanChooseTheInstrument()
    {
        using var f = new GameFixture().Boot();

        var run = new AutoplayRun("tune", 1, instrument: 3);
        run.Begin();
        // Checked before a single frame has been stepped, so the loading must have happened within
        // `Begin`.
        Assert.Equal(3, SongPlayer.Instance.instrument);
        f.host.StepUntil(() => Game.Instance is { IsPlaying: true }, 600);

        // The choice goes into the profile as well, as one made by a player does.
        Assert.Equal(3, Profile.Instance.Instrument);
        Assert.Equal(3, SongPlayer.Instance.instrument);

        // Instruments are numbered from 0, so with 7 of them the highest is 6. The error is there
        // straight after `Begin`, without stepping.
        var wrong = new AutoplayRun("tune", 1, instrument: 7);
        wrong.Begin();
        Assert.Equal("there is no instrument 7; there are 7", wrong.Error);
    }

    [Fact]
    public void ASongTheCatalogueLacksCannotBePlayed()
    {
        using var f = new GameFixture().Boot();

        var run = Play(f, "no_such_song", 1);

        Assert.Equal("the catalogue has no song \"no_such_song\"", run.Error);
        // `Finish` turns the error of the run into the exit code of the program.
        Assert.Equal(DesktopGame.FAILED, AutoplayRunner.Finish(run));
    }

    /// <summary>
    /// A refused value leaves the default in place: 1 pass, 0 rounds. `--headless` belongs to
    /// `autoplay`, so on its own it is an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "autoplay", "twinkle", "--passes", "3", "--headless" }, "twinkle", 3, true, null)]
    [InlineData(new[] { "autoplay", "twinkle", "--stats" }, "twinkle", 1, false, null)]
    [InlineData(new[] { "autoplay" }, null, 1, false, "autoplay needs the store id of a catalogue song")]
    [InlineData(new[] { "autoplay", "twinkle", "--passes", "0" }, "twinkle", 1, false, "--passes needs a positive number")]
    [InlineData(new[] { "--headless" }, null, 1, false, "unknown option --headless")]
    [InlineData(new[] { "autoplay", "twinkle", "--rounds", "4" }, "twinkle", 1, false, null, 4)]
    [InlineData(new[] { "autoplay", "twinkle", "--rounds", "x" }, "twinkle", 1, false, "--rounds needs a positive number")]
    [InlineData(new[] { "autoplay", "twinkle", "--instrument", "-1" }, "twinkle", 1, false, "--instrument needs the number of an instrument")]
    public void TheCommandLineIsRead(string[] args, string? storeID, int passes, bool headless, string? error, int rounds = 0)
    {
        var o = Options.Parse(args);
        Assert.Equal(storeID, o.Autoplay);
        Assert.Equal(passes, o.Passes);
        Assert.Equal(rounds, o.Rounds);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(error, o.Error);
    }

    /// <summary>The executable itself, on the packaged catalogue: one line on the standard output and exit code 0.</summary>
    [Fact]
    public void TheHeadlessCommandPrintsOneLine()
    {
        // The store id comes from the packaged catalogue, not from the fixture's songs, so score
        // and tile count are matched only as digits.
        var (code, output, _) = GameProcess.Run("autoplay", "twinkle_twinkle", "--headless", "--passes", "1");
        Assert.Equal(0, code);
        Assert.Matches(@"^autoplay twinkle_twinkle: score=\d+ tiles=\d+ passes=1 speed=[0-9.]+ result=running\n$", output);

        (code, output, string errors) = GameProcess.Run("autoplay", "nothing_here", "--headless");
        Assert.Equal(1, code);
        // A failed run leaves the standard output empty and puts its message on the error output,
        // so a script reading the report never takes an error for one.
        Assert.Equal("", output);
        Assert.Contains("the catalogue has no song \"nothing_here\"", errors);
    }
}
