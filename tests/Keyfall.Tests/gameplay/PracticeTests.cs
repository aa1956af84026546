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
}
