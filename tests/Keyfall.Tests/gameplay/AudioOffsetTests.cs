using Keyfall.Platform.Headless;

namespace Keyfall.Tests.gameplay;

public class AudioOffsetTests
{
    /// <summary>What a play shows and sounds over its first seconds, played by a key player.</summary>
    sealed record Run(List<float> soundTimes, List<int> tilesPressed, float cameraY);

    static Run Play(int offsetMs, int beat)
    {
        using var play = new PlayFixture();
        AudioOffset.Milliseconds = offsetMs;
        var song = PlayFixture.EvenSong(40);
        if (beat >= 0) song.storeID = "jingle_bells";
        play.Start(song, beat: beat);
        play.PressStart();
        var pressed = new List<int>();
        for (int frame = 0; frame < 480; frame++)
        {
            play.KeyPlayerStep(0);
            pressed.Add(play.game.totalTiles);
        }
        Assert.False(play.Lost);
        string clip = beat >= 0 ? GameConstanst.BEAT_PATH_RESOURCE + song.storeID : SongPlayer.PIANO_PATH + 60;
        var times = play.host.Audio.Sounds.Where(s => s.clip == clip).Select(s => s.at).ToList();
        return new Run(times, pressed, play.game.Camera.transform.position.Y);
    }

    /// <summary>
    /// Each playback note (or the beat clip) sounds earlier by the offset than with no offset, within
    /// a frame, through the warm-up and after it; the tap tiles scroll and are pressed on the same frames.
    /// The notes already at the line when the play starts sound at once either way and are left out.
    /// </summary>
    [Theory]
    [InlineData(120, -1)]
    [InlineData(250, -1)]
    [InlineData(-50, -1)]
    [InlineData(200, 1)]
    public void PlaybackSoundsEarlierByTheOffsetAndTheTapTilesDoNotMove(int offsetMs, int beat)
    {
        var plain = Play(0, beat);
        var early = Play(offsetMs, beat);

        int skipped = beat >= 0 ? 0 : 2;
        int compared = Math.Min(plain.soundTimes.Count, early.soundTimes.Count) - skipped;
        Assert.True(compared >= (beat >= 0 ? 1 : 10));
        for (int i = skipped; i < skipped + compared; i++)
            Assert.Equal(offsetMs / 1000f, plain.soundTimes[i] - early.soundTimes[i], HeadlessHost.FRAME_TIME + 0.001f);
        Assert.Equal(plain.tilesPressed, early.tilesPressed);
        Assert.Equal(plain.cameraY, early.cameraY);
    }
}
