/*
 * Runs the packaged clips, raylib's log messages and the real desktop sound device through the
 * code that uses them. The clip test turns each file into plain samples with Decode and measures
 * length and loudness. The log test sends messages through raylib and compares what Log.Written
 * hands on. The device test plays a short session on RaylibAudio with the other parts headless,
 * and has to pass on machines with and without a sound card. Tests that listen to the shared Log
 * collect its lines in a local list.
 */
using Keyfall.Desktop;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Raylib_cs;

namespace Keyfall.Tests.audio;

/// <summary>The desktop sound device and the packaged clips, through raylib's own decoders.</summary>
public class RaylibAudioTests
{
    /// <summary>Decodes a sound file with raylib into 16-bit samples, through a WAV export.</summary>
    static (short[] samples, int channels, int sampleRate) Decode(string file, string scratch)
    {
        Wave wave = Raylib.LoadWave(file);
        Assert.True(Raylib.IsWaveValid(wave), $"{file} does not decode");
        // Only the sample format changes to 16 bits; rate and channel count are passed back as
        // they were, so the clip's length in seconds can be worked out from them.
        Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
        string wav = Path.Combine(scratch, Path.GetFileNameWithoutExtension(file) + ".wav");
        Assert.True(Raylib.ExportWave(wave, wav));
        int channels = (int)wave.Channels, rate = (int)wave.SampleRate;
        Raylib.UnloadWave(wave);
        byte[] bytes = File.ReadAllBytes(wav);
        // The chunks of a WAV file begin after its 12-byte RIFF header. Each has a 4-byte name and
        // a 4-byte length, so adding 8 plus the length leads to the next one until "data" is
        // found.
        int data = 12;
        while (System.Text.Encoding.ASCII.GetString(bytes, data, 4) != "data") data += 8 + BitConverter.ToInt32(bytes, data + 4);
        // The length is in bytes and a sample takes two, hence the half-sized array.
        int length = BitConverter.ToInt32(bytes, data + 4);
        var samples = new short[length / 2];
        Buffer.BlockCopy(bytes, data + 8, samples, 0, length);
        return (samples, channels, rate);
    }

    [Fact]
    public void EveryPianoClipAndTheCoinDecodeAndAreNotSilent()
    {
        string scratch = Directory.CreateTempSubdirectory("keyfall-decode-").FullName;
        try
        {
            var files = Enumerable.Range(SongPlayer.FIRST_PIANO_KEY, 88).Select(k => Path.Combine(TestContent.Packaged, "Piano", k + ".ogg")).ToList();
            files.Add(Path.Combine(TestContent.Packaged, "Sounds", "coin.ogg"));
            // Failing clips are gathered rather than asserted one by one, so a single run names
            // them all with their figures.
            var quiet = new List<string>();
            foreach (string file in files)
            {
                var (samples, channels, rate) = Decode(file, scratch);
                double seconds = samples.Length / (double)channels / rate;
                // Counted in samples over all channels: at 44100 Hz in stereo, half a second is
                // 44100 samples. A shorter clip is measured whole.
                int firstHalfSecond = Math.Min(samples.Length, rate * channels / 2);
                // RMS as a share of full scale, so the limit of 0.01 is about 328 out of 32767.
                // Squaring in double avoids integer overflow in the sum.
                double rms = Math.Sqrt(samples.Take(firstHalfSecond).Average(s => (double)s * s)) / short.MaxValue;
                if (seconds < 0.1 || rms < 0.01) quiet.Add($"{Path.GetFileName(file)}: {seconds:F2} s, RMS {rms:F4}");
            }
            Assert.Empty(quiet);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Raylib's own messages, through its native log callback.</summary>
    [Fact]
    public void RaylibsWarningsAndErrorsBecomeLinesOfTheGamesLogAndItsInfoDoesNot()
    {
        var lines = new List<(LogLevel, string)>();
        void Listen(LogLevel level, string message) => lines.Add((level, message));
        new Engine();
        Log.ToConsole = false;
        Log.Written += Listen;
        RaylibLog.Install(quiet: false);
        Raylib.TraceLog(TraceLogLevel.Info, "a texture was loaded");
        Raylib.TraceLog(TraceLogLevel.Warning, "a texture is missing");
        Raylib.TraceLog(TraceLogLevel.Error, "the shader failed");
        // Inside this call a warning from the calling thread is dropped, while its errors and
        // another thread's warnings still get through. Joining the window thread here keeps its
        // message within the call and the order of lines fixed.
        RaylibLog.WithoutWarnings(() =>
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "no playback device");
            // The window opens on the main thread while the sound card opens on a worker.
            var window = new Thread(() => Raylib.TraceLog(TraceLogLevel.Warning, "the window has no icon"));
            window.Start();
            window.Join();
            Raylib.TraceLog(TraceLogLevel.Error, "the device broke");
        });
        Raylib.TraceLog(TraceLogLevel.Warning, "a font is missing");

        Assert.Equal(
            [(LogLevel.Warning, "raylib: a texture is missing"), (LogLevel.Error, "raylib: the shader failed"),
             (LogLevel.Warning, "raylib: the window has no icon"), (LogLevel.Error, "raylib: the device broke"),
             (LogLevel.Warning, "raylib: a font is missing")],
            lines);
    }

    /// <summary>Opened ahead, the device opens before the game's log does; what it had to say still reaches the log.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameStartsPlaysAndQuitsOnTheDesktopDeviceWithAtMostOneWarning(bool openedAhead)
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        string data = Directory.CreateTempSubdirectory("keyfall-device-").FullName;
        var window = new HeadlessWindow(HeadlessHost.WIDTH, HeadlessHost.HEIGHT);
        var audio = new RaylibAudio();
        // Has to come before the engine is made, since that order is what the true case tests.
        if (openedAhead) audio.OpenAhead();
        var engine = new Engine();
        Log.ToConsole = false;
        Log.Written += Listen;
        try
        {
            engine.Start(new Backend(window, new HeadlessRenderer(), new HeadlessInput(), audio), data);
            // Moves the window's clock and the game on together, a sixtieth of a second at a time:
            // 0.5 gives 30 frames.
            void Play(float seconds)
            {
                for (int i = 0; i < seconds * 60; i++)
                {
                    window.RealTime += HeadlessHost.FRAME_TIME;
                    engine.Step(HeadlessHost.FRAME_TIME);
                }
            }
            Profile.Instance.Instrument = 0;
            SongPlayer player = SongPlayer.Instance;
            player.Init();
            player.PlayNote(new Note("n", 0, 0, 60, 1, 127));
            player.ButtonClick();
            SoundManager.Instance.PlaySFX("coin");
            player.LoadBeat("Piano/48");
            player.PlayBeat(0.5f);
            Play(0.5f);
            player.PauseBeat();
            player.LoadInstrument(player.instruments.FindIndex(i => i.id == "organ"));
            player.PlayNote(new Note("n", 0, 0, 64, 0.3f, 127));
            Play(0.5f);
            engine.Pause(true);
            engine.Pause(false);
            engine.Quit();
            audio.Dispose();

            Assert.Equal(player.instrument, player.instruments.FindIndex(i => i.id == "organ"));
            // The result depends on the machine: with a device no warning is allowed, without one
            // exactly this line is expected.
            if (audio.IsAvailable) Assert.Empty(warnings);
            else Assert.Equal(["No sound device: the game runs without sound."], warnings);
        }
        finally
        {
            // Runs after a failed assertion too, so the listener does not stay on the shared log
            // and the folder is removed.
            Log.Written -= Listen;
            engine.Abandon();
            Directory.Delete(data, recursive: true);
        }
    }
}
