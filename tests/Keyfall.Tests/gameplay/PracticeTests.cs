using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.gameplay;

/// <summary>A play at a slower speed, chosen on the play screen while the start tile waits.</summary>
public class PracticeTests
{
    public static Toggle SpeedToggle(GameplayScene scene, int percent) =>
        scene.content.gameObject.GetComponentsInChildren<Toggle>(includeInactive: true).Single(t => t.name == "Speed " + percent);

    /// <summary>Frames from the start press until the last tile of the song has passed, auto-played, at a speed chosen on the screen.</summary>
    static int FramesToTheEnd(int percent, List<float> heldLengths)
    {
        using var play = new PlayFixture();
        Profile.Instance.Instrument = 1;
        play.Start(PlayFixture.EvenSong(20, length: 0.3f));
        GameManager.Instance.IsAdmin = true;
        var toggle = SpeedToggle(play.scene, percent);
        play.host.Tap(Canvas.CanvasToScreen(toggle.rectTransform.canvasRect.center));
        play.host.Step();
        Assert.True(toggle.isOn);
        Assert.False(play.game.CanPlay);
        Assert.DoesNotContain(play.game.queue, t => t.Pressed);

        play.PressStart();
        int frames = 0;
        while (play.scene.messageText.text != "Finish" && frames < 60 * 60)
        {
            play.host.Step();
            frames++;
            heldLengths.AddRange(SongPlayer.Instance.fluidNotes.Select(n => n.length));
        }
        Assert.Equal("Finish", play.scene.messageText.text);
        return frames;
    }

    [Theory]
    [InlineData(50)]
    [InlineData(75)]
    public void ASlowerPlayTakesLongerInProportionAndHoldsItsNotesLonger(int percent)
    {
        List<float> fullLengths = [], slowLengths = [];
        int full = FramesToTheEnd(100, fullLengths), slow = FramesToTheEnd(percent, slowLengths);
        Assert.InRange(slow, full * 100f / percent - 2, full * 100f / percent + 2);
        Assert.NotEmpty(fullLengths);
        Assert.NotEmpty(slowLengths);
        Assert.All(fullLengths, l => Assert.Equal(0.3f, l, 0.0001f));
        Assert.All(slowLengths, l => Assert.Equal(0.3f * 100 / percent, l, 0.0001f));
    }

    /// <summary>While the start tile waits, Tab and Enter, which no lane can have, choose a speed; the arrows stay lane keys.</summary>
    [Fact]
    public void TabAndEnterChooseASpeedWhileTheStartTileWaits()
    {
        using var play = new PlayFixture();
        LaneKeys.Set(0, KeyCode.Left);
        play.Start(PlayFixture.EvenSong(20));
        Assert.Same(SpeedToggle(play.scene, 100), KeyboardNavigation.Focused);
        // Enter presses nothing until Tab has shown the focus.
        play.host.PressKey(KeyCode.Enter);
        Assert.False(KeyboardNavigation.RingShown);
        play.host.PressKey(KeyCode.Tab);
        Assert.True(KeyboardNavigation.RingShown);
        var half = SpeedToggle(play.scene, 50);
        for (int i = 0; i < 10 && KeyboardNavigation.Focused != half; i++) play.host.PressKey(KeyCode.Tab);
        Assert.Same(half, KeyboardNavigation.Focused);
        play.host.PressKey(KeyCode.Left);
        Assert.Same(half, KeyboardNavigation.Focused);
        play.host.PressKey(KeyCode.Enter);
        Assert.True(half.isOn);
        Assert.Equal(0.5f, play.game.practiceSpeed);

        play.host.PressKey(KeyCode.Space);
        Assert.True(play.game.CanPlay);
        play.host.PressKey(KeyCode.Tab);
        Assert.Null(KeyboardNavigation.Focused);
        Assert.Empty(play.host.Renderer.OutlinesDrawn);
    }
}
