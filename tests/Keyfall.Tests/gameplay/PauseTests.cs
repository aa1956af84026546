/*
 * Drives the pause menu through the headless host and checks that a pause holds a play still, a
 * resume continues the same play and a restart replaces it. Every test starts a PlayFixture, sends
 * key presses or taps, steps frames, then reads the game's state, the top popup and the count-in
 * text. Time passes only as the host steps, so the frame counts decide which moment is checked.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.gameplay;

/// <summary>The pause menu of a play: its keys, the count-in that resumes, and a restart.</summary>
public class PauseTests
{
    /// <summary>
    /// Valid only after PlayFixture.Start, which creates the scene and opens its screen.
    /// </summary>
    static ScreenManager Screens => ScreenManager.Instance!;

    /// <summary>
    /// Inactive objects are searched too, because the text is switched off outside the count-in.
    /// </summary>
    static Text CountIn(PlayFixture play) =>
        play.scene.gameObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.name == "Count-in");

    /// <summary>
    /// Serves as the measure of song progress: 0 in the start wait, growing as the play scrolls.
    /// </summary>
    static float CameraY(PlayFixture play) => play.game.Camera.transform.position.Y;

    /// <summary>A play scrolling for two seconds, its tiles pressed by lane keys as they come due.</summary>
    static PlayFixture Scrolling()
    {
        // The caller disposes the returned fixture. At half a second a note, 200 notes last 100
        // seconds, so the song cannot run out during a test.
        var play = new PlayFixture().Start(PlayFixture.EvenSong(200));
        play.PressStart();
        for (int i = 0; i < 120; i++) play.KeyPlayerStep(play.H / 2);
        Assert.True(play.game.Score > 0);
        return play;
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void APauseKeepsThePlayAndTheCountInHoldsItForThreeSeconds(KeyCode pauseKey)
    {
        using var play = Scrolling();
        var game = play.game;
        // The key player leaves lane keys held for tiles it was still on; they are let go so that
        // only the pause key acts from here.
        play.host.Input.KeysHeld.Clear();
        play.host.PressKey(pauseKey);
        Assert.Equal(Game.GameState.Pause, game.stateManager.CurrentStateKey);
        Assert.IsType<PausePopup>(Screens.TopPopup);
        // The camera height comes from a method call, so it has no inferred tuple name and is read
        // below as Item5.
        var kept = (game.Score, game.totalTiles, game.tileIndex, game.Speed, CameraY(play));
        var tiles = game.queue.Select(t => (t.Index, t.Pressed, t.transform.position.Y)).ToList();

        // Longer than the count-in, so a play that kept moving under the menu would show up in the
        // kept values.
        play.host.StepSeconds(5);
        play.host.PressKey(KeyCode.Escape);
        Assert.Equal(Game.GameState.Resume, game.stateManager.CurrentStateKey);
        Assert.Null(Screens.TopPopup);
        var figures = new List<string>();
        // At 60 frames a second 170 frames are about 2.8 seconds, just inside the count-in; the 20
        // further frames allowed below reach past its end at 180.
        for (int frame = 0; frame < 170; frame++)
        {
            // A figure is added only when it differs from the last, so the 170 frames shrink to
            // three entries and a figure out of order would show.
            if (figures.Count == 0 || figures[^1] != CountIn(play).text) figures.Add(CountIn(play).text);
            Assert.True(CountIn(play).gameObject.activeSelf);
            play.host.Step();
        }
        Assert.Equal(["3", "2", "1"], figures);
        Assert.Equal(kept, (game.Score, game.totalTiles, game.tileIndex, game.Speed, CameraY(play)));
        Assert.Equal(tiles, game.queue.Select(t => (t.Index, t.Pressed, t.transform.position.Y)).ToList());

        Assert.True(play.host.StepUntil(() => game.IsPlaying, 20));
        play.host.Step(10);
        Assert.False(CountIn(play).gameObject.activeSelf);
        Assert.True(game.CanPlay);
        Assert.True(CameraY(play) > kept.Item5);
        // No lane is pressed after the resume, so the score must still be the kept one.
        Assert.Equal(kept.Score, game.Score);
        // The play goes on; it is not a new one.
        Assert.Single(play.host.LogLines, l => l.message == "Analytics event play ID=test_song");
    }

    [Fact]
    public void APauseDuringTheStartWaitResumesToTheWait()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        var game = play.game;
        play.host.PressKey(KeyCode.P);
        Assert.IsType<PausePopup>(Screens.TopPopup);
        play.host.PressKey(KeyCode.Escape);
        // 200 frames cover the 180 of the count-in with some to spare.
        Assert.True(play.host.StepUntil(() => game.IsPlaying, 200));
        play.host.Step(30);
        Assert.False(game.CanPlay);
        Assert.Equal(0f, CameraY(play));

        play.PressStart();
        play.host.Step(30);
        Assert.True(CameraY(play) > 0);
    }

    [Fact]
    public void PIsALaneKeyWhenChosenAsOne()
    {
        using var play = new PlayFixture().Start(PlayFixture.EvenSong(50));
        // Changed after the start, so the binding has to be looked up at the press. In the start
        // wait a lane key costs nothing, which leaves the play running.
        play.game.columnKeys[0] = KeyCode.P;
        play.host.PressKey(KeyCode.P);
        Assert.True(play.game.IsPlaying);
        Assert.Null(Screens.TopPopup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestartBeginsTheSongAfreshAsANewPlay(bool byKey)
    {
        using var play = Scrolling();
        var before = play.game;
        play.host.PressKey(KeyCode.Escape);
        play.host.StepSeconds(0.3f);
        if (byKey)
        {
            play.host.PressKey(KeyCode.R);
        }
        else
        {
            var restart = Screens.TopPopup!.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "Restart");
            // The button's centre is in canvas units; the scale factor turns it into the screen
            // point that Tap takes.
            play.host.Tap(restart.GetComponent<RectTransform>()!.canvasRect.center * Canvas.scaleFactor);
        }
        play.host.Step();

        Assert.Null(Screens.TopPopup);
        Assert.Same(play.scene, Screens.TopScreen);
        // The fixture's own game field still holds the old play, so the new one is read from the
        // scene, which stays open.
        var game = play.scene.Game!;
        Assert.NotSame(before, game);
        Assert.True(before.IsDestroyed);
        Assert.Equal((0, 0, false, Game.GameState.Play), (game.Score, game.totalTiles, game.CanPlay, game.stateManager.CurrentStateKey));
        Assert.Equal("0", play.scene.scoreText.text);
        // One event from the first start and one from the restart.
        Assert.Equal(2, play.host.LogLines.Count(l => l.message == "Analytics event play ID=test_song"));
    }

    /// <summary>A beat clip stops with the pause and starts again from the next playback note once the count-in is over.</summary>
    [Fact]
    public void TheBeatClipStopsWithThePauseAndGoesOnFromTheNextPlaybackNote()
    {
        using var play = new PlayFixture().Start(PlayTests.BeatSong(40), beat: 1);
        // Developer mode plays the tiles; P still pauses.
        GameManager.Instance.IsAdmin = true;
        List<float> Starts() => PlayTests.BeatStarts(play);
        play.PressStart();
        Assert.True(play.host.StepUntil(() => Starts().Count == 1, 300));
        play.host.StepSeconds(1);

        play.host.PressKey(KeyCode.P);
        Assert.False(SongPlayer.Instance.beatAudioSource!.isPlaying);
        // Read while paused, before the resume can move the play on to a later note.
        float next = PlayTests.NextPlaybackTime(play);
        play.host.PressKey(KeyCode.Escape);
        // Stops just short of the three seconds, when the clip must not have started again.
        play.host.StepSeconds(2.9f);
        Assert.Single(Starts());
        Assert.True(play.host.StepUntil(() => Starts().Count == 2, 300));
        Assert.Equal(next, Starts()[1]);
    }
}
