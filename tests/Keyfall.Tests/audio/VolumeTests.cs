using System.Text.Json.Nodes;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.audio;

/// <summary>The master, music and effects levels on their way to the sound device, and the limiter on the final mix.</summary>
public class VolumeTests
{
    const int RATE = LibFluidSynth.SAMPLE_RATE;

    static SongPlayer StartPlayer(string instrumentId = "piano")
    {
        Profile.Instance.Instrument = 0;
        SongPlayer player = SongPlayer.Instance;
        player.Init();
        player.LoadInstrument(player.instruments.FindIndex(i => i.id == instrumentId));
        return player;
    }

    static float VolumeOf(HeadlessHost host, string clip) => host.Audio.Sounds.Last(s => s.clip == clip).volume;

    static float Peak(float[] samples) => samples.Max(MathF.Abs);

    static float Rms(float[] samples) => MathF.Sqrt(samples.Average(s => s * s));

    /// <summary>Levels in percent and the amplitudes music and effects should then play at: 50 % is a quarter, on a curve that follows the ear.</summary>
    [Theory]
    [InlineData(100, 100, 100, 1f, 1f)]
    [InlineData(50, 100, 100, 0.25f, 0.25f)]
    [InlineData(100, 40, 100, 0.16f, 1f)]
    [InlineData(100, 100, 0, 1f, 0f)]
    [InlineData(80, 60, 30, 0.2304f, 0.0576f)]
    [InlineData(0, 100, 100, 0f, 0f)]
    public void TheLevelsReachTheGainsOfNotesBeatClipsEffectsAndTheSynthesizer(int master, int music, int effects, float musicGain, float effectsGain)
    {
        using var host = new HeadlessHost();
        var settings = UserSettings.Instance;
        (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume) = (master, music, effects);
        SongPlayer player = StartPlayer();

        player.PlayNote(new Note("n", 0, 0, 60, 1, 127));
        player.ButtonClick();
        SoundManager.Instance.PlaySFX("coin");
        player.LoadBeat("Piano/48");
        player.PlayBeat(0);

        Assert.Equal(0.8f * musicGain, VolumeOf(host, "Piano/60"), 5);
        Assert.Equal(0.3f * 0.8f * effectsGain, VolumeOf(host, "Piano/72"), 5);
        Assert.Equal(effectsGain, VolumeOf(host, "Sounds/coin"), 5);
        Assert.Equal(musicGain, VolumeOf(host, "Piano/48"), 5);
        Assert.Equal(musicGain, host.Audio.StreamVolume, 5);
    }

    /// <summary>Music and effects levels, and the velocity a button sound on the synthesizer is struck at (0: none).</summary>
    [Theory]
    [InlineData(100, 100, 127)]
    [InlineData(100, 50, 64)]
    [InlineData(40, 100, 127)]
    [InlineData(100, 0, 0)]
    public void AButtonSoundOnTheSynthesizerIsStruckSofterAsEffectsLieBelowMusic(int music, int effects, int velocity)
    {
        using var host = new HeadlessHost();
        (UserSettings.Instance.MusicVolume, UserSettings.Instance.EffectsVolume) = (music, effects);
        SongPlayer player = StartPlayer("harp");
        host.Audio.SynthCalls.Clear();

        player.ButtonClick();
        player.PlayNote(new Note("n", 0, 0, 60, 1, 127));

        var struck = host.Audio.SynthCalls.Where(c => c.call == "noteOn").Select(c => c.args.Split(' ')[2]).ToList();
        // The button's note comes first when it sounds at all; the song's note keeps full velocity.
        Assert.Equal(velocity > 0 ? [$"{velocity}", "127"] : ["127"], struck);
    }

    /// <summary>The same chord or note, pulled from the synthesizer's stream raw and through the device's mix.</summary>
    static (float[] raw, float[] mixed) RenderBoth(string instrumentId, int[] keys, float seconds)
    {
        float[] Render(bool raw)
        {
            using var host = new HeadlessHost();
            SongPlayer player = StartPlayer(instrumentId);
            foreach (int key in keys) player.PlayNote(new Note("n", 0, 0, key, seconds, 127));
            var sound = new float[(int)(seconds * RATE) * 2];
            if (raw) host.Audio.Stream!.Fill(sound);
            else host.Audio.Render(sound);
            return sound;
        }
        return (Render(raw: true), Render(raw: false));
    }

    /// <summary>Ten keys at velocity 127, as wide as two hands reach.</summary>
    static readonly int[] Chord = [48, 52, 55, 60, 64, 67, 72, 76, 79, 84];

    /// <summary>The harp has the highest gain of the instruments: its chord goes past full scale before the limiter.</summary>
    [Fact]
    public void ATenNoteChordAtFullVelocityStaysUnderFullScaleWhileAQuietNotePassesUntouched()
    {
        const string instrumentId = "harp";
        var (raw, mixed) = RenderBoth(instrumentId, Chord, 1f);
        Assert.True(Peak(raw) > 1f, $"the chord does not reach full scale even unlimited (peak {Peak(raw)})");
        Assert.True(Peak(mixed) < 1f, $"the chord clips (peak {Peak(mixed)})");
        Assert.True(Rms(mixed) > 0.2f * Rms(raw), "the limiter all but silences the chord");

        var (quietRaw, quietMixed) = RenderBoth(instrumentId, [60], 0.5f);
        Assert.True(Peak(quietRaw) is > 0.01f and < SoftLimiter.KNEE, $"the note is not a quiet one (peak {Peak(quietRaw)})");
        Assert.Equal(quietRaw, quietMixed);
    }

