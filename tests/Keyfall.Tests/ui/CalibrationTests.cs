/*
 * Tests how the audio offset is measured, proposed and stored, first on CalibrationCount alone and
 * then through the screens. Propose feeds a count with computed click and press times, so it needs
 * no game and no frames. CountWithSpace does the same through the popup, watching for click sounds
 * and pressing Space a set number of frames after each. The remaining helpers open the settings
 * and tell whether a popup button is visible.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The audio offset in the settings and its calibration.</summary>
public class CalibrationTests
{
    /// <summary>
    /// A whole count as a script: each click when it is due, and each beat (counting from 0)
    /// answered the given seconds after its click, or not at all; the offset it proposes.
    /// </summary>
    static int? Propose(Func<int, float?> lateness)
    {
        var count = new CalibrationCount();
        count.Start(0);
        var clicks = Enumerable.Range(0, CalibrationCount.BEATS).Select(beat => CalibrationCount.LEAD_SECONDS + beat * CalibrationCount.BEAT_SECONDS).ToList();
        var presses = Enumerable.Range(0, CalibrationCount.BEATS).Where(beat => lateness(beat) != null).Select(beat => clicks[beat] + lateness(beat)!.Value);
        // The count has to see events in the order of time. A negative lateness puts a press
        // before its own click, and at equal times the click goes first, because OrderBy is stable
        // and the clicks are listed first.
        foreach (var (time, isClick) in clicks.Select(t => (t, true)).Concat(presses.Select(t => (t, false))).OrderBy(e => e.Item1))
        {
            Assert.False(count.Finished(time));
            if (isClick) Assert.True(count.ClickDue(time));
            else count.Press(time);
        }
        // The count ends one full beat after the last click, which leaves time for a late answer
        // to it.
        Assert.True(count.Finished(clicks[^1] + CalibrationCount.BEAT_SECONDS));
        return count.ProposedMilliseconds();
    }

    /// <summary>
    /// Two middle values are averaged: presses 40 and 60 ms late in turn give 50. In the uneven row
    /// one press of 280 ms replaces one of 30, so the values of 50 fill the middle and the outlier
    /// has no pull of its own. A lateness of 290 ms is cut to AudioOffset.MAX_MS, and null means
    /// there was nothing to take a median of.
    /// </summary>
    public static TheoryData<string, Func<int, float?>, int?> Counts => new()
    {
        { "40 ms late on every beat", _ => 0.04f, 40 },
        { "the first four beats far off are ignored", beat => beat < 4 ? 0.25f : beat % 2 == 0 ? 0.04f : 0.06f, 50 },
        { "a missed beat is left out", beat => beat == 9 ? null : 0.04f, 40 },
        { "the median, not the mean, of uneven presses", beat => beat == 6 ? 0.28f : beat % 2 == 0 ? 0.03f : 0.05f, 50 },
        { "an early player", _ => -0.03f, -30 },
        { "later than the setting allows", _ => 0.29f, AudioOffset.MAX_MS },
        { "only the ignored beats answered", beat => beat < 4 ? 0.04f : null, null },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheCountProposesTheMedianLatenessOfItsAnsweredBeats(string player, Func<int, float?> lateness, int? proposed)
    {
        int? got = Propose(lateness);
        // The message names the row, since a function passed as test data says little in a failure
        // report.
        Assert.True(got == proposed, $"{player}: proposed {got}, not {proposed}");
    }

    /// <summary>
    /// One press moves the offset by 5 ms, and at either end of the range it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Offset up", 5)]
    [InlineData(0, "Offset down", -5)]
    [InlineData(AudioOffset.MAX_MS, "Offset up", AudioOffset.MAX_MS)]
    [InlineData(AudioOffset.MIN_MS, "Offset down", AudioOffset.MIN_MS)]
    public void MinusAndPlusChangeTheStoredOffsetWithinItsRange(int stored, string button, int expected)
    {
        using var game = new GameFixture().Boot();
        // Set before the settings open, so that the panel's first text can be checked against the
        // stored value.
        AudioOffset.Milliseconds = stored;
        var panel = OpenSettings(game);
        Assert.Equal(stored + " ms", panel.offsetText.text);
        game.Click(ButtonOf(panel, button));
        Assert.Equal(expected, AudioOffset.Milliseconds);
        Assert.Equal(expected, PlayerPrefs.GetInt(AudioOffset.AUDIO_OFFSET_KEY));
        Assert.True(game.Drawn(expected + " ms"));
    }

    /// <summary>
    /// Through the popup: Space pressed three frames (50 ms) after each click proposes 50; retry
    /// starts the count over, six frames late proposes 100, and accept stores it and shows it in the settings.
    /// </summary>
    [Fact]
    public void TheCalibrationPopupProposesWhatThePressesShowAndAcceptStoresIt()
    {
        using var game = new GameFixture().Boot();
        var panel = OpenSettings(game);
        game.Click(ButtonOf(panel, "Calibrate"));
        var popup = Top<CalibrationPopup>();

        Assert.Equal(50, CountWithSpace(game, popup, 3));
        Assert.True(game.Drawn("Proposed offset: 50 ms"));
        // A proposal alone changes nothing; only Accept writes the offset.
        Assert.Equal(0, AudioOffset.Milliseconds);

        game.Click(ButtonOf(popup, "Retry"));
        Assert.Equal(0, popup.count.Clicks);
        Assert.False(Shown(popup, "Accept"));
        Assert.Equal(100, CountWithSpace(game, popup, 6));

        game.Click(ButtonOf(popup, "Accept"));
        game.host.StepSeconds(0.3f);
        Assert.Equal(100, AudioOffset.Milliseconds);
        Assert.IsType<SettingsPopup>(Screens.Top);
        // This is the panel opened at the start, so it must refresh its text when the popup above
        // it closes.
        Assert.Equal("100 ms", panel.offsetText.text);
    }

    [Fact]
    public void ACountWithNoPressesProposesNothingToAccept()
    {
        using var game = new GameFixture().Boot();
        game.Click(ButtonOf(OpenSettings(game), "Calibrate"));
        var popup = Top<CalibrationPopup>();
        Assert.Null(CountWithSpace(game, popup, null));
        Assert.True(game.Drawn("No presses were heard."));
        Assert.False(Shown(popup, "Accept"));
        Assert.True(Shown(popup, "Retry"));
    }

    static SettingsPanel OpenSettings(GameFixture game)
    {
        Screens.OpenPopup(SettingsPopup.NAME);
        game.host.StepSeconds(0.3f);
        return Top<SettingsPopup>().settingsPanel;
    }

    /// <summary>
    /// The argument true includes inactive buttons, so a hidden button is found and answered with
    /// false; without it Single could throw.
    /// </summary>
    static bool Shown(CalibrationPopup popup, string button) =>
        popup.gameObject.GetComponentsInChildren<Button>(true).Single(b => b.name == button).gameObject.activeInHierarchy;

    /// <summary>Runs a count to its end, pressing Space the given frames after each click heard; what the popup proposes.</summary>
    static int? CountWithSpace(GameFixture game, CalibrationPopup popup, int? framesLate)
    {
        var sounds = game.host.Audio.Sounds;
        string click = SongPlayer.PIANO_PATH + CalibrationPopup.CLICK_KEY;
        // Clicks already in the list, such as those of the count before a retry, must not be
        // answered again.
        int heard = sounds.Count(s => s.clip == click);
        var pressAt = new List<int>();
        int frame = 0;
        // Retry becoming visible marks the end of the count. The limit of 1,200 frames, 20 seconds
        // at 60 frames a second, keeps a count that does not end from hanging the test.
        for (; frame < 1200 && !Shown(popup, "Retry"); frame++)
        {
            // The key goes in before the step. A click heard in the step of frame 10 with a delay
            // of 3 is answered just before the step of frame 13, three frames later.
            if (pressAt.Remove(frame)) game.host.Input.PressKey(KeyCode.Space);
            game.host.Step();
            int now = sounds.Count(s => s.clip == click);
            if (now > heard && framesLate is int late) pressAt.Add(frame + late);
            heard = now;
        }
        Assert.True(frame < 1200);
        // Retry must be hidden when the helper starts, or the loop would end at once and this
        // check would find too few clicks.
        Assert.Equal(CalibrationCount.BEATS, popup.count.Clicks);
        return popup.count.ProposedMilliseconds();
    }
}
