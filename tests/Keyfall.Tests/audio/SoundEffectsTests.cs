/*
 * Checks the sounds and choices a player sets off by tapping: button clicks, the coin effect, the
 * sound switch and the instrument panel. Helpers build a small canvas with a button or with two
 * instrument choices, and the tests tap it through the headless host. Results are read from the
 * host's recorded sounds, synthesizer calls, loaded files and log lines. Profile, SongPlayer,
 * UserSettings and SoundManager are reached through their shared instances, so the tests set the
 * instrument and player level before they build the UI that shows them.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.audio;

/// <summary>The headless screen is 1080 × 1920, so canvas units and screen pixels are the same here.</summary>
public class SoundEffectsTests
{
    static readonly Vector2 ButtonPoint = new(540, 960);

    static Button ButtonWithSound(HeadlessHost host)
    {
        var canvas = Canvas.Create("Canvas", 0);
        var button = Button.Create(canvas.transform, "Play", "Play", Palette.Button);
        // Placed by its lower left corner, 150 left of and 75 below ButtonPoint, so a tap on that
        // point hits the middle of the 300 × 150 button.
        button.rectTransform.Place(RectTransform.BottomLeft, ButtonPoint - new Vector2(150, 75), new Vector2(300, 150));
        button.gameObject.AddComponent<ButtonSFX>();
        host.Step();
        return button;
    }

    /// <summary>
    /// Counts sounds started, including those played at volume 0.
    /// </summary>
    static int Played(HeadlessHost host, string clip) => host.Audio.Sounds.Count(s => s.clip == clip);

    [Fact]
    public void TheSoundSwitchIsOnByDefaultAndOffSkipsClicksAndCoinsAndMutesSongs()
    {
        using var host = new HeadlessHost();
        Profile.Instance.Instrument = 0;
        SongPlayer.Instance.Init();
        ButtonWithSound(host);
        Assert.True(UserSettings.Instance.SoundOn);
        // Reading the default must not store it; the key appears only once the switch is set.
        Assert.False(PlayerPrefs.HasKey("SoundOn"));

        host.Tap(ButtonPoint);
        SoundManager.Instance.PlaySFX("coin");
        Assert.Equal(1, Played(host, "Piano/72"));
        Assert.Equal(1, Played(host, "Sounds/coin"));

        UserSettings.Instance.SoundOn = false;
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPrefs.GetInt("SoundOn", -1));
        host.Tap(ButtonPoint);
        SoundManager.Instance.PlaySFX("coin");
        // Songs are treated differently from effects: the note still plays, at volume 0, whereas
        // the click and the coin start no sound.
        SongPlayer.Instance.PlayNote(new Note("n", 0, 0, 60, 1, 127));
        Assert.Equal(1, Played(host, "Piano/72"));
        Assert.Equal(1, Played(host, "Sounds/coin"));
        Assert.Equal(0f, host.Audio.Sounds.Single(s => s.clip == "Piano/60").volume);

        UserSettings.Instance.SoundOn = true;
        Assert.Equal(1, PlayerPrefs.GetInt("SoundOn", -1));
        host.Tap(ButtonPoint);
        // The melody's first two notes are both 72. Had the click made while muted moved the
        // melody on, this one would play 79 and the count would stay at 1.
        Assert.Equal(2, Played(host, "Piano/72"));
    }

    [Fact]
    public void TheCoinClipIsLoadedOnceAndAMissingEffectIsReportedEveryTime()
    {
        using var host = new HeadlessHost();
        SoundManager sounds = SoundManager.Instance;
        sounds.PlaySFX("coin");
        sounds.PlaySFX("coin");

        Assert.Equal(2, Played(host, "Sounds/coin"));
        Assert.All(host.Audio.Sounds, s => Assert.Equal(1f, s.volume));
        Assert.Single(host.Audio.LoadedFiles, f => f.EndsWith("coin.ogg"));
        // A loaded clip is kept under its name and used again. A missing one is not kept, so the
        // two requests for "bell" below give two errors.
        Assert.Equal(["coin"], sounds.Dict.Keys);
        Assert.Same(sounds.GetComponent<AudioSource>(), sounds.sfxAS);

        sounds.PlaySFX("bell");
        sounds.PlaySFX("bell");
        Assert.Equal(2, host.LogLines.Count(l => l.level == LogLevel.Error && l.message == "Sounds/bell not exist"));
        Assert.Equal(["coin"], sounds.Dict.Keys);
    }

    /// <summary>An instrument panel of two choices in one group: the piano, always there, and one that needs a level.</summary>
    static (InstrumentItemView piano, InstrumentItemView locked, GameObject panel) Panel(int instrument, int levelRequire)
    {
        var canvas = Canvas.Create("Canvas", 0);
        var panelRect = RectTransform.Create(canvas.transform, "Instruments");
        panelRect.Stretch(0, 0, 0, 0);
        var panel = panelRect.gameObject;
        // Kept inactive while it is built, so that the views have their instrument, level and lock
        // before the panel is first shown. The caller has to activate it.
        panel.SetActive(false);
        var group = panel.AddComponent<ToggleGroup>();
        InstrumentItemView Choice(string name, int index, int level, Vector2 at)
        {
            var toggle = Toggle.Create<Toggle>(panel.transform, name, name);
            toggle.rectTransform.Place(RectTransform.BottomLeft, at, new Vector2(600, 96));
            toggle.group = group;
            var view = toggle.gameObject.AddComponent<InstrumentItemView>();
            view.instrument = index;
            view.levelRequire = level;
            view.levelGO = Image.Create(toggle.transform, "Lock", Color.black).gameObject;
            view.levelText = Text.Create(view.levelGO.transform, "LockText", "", 30, Color.white);
            return view;
        }
        var piano = Choice("Piano", 0, 0, new Vector2(100, 1000));
        var locked = Choice("Harp", instrument, levelRequire, new Vector2(100, 800));
        return (piano, locked, panel);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void AnInstrumentAboveThePlayersLevelShowsItsLevelAndCannotBePicked(int playerLevel, bool canPick)
    {
        using var host = new HeadlessHost();
        Profile profile = Profile.Instance;
        // Experience needed for each level, by index: 600 gives level 4 and 1000 gives level 5.
        // With level 5 required, the second case shows that reaching it exactly is enough.
        profile.levelDatabase = new LevelDatabase { expDatabases = [0, 0, 100, 300, 600, 1000, 1500] };
        profile.Exp = profile.levelDatabase.expDatabases[playerLevel];
        profile.Instrument = 0;
        SongPlayer player = SongPlayer.Instance;
        player.Init();
        int harp = player.instruments.FindIndex(i => i.id == "harp");
        var (piano, locked, panel) = Panel(harp, levelRequire: 5);

        panel.SetActive(true);
        host.Step();
        Assert.Equal(canPick, locked.unlocked);
        Assert.Equal(canPick, locked.toggle!.interactable);
        Assert.Equal(!canPick, locked.levelGO!.activeSelf);
        if (!canPick) Assert.Equal("Level 5", locked.levelText!.text);
        Assert.True(piano.toggle!.isOn);
        Assert.False(locked.toggle.isOn);

        // The middle of the locked choice, which starts at (100, 800) and measures 600 × 96. A
        // locked choice must ignore the tap and leave the profile, the player and the toggles
        // alone.
        host.Tap(new Vector2(400, 848));
        Assert.Equal(canPick ? harp : 0, profile.Instrument);
        Assert.Equal(canPick ? harp : 0, player.instrument);
        Assert.Equal(canPick, locked.toggle.isOn);
        // Only the harp needs a SoundFont, so a refused tap loads none.
        Assert.Equal(canPick ? 1 : 0, host.Audio.SynthCalls.Count(c => c.call == "loadSF"));
        Assert.Equal(canPick ? 1 : 0, host.LogLines.Count(l => l.message == $"Analytics event select_instrument_{harp}"));

        // Shown again, the panel marks the player's instrument.
        panel.SetActive(false);
        // Activating the panel again makes it mark the choice from the profile, so the earlier
        // pick must survive being hidden.
        panel.SetActive(true);
        Assert.Equal(canPick, locked.toggle.isOn);
        Assert.Equal(!canPick, piano.toggle.isOn);
    }

    [Fact]
    public void PickingThePlayersOwnInstrumentAgainLoadsNothingNew()
    {
        using var host = new HeadlessHost();
        Profile.Instance.Instrument = 0;
        SongPlayer.Instance.Init();
        var (piano, _, panel) = Panel(2, levelRequire: 0);
        panel.SetActive(true);
        host.Step();
        // Counted after the panel has been shown, so files loaded during setup do not matter.
        int loaded = host.Audio.LoadedFiles.Count;

        // Called directly, as if the toggle had changed, to reach the check for the same
        // instrument without depending on a tap.
        piano.OnChangeInstrument();
        Assert.Equal(0, Profile.Instance.Instrument);
        Assert.Equal(loaded, host.Audio.LoadedFiles.Count);
        Assert.Empty(host.Audio.SynthCalls);
        Assert.DoesNotContain(host.LogLines, l => l.message.StartsWith("Analytics event select_instrument"));
    }
}
