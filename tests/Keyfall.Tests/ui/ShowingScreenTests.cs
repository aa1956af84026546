using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.ui;

/// <summary>
/// A screen that is only showing makes no garbage: over a long session no collection comes, so
/// every byte a frame allocates stays as memory. Building a screen may allocate; its frames may not.
/// </summary>
public class ShowingScreenTests
{
    const int FRAMES = 50;

    /// <summary>Bytes the game's thread allocates over the frames of an unpaused window, which must all show the same screen and popup.</summary>
    static long AllocatedOver(GameFixture f, int frames)
    {
        var screen = ScreenManager.Instance!.TopScreen;
        var popup = ScreenManager.Instance.TopPopup;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // As the window does before each frame it steps.
            f.host.Pause(false);
            f.host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(screen, ScreenManager.Instance.TopScreen);
        Assert.Same(popup, ScreenManager.Instance.TopPopup);
        return allocated;
    }

    [Fact]
    public void HomeAndTheResultsUnderAnAdAllocateNothingWhileTheyShow()
    {
        using var f = new GameFixture().Boot();
        f.host.Step(30);
        Assert.Equal(0, AllocatedOver(f, FRAMES));

        // Every result is followed by an interstitial.
        Ads.Instance.InterstitialIntervalTime = 0;
        var run = new AutoplayRun("beat", 1, rounds: 1);
        run.Begin();
        Assert.True(f.host.StepUntil(() => AdCard.Current != null, 60 * 60));
        Assert.Equal(ResultScene.NAME, ScreenManager.Instance!.TopScreen?.screenName);
        // From just after its countdown changes to just before it changes again.
        var countdown = AdCard.Current!.button.label!;
        string shown = countdown.text;
        Assert.True(f.host.StepUntil(() => countdown.text != shown, 90));
        f.host.Step();
        Assert.Equal(0, AllocatedOver(f, FRAMES));
    }
}
