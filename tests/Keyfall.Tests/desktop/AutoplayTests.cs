using Keyfall.Desktop;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.desktop;

/// <summary>The developer's auto-play of a catalogue song and its one-line report.</summary>
public class AutoplayTests
{
    static AutoplayRun Play(GameFixture f, string storeID, int passes)
    {
        var run = new AutoplayRun(storeID, passes);
        run.Begin();
        Assert.True(f.host.StepUntil(() =>
        {
            run.AfterFrame();
            return run.Done;
        }, 60 * 600));
        return run;
    }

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

    [Fact]
    public void ASongTheCatalogueLacksCannotBePlayed()
    {
        using var f = new GameFixture().Boot();

        var run = Play(f, "no_such_song", 1);

        Assert.Equal("the catalogue has no song \"no_such_song\"", run.Error);
        Assert.Equal(DesktopGame.FAILED, AutoplayRunner.Finish(run));
    }

    [Theory]
    [InlineData(new[] { "autoplay", "twinkle", "--passes", "3", "--headless" }, "twinkle", 3, true, null)]
    [InlineData(new[] { "autoplay", "twinkle", "--stats" }, "twinkle", 1, false, null)]
    [InlineData(new[] { "autoplay" }, null, 1, false, "autoplay needs the store id of a catalogue song")]
    [InlineData(new[] { "autoplay", "twinkle", "--passes", "0" }, "twinkle", 1, false, "--passes needs a positive number")]
    [InlineData(new[] { "--headless" }, null, 1, false, "unknown option --headless")]
    public void TheCommandLineIsRead(string[] args, string? storeID, int passes, bool headless, string? error)
    {
        var o = Options.Parse(args);
        Assert.Equal(storeID, o.Autoplay);
        Assert.Equal(passes, o.Passes);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(error, o.Error);
    }

    /// <summary>The executable itself, on the packaged catalogue: one line on the standard output and exit code 0.</summary>
    [Fact]
    public void TheHeadlessCommandPrintsOneLine()
    {
        var (code, output, _) = GameProcess.Run("autoplay", "twinkle_twinkle", "--headless", "--passes", "1");
        Assert.Equal(0, code);
        Assert.Matches(@"^autoplay twinkle_twinkle: score=\d+ tiles=\d+ passes=1 speed=[0-9.]+ result=running\n$", output);

        (code, output, string errors) = GameProcess.Run("autoplay", "nothing_here", "--headless");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("the catalogue has no song \"nothing_here\"", errors);
    }
}
