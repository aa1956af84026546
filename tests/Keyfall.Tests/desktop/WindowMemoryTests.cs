/*
 * Checks that a window's rectangle is written to the settings file only after the window has come
 * to rest, and that the next start reads it back. Two headless hosts run one after the other on
 * the same temporary data folder: under the first, a WindowMemory watches invented frames, and
 * under the second the static values are read. Each frame calls Watch before it steps the host.
 */
using Keyfall.Desktop;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.desktop;

/// <summary>The window's place and size kept in the settings for the next start.</summary>
public class WindowMemoryTests
{
    static readonly WindowRect Moving = new(100, 80, 516, 918), Dropped = new(300, 90, 600, 1000);

    [Fact]
    public void AWindowIsRememberedOnceItHasStoppedMovingAndReadBackAtTheNextStart()
    {
        string dataPath = Path.Combine(Path.GetTempPath(), "keyfall-window-" + Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(dataPath, PlayerPrefs.FILE_NAME);
        try
        {
            using (var host = new HeadlessHost(dataPath))
            {
                Assert.Null(WindowMemory.Remembered);
                var memory = new WindowMemory();
                // Shared by the calls of Frames, so time runs on: the moving frames are 0 to 19,
                // and the resting ones start at frame 20, 2.0 seconds in.
                int frame = 0;
                // Frames of a tenth of a second, the window where the frame puts it.
                void Frames(int count, Func<int, WindowRect> window)
                {
                    for (int end = frame + count; frame < end; frame++)
                    {
                        var now = window(frame);
                        memory.Watch(frame / 10.0, () => now, fullscreen: false);
                        host.Step();
                    }
                }

                Frames(20, f => Moving with { X = Moving.X + 10 * f });
                Assert.False(File.Exists(prefs));
                // Six resting frames, from 2.0 to 2.5 seconds, are enough for the write.
                Frames(6, _ => Dropped);
                Assert.Contains("\"windowWidth\":600", File.ReadAllText(prefs));

                // A window that stays where it is writes nothing more.
                File.Delete(prefs);
                Frames(20, _ => Dropped);
                Assert.False(File.Exists(prefs));

                WindowMemory.Remember(Dropped, fullscreen: true);
            }
            using (new HeadlessHost(dataPath))
            {
                Assert.Equal(Dropped, WindowMemory.Remembered);
                Assert.True(WindowMemory.RememberedFullscreen);
            }
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }
}