    [Fact]
    public void TheLimiterLetsGoOfALoudBurstWithinASecondAndNeverReachesItsCeiling()
    {
        var limiter = new SoftLimiter(RATE);
        float[] Tone(float amplitude, float seconds)
        {
            var stereo = new float[(int)(seconds * RATE) * 2];
            for (int i = 0; i < stereo.Length; i++) stereo[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * (i / 2) / RATE);
            return stereo;
        }
        float[] burst = Tone(4f, 0.2f);
        limiter.Process(burst);
        Assert.InRange(Peak(burst), 0.9f, SoftLimiter.CEILING + 1e-6f);

        float[] after = Tone(0.5f, 1.5f);
        float[] expected = (float[])after.Clone();
        limiter.Process(after);
        int firstSecond = RATE * 2;
        Assert.True(Peak(after[..(RATE / 10)]) < 0.4f, "the limiter lets go of the burst at once, which would pump");
        Assert.Equal(expected[firstSecond..], after[firstSecond..]);
    }

    static Slider SliderOf(SettingsPanel panel, string name) => panel.gameObject.GetComponentsInChildren<Slider>().Single(s => s.name == name);

    /// <summary>A value in the settings file on disk, none while it is not there.</summary>
    static int? Stored(GameFixture game, string key)
    {
        string file = Path.Combine(game.DataPath, PlayerPrefs.FILE_NAME);
        return File.Exists(file) ? (int?)JsonNode.Parse(File.ReadAllText(file))![key] : null;
    }

    static Text ValueOf(SettingsPanel panel, string name) => panel.gameObject.GetComponentsInChildren<Text>().Single(t => t.name == name + " value");

    [Fact]
    public void TheSlidersChangeTheLevelsAtOnceKeepThemAcrossARestartAndTheSwitchMutesEverything()
    {
        using var game = new GameFixture().Boot();
        HeadlessHost host = game.host;
        SongPlayer player = SongPlayer.Instance;
        player.LoadBeat("beat/blue_danube");
        player.PlayBeat(0);
        GameFixture.Screens.OpenPopup(SettingsPopup.NAME);
        host.StepSeconds(0.3f);
        SettingsPanel panel = GameFixture.Top<SettingsPopup>().settingsPanel;
        Slider master = SliderOf(panel, "Master volume"), music = SliderOf(panel, "Music volume"), effects = SliderOf(panel, "Effects volume");
        Assert.Equal([100f, 100f, 100f], [master.value, music.value, effects.value]);
        Assert.True(game.Drawn("100%"));

        // Dragged with the pointer from its right end to the middle of its track.
        Rect track = master.rectTransform.canvasRect;
        host.PointerDown(new System.Numerics.Vector2(track.xMax - 2, track.center.Y) * Canvas.scaleFactor);
        host.PointerMove(track.center * Canvas.scaleFactor);
        host.PointerUp();
        Assert.Equal(50, UserSettings.Instance.MasterVolume);
        Assert.Equal("50%", ValueOf(panel, "Master volume").text);
        Assert.Equal(0.25f, host.Audio.StreamVolume, 5);
        HeadlessAudio.VoiceCall change = host.Audio.VoiceCalls.Last();
        Assert.Equal(("volume", 0.25f), (change.call, change.volume));

        // Steps, as the arrow keys make them.
        music.Step(-2);
        effects.Step(-3);
        effects.Step(1);
        Assert.Equal((90, 90), (UserSettings.Instance.MusicVolume, UserSettings.Instance.EffectsVolume));
        Assert.Equal(0.25f * 0.81f, host.Audio.VoiceCalls.Last().volume, 5);
        Localization.Instance.ChangeLanguage(SystemLanguage.French);
        host.Step();
        Assert.Equal("90 %", ValueOf(panel, "Music volume").text);
        Assert.True(game.Drawn("Volume général"));

        // Stored once the levels have rested, not at every frame of a drag.
        host.Step();
        Assert.Null(Stored(game, UserSettings.MASTER_VOLUME_KEY));
        host.StepSeconds(UserSettings.STORE_DELAY);
        Assert.Equal([50, 90, 90], new[] { UserSettings.MASTER_VOLUME_KEY, UserSettings.MUSIC_VOLUME_KEY, UserSettings.EFFECTS_VOLUME_KEY }.Select(k => Stored(game, k)));

        game.Restart();
        host = game.host;
        player = SongPlayer.Instance;
        Assert.Equal(0.25f * 0.81f, host.Audio.StreamVolume, 5);
        player.PlayNote(new Note("n", 0, 0, 60, 1, 127));
        Assert.Equal(0.8f * 0.25f * 0.81f, VolumeOf(host, "Piano/60"), 5);

        // The sound switch silences music as well as clicks and effects, and gives the levels back when on again.
        UserSettings.Instance.SoundOn = false;
        int sounds = host.Audio.Sounds.Count;
        player.PlayNote(new Note("n", 0, 0, 62, 1, 127));
        player.LoadBeat("beat/blue_danube");
        player.PlayBeat(0);
        SoundManager.Instance.PlaySFX("coin");
        Assert.Equal([("Piano/62", 0f), ("beat/blue_danube", 0f)], host.Audio.Sounds.Skip(sounds).Select(s => (s.clip, s.volume)));
        Assert.Equal(0f, host.Audio.StreamVolume);
        UserSettings.Instance.SoundOn = true;
        HeadlessAudio.VoiceCall back = host.Audio.VoiceCalls.Last();
        Assert.Equal("volume", back.call);
        Assert.Equal(0.25f * 0.81f, back.volume, 5);
        Assert.Equal(0.25f * 0.81f, host.Audio.StreamVolume, 5);

        // A level set just before the game closes is kept all the same.
        UserSettings.Instance.MasterVolume = 70;
        game.Restart();
        Assert.Equal(70, UserSettings.Instance.MasterVolume);
    }
}
