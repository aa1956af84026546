/*
 * Drives SongPlayer on a headless host and checks what reaches the audio backend. Start picks the
 * instrument through the profile; after that, piano notes show up as played clips in Audio.Sounds,
 * while notes of other instruments show up as Audio.SynthCalls. Time moves only when a test steps
 * the host, so releases, scheduled songs and beat positions can be compared with exact times.
 * Further tests cover loading and installing instruments, pausing, quitting and the log lines for
 * missing content.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.audio;

public class SongPlayerTests
{
    /// <summary>
    /// Positions in the player's instrument list. The piano plays recorded clips, the electric
    /// piano goes through the synthesizer.
    /// </summary>
    const int PIANO = 0, ELECTRIC_PIANO = 1;

    static SongPlayer Start(HeadlessHost host, int instrument)
    {
        // The profile must be set before Init, which takes the instrument to load from it.
        Profile.Instance.Instrument = instrument;
        SongPlayer player = SongPlayer.Instance;
        player.Init();
        return player;
    }

    /// <summary>
    /// The default length of 10 seconds keeps a note sounding through tests that step only a few
    /// frames, so a release there has another cause.
    /// </summary>
    static Note NoteOf(int key, float length = 10f, float velocity = 127f, float time = 0f) => new("n", 0, time, key, length, velocity);

    /// <summary>
    /// Arguments of one kind of synthesizer call, in the order made. They are joined by spaces: "0
    /// 35 127" is channel 0, key 35, velocity 127.
    /// </summary>
    static List<string> Calls(HeadlessHost host, string call) =>
        host.Audio.SynthCalls.Where(c => c.call == call).Select(c => c.args).ToList();

    static List<int> NoteOnChannels(HeadlessHost host) =>
        Calls(host, "noteOn").Select(args => int.Parse(args.Split(' ')[0])).ToList();

    [Fact]
    public void SixOverlappingSynthesizerNotesTakeChannelsZeroToFourThenReuseOneAtRandom()
    {
        var reused = new HashSet<int>();
        // One seed could not show that the choice is random, so twelve hosts are run and the
        // reused channels collected; at least two must differ.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var host = new HeadlessHost(seed: seed);
            SongPlayer player = Start(host, ELECTRIC_PIANO);
            // Velocities run from 0 to 100, yet the synthesizer is expected to get 127 for each
            // note, even the one with velocity 0.
            for (int i = 0; i < 6; i++) player.PlayNote(NoteOf(60 + i, velocity: 20 * i));

            List<int> channels = NoteOnChannels(host);
            Assert.Equal([0, 1, 2, 3, 4], channels.Take(5));
            Assert.Equal(player.chanel, channels[5]);
            Assert.Equal(5, player.chanels.Count);
            Assert.True(player.fullChannel);
            Assert.All(Calls(host, "noteOn"), args => Assert.EndsWith(" 127", args));
            // Reusing a channel does not release the note already on it, so six notes are tracked
            // on five channels.
            Assert.Empty(Calls(host, "noteOff"));
            Assert.Equal(6, player.fluidNotes.Count);
            reused.Add(channels[5]);
        }
        Assert.True(reused.Count > 1, "the reused channel should vary with the random seed");
    }

    /// <summary>
    /// A length of 0 ends in the next frame. In the first case only the middle note does, which
    /// frees channel 1, so the next two notes take 1 and then 3, as 0 and 2 are still held.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 0f, 10f }, new[] { 1 }, new[] { 1, 3 })]
    [InlineData(new[] { 0f, 10f, 0f }, new[] { 0, 2 }, new[] { 0, 2, 3 })]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 0, 1, 2 }, new[] { 0, 1, 2, 3 })]
    public void EndedNotesFreeTheirChannelsAndTheNextNotesTakeTheLowestFree(float[] lengths, int[] ended, int[] nextChannels)
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, ELECTRIC_PIANO);
        for (int i = 0; i < lengths.Length; i++) player.PlayNote(NoteOf(60 + i, lengths[i]));

        host.Step();
        // Channels were handed out in order, so the note on channel c has key 60 + c.
        Assert.Equal(ended.Select(c => $"{c} {60 + c}"), Calls(host, "noteOff"));
        Assert.Equal(lengths.Length - ended.Length, player.fluidNotes.Count);

        // Forgets the first notes, so that only the channels of the next ones are compared.
        host.Audio.SynthCalls.Clear();
        foreach (int _ in nextChannels) player.PlayNote(NoteOf(80));
        Assert.Equal(nextChannels, NoteOnChannels(host));
    }

    [Fact]
    public void ASynthesizerNoteIsReleasedInTheFirstFrameAfterItsLengthHasPassed()
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, ELECTRIC_PIANO);
        // Starts the note at a time other than zero, so a release reckoned from the start of the
        // game would be noticed.
        host.Step(3);
        player.PlayNote(NoteOf(64, length: 0.5f));

        host.StepSeconds(1f);
        HeadlessAudio.SynthCall on = host.Audio.SynthCalls.Single(c => c.call == "noteOn");
        HeadlessAudio.SynthCall off = host.Audio.SynthCalls.Single(c => c.call == "noteOff");
        Assert.Equal("0 64", off.args);
        // Releases happen on frames, so one may come up to a frame late but not early; the last
        // term allows for float rounding.
        Assert.InRange(off.at - on.at, 0.5f, 0.5f + HeadlessHost.FRAME_TIME + 1e-4f);
        Assert.Empty(player.fluidNotes);
        Assert.False(player.chanels[0]);
    }

    /// <summary>At first only every fourth key has its clip (21, 25 … 105), and a song's own keys load when it is set up.</summary>
    [Fact]
    public void AtFirstEveryFewKeysIsLoadedAndASongsKeysLoadWhenItIsSetUp()
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, PIANO);
        var loaded = Enumerable.Range(SongPlayer.FIRST_PIANO_KEY, 88).Where(k => player.audioClips![k] != null);
        // Twenty-two keys four apart, the last being 21 + 4 * 21 = 105.
        Assert.Equal(Enumerable.Range(0, 22).Select(i => 21 + 4 * i), loaded);

        // Neither 60 nor 62 is among the keys loaded at first. Key 200 has no clip and must not
        // stop the others from loading, and 63 stays empty because the song does not use it.
        player.PrepareNotes([NoteOf(60), NoteOf(62), NoteOf(200)]);

        Assert.Equal("Piano/60", player.audioClips![60]!.name);
        Assert.Equal("Piano/62", player.audioClips[62]!.name);
        Assert.Null(player.audioClips[63]);
    }

    /// <summary>While clips are still being decoded, a note sounds from the nearest clip that can start, pitched to the note.</summary>
    [Theory]
    [InlineData(new[] { 60 }, 60, "Piano/61", 0.943874f)]
    [InlineData(new[] { 60, 61 }, 60, "Piano/57", 1.189207f)]
    [InlineData(new[] { 21, 22, 23, 24 }, 21, "Piano/25", 0.793701f)]
    [InlineData(new[] { 72 }, 60, "Piano/60", 1f)]
    public void ANoteWhoseClipIsNotReadySoundsFromTheNearestReadyOne(int[] notReady, int key, string clip, float pitch)
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, PIANO);
        // The pitch is 2 to the power of (key - clip key) / 12. For key 60 the neighbour 61 gives
        // 2^(-1/12) = 0.943874. With 61 not ready either, 57 is three keys away and 65 five, so 57
        // is used at 2^(3/12) = 1.189207.
        foreach (int k in notReady) host.Audio.NotReady.Add("Piano/" + k);

        player.PlayNote(NoteOf(key));

        var played = Assert.Single(host.Audio.Sounds);
        Assert.Equal(clip, played.clip);
        Assert.Equal(pitch, played.pitch, 5);
    }

    /// <summary>
    /// Volume is velocity / 127 * 0.8, so 63.5 gives 0.4. Keys 10, 109 and -1 lie outside the
    /// piano: they play nothing and log an error, without an exception.
    /// </summary>
    [Theory]
    [InlineData(60, 127f, "Piano/60", 0.8f)]
    [InlineData(21, 63.5f, "Piano/21", 0.4f)]
    [InlineData(108, 127f, "Piano/108", 0.8f)]
    [InlineData(10, 127f, null, 0f)]
    [InlineData(109, 127f, null, 0f)]
    [InlineData(-1, 127f, null, 0f)]
    public void PianoNotesPlayTheirKeysClipAtVelocityTimesEightTenths(int key, float velocity, string? clip, float volume)
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, PIANO);
        player.PlayNote(NoteOf(key, velocity: velocity));

        if (clip == null)
        {
            Assert.Empty(host.Audio.Sounds);
            Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message == "Missing " + key);
        }
        else
        {
            HeadlessAudio.Played played = Assert.Single(host.Audio.Sounds);
            Assert.Equal((clip, volume), (played.clip, played.volume));
        }
        Assert.Empty(host.Audio.SynthCalls);
    }

    [Fact]
    public void ButtonClicksPlayTheMelodyOneNoteEachAndWrapAfterTwentyEightNotes()
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, PIANO);
        // One click more than the melody has notes: the 29th plays the first note again and leaves
        // playBackButton at 1, the next position.
        for (int i = 0; i < 29; i++) player.ButtonClick();

        List<string> clips = host.Audio.Sounds.Select(s => s.clip).ToList();
        // The opening is spelled out here, so a change to BUTTON_SONG itself is noticed as well.
        Assert.Equal(new[] { 72, 72, 79, 79, 81, 81, 79, 77, 77, 76, 76 }.Select(k => "Piano/" + k), clips.Take(11));
        Assert.Equal(SongPlayer.BUTTON_SONG.Select(k => "Piano/" + k), clips.Take(28));
        Assert.Equal("Piano/72", clips[28]);
        Assert.All(host.Audio.Sounds, s => Assert.Equal(0.3f * 0.8f, s.volume, 5));
        Assert.Equal(1, player.playBackButton);
    }

    [Fact]
    public void ButtonClicksBeforeInitAndTheLosingNoteUseAOneSecondNote()
    {
        using var host = new HeadlessHost();
        Profile.Instance.Instrument = ELECTRIC_PIANO;
        SongPlayer player = SongPlayer.Instance;
        // A click does not set the player up: before Init it stays silent. PlayNote below does set
        // it up, which is why no test code calls Init here.
        player.ButtonClick();
        Assert.Empty(host.Audio.SynthCalls);

        player.PlayNote(35, 1f);
        Assert.True(player.Initialized);
        Assert.Equal(["0 35 127"], Calls(host, "noteOn"));
        Assert.Equal(1f, player.fluidNotes.First!.Value.length);
    }

    /// <summary>
    /// Expected calls by instrument index. Preset 4 is sent to the five channels, and preset -1
    /// sends no program change. Index 3 names a SoundFont that is not packaged, 0 is the piano, and
    /// -1 and 4 are outside the list: none of these reaches the synthesizer.
    /// </summary>
    public static TheoryData<int, string[]> Loads => new()
    {
        { 1, ["init 1.5", "loadSF electric-piano", "programChange 0 4", "programChange 1 4", "programChange 2 4", "programChange 3 4", "programChange 4 4"] },
        { 2, ["init 0.9", "loadSF music-box"] },
        { 3, [] },
        { 0, [] },
        { -1, [] },
        { 4, [] },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void LoadingAnInstrumentStartsTheSynthesizerWithItsGainSoundFontAndPreset(int index, string[] expected)
    {
        using var host = new HeadlessHost();
        SongPlayer player = SongPlayer.Instance;
        // The short list has to be in place before Start, so that Init finds it.
        player.instrumentsData = player.AddComponent<InstrumentsData>();
        player.instrumentsData.instruments =
        [
            new Instrument { name = "Piano", id = "piano" },
            new Instrument { name = "Electric Piano", id = "electric-piano", preset = 4, gain = 1.5f },
            new Instrument { name = "No program", id = "music-box", preset = -1, gain = 0.9f },
            new Instrument { name = "Not installed", id = "absent", preset = 2 },
        ];
        Start(host, PIANO);
        host.Audio.SynthCalls.Clear();

        player.LoadInstrument(index);
        // Choosing the same instrument again must add no calls; the expected list holds those of
        // one load.
        player.LoadInstrument(index);

        Assert.Equal(expected, host.Audio.SynthCalls.Select(c => $"{c.call} {Path.GetFileName(c.args)}"));
        // A SoundFont that can't be found leaves -1, while an index outside the list leaves the
        // piano chosen.
        int expectedInstrument = index switch { 1 or 2 => index, 3 => -1, _ => PIANO };
        Assert.Equal(expectedInstrument, player.instrument);
    }

    [Fact]
    public void AnInstrumentsSoundFontIsInstalledWhenItIsChosenAndAnInstalledFileIsLeftAlone()
    {
        using var host = new HeadlessHost();
        // Installed SoundFonts are kept in the data folder under the instrument's id, with no
        // extension. This one is written before Start so that the player finds it already there.
        string kept = Path.Combine(host.DataPath, "harp");
        File.WriteAllText(kept, "not a SoundFont");
        SongPlayer player = Start(host, PIANO);

        Assert.Equal(7, player.instruments.Count);
        // Setting the player up installs nothing: the files are still absent until an instrument
        // is chosen.
        Assert.All(player.instruments.Skip(1).Where(i => i.id != "harp"), i => Assert.False(File.Exists(Path.Combine(host.DataPath, i.id!))));
        Instrument violin = player.instruments.First(i => i.id == "violin");
        player.LoadInstrument(player.instruments.IndexOf(violin));
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(TestContent.Packaged, "soundfonts", "violin.sf2")),
            File.ReadAllBytes(Path.Combine(host.DataPath, "violin")));
        Assert.False(File.Exists(Path.Combine(host.DataPath, "guitar")));
        Assert.False(File.Exists(Path.Combine(host.DataPath, "piano")));

        // The spoilt file makes the synthesizer fail to load with a log line, never a crash.
        int harp = player.instruments.FindIndex(i => i.id == "harp");
        player.LoadInstrument(harp);
        player.PlayNote(NoteOf(60));
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message.StartsWith("Can not load the SoundFont " + kept));
        Assert.All(host.Audio.Render(4410), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PausingTheApplicationReleasesEverySoundingSynthesizerNote()
    {
        using var host = new HeadlessHost();
        SongPlayer player = Start(host, ELECTRIC_PIANO);
        player.PlayNote(NoteOf(60));
        player.PlayNote(NoteOf(64));
        player.PlayNote(NoteOf(67));

        host.Pause(true);
        Assert.Equal(["0 60", "1 64", "2 67"], Calls(host, "noteOff"));
        Assert.Empty(player.fluidNotes);
        Assert.DoesNotContain(true, player.chanels);

        host.Pause(false);
        // Longer than the notes' 10 seconds, so a note still tracked after the pause would be
        // released a second time and raise the count above 3.
        host.StepSeconds(11f);
        Assert.Equal(3, Calls(host, "noteOff").Count);
    }

    [Fact]
    public void QuittingDestroysTheSynthesizer()
    {
        using var host = new HeadlessHost();
        Start(host, ELECTRIC_PIANO);
        host.Quit();
        // The synthesizer's last call must be its destruction, and the device must no longer hold
        // its stream.
        Assert.Equal("destroy", host.Audio.SynthCalls[^1].call);
        Assert.Null(host.Audio.Stream);
    }

    [Fact]
    public void ASongForListeningSchedulesItsFirstHalfMinuteEachNoteOneSecondLate()
    {
        using var content = new TestContent();
        // Neither list is in order of time, and the notes are spread over both. The one at 31 s is
        // still scheduled, the one at 40 s is not.
        content.AddSong("listen", [NoteOf(62, time: 31f), NoteOf(60, time: 0f)], [NoteOf(64, time: 40f), NoteOf(61, time: 10f)]);
        using var host = new HeadlessHost(contentRoot: content.Root);
        SongPlayer player = Start(host, PIANO);
        host.Step();
        float start = Time.time;

        player.PlaySong("listen", "songplayer");
        Assert.Equal(3, Scheduler.CountRunning("songplayer"));
        // Long enough for the note at 40 s, which would sound at 41 s, to be heard if it had been
        // scheduled.
        host.StepSeconds(45f);

        Assert.Equal(["Piano/60", "Piano/61", "Piano/62"], host.Audio.Sounds.Select(s => s.clip));
        // Note times plus the one second of delay; two frames of lateness are allowed.
        float[] expected = [1f, 11f, 32f];
        for (int i = 0; i < 3; i++)
            Assert.InRange(host.Audio.Sounds[i].at - start, expected[i], expected[i] + 2 * HeadlessHost.FRAME_TIME);
    }

    [Fact]
    public void StoppingASongCancelsItsNotesAndAMissingSongIsLogged()
    {
        using var content = new TestContent();
        content.AddSong("listen", [NoteOf(60, time: 0f), NoteOf(62, time: 2f)], []);
        using var host = new HeadlessHost(contentRoot: content.Root);
        SongPlayer player = Start(host, PIANO);

        player.PlaySong("listen", "songplayer");
        // With the delay the notes are due at 1 s and 3 s, so stopping at 1.5 s falls between
        // them. The 5 s that follow go past the second one's time.
        host.StepSeconds(1.5f);
        player.StopSong("songplayer");
        host.StepSeconds(5f);
        Assert.Equal(["Piano/60"], host.Audio.Sounds.Select(s => s.clip));

        player.PlaySong("nothing-here", "songplayer");
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message == "Can not read song");
        Assert.Equal(0, Scheduler.CountRunning("songplayer"));
    }

    [Fact]
    public void TheBeatClipStartsAtTheGivenTimePausesAndStops()
    {
        using var content = new TestContent();
        File.Copy(Path.Combine(TestContent.Packaged, "Sounds", "coin.ogg"), Path.Combine(content.Root, "songs", "beat.ogg"));
        using var host = new HeadlessHost(contentRoot: content.Root);
        SongPlayer player = Start(host, PIANO);
        player.LoadBeat("songs/beat");

        player.PlayBeat(12.5f);
        // Thirty frames are half a second, which takes the beat from 12.5 to 13.
        host.Step(30);
        player.PauseBeat();
        player.PlayBeat(3f);
        player.StopBeat();

        // Playing again after a pause first stops the clip at its old position, hence the stop at
        // 13 before the play at 3. Rounding hides the error of adding up frame times.
        Assert.Equal(
            [("play", 12.5f), ("pause", 13f), ("stop", 13f), ("play", 3f), ("stop", 3f)],
            host.Audio.VoiceCalls.Select(c => (c.call, MathF.Round(c.position, 2))));
        Assert.All(host.Audio.VoiceCalls, c => Assert.Equal("songs/beat", c.clip));

        player.LoadBeat("beat/none");
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message == "Can not load the beat beat/none");
    }
}
