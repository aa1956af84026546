using System.Text.Json;
using Keyfall.Desktop;
using Keyfall.Platform;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.desktop;

/// <summary>An exception that reaches the top of the frame loop: logged, the record saved, a message instead of a dead window.</summary>
public class CrashTests
{
    /// <summary>Throws from its update as many times as it is told.</summary>
    sealed class Faulty : Component
    {
        public int failures = 1;

        protected internal override void Update()
        {
            if (failures-- > 0) throw new InvalidOperationException("the tile queue is empty");
        }
    }

    [Fact]
    public void AnErrorInAFrameIsLoggedTheRecordSavedAndTheMessageScreenShown()
    {
        using var f = new GameFixture().Boot();
        GameFixture.Player.Coins = 77;
        new GameObject("Faulty").AddComponent<Faulty>();
        var loop = new GuardedLoop();

        loop.Run(() => f.host.Step());

        Assert.True(loop.Crashed);
        Assert.False(loop.Broken);
        var screen = GameFixture.Top<MessageScene>();
        f.host.Step();
        Assert.True(f.Drawn("Keyfall cannot go on"));
        Assert.Contains("the tile queue is empty", screen.messageText.text);
        string log = File.ReadAllText(Path.Combine(f.DataPath, Log.FILE_NAME));
        Assert.Contains("InvalidOperationException: the tile queue is empty", log);
        Assert.Contains($"at {typeof(Faulty).FullName!.Replace('+', '.')}.Update()", log);
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataPath, Profile.SAVE_NAME)));
        Assert.Equal(77, saved.RootElement.GetProperty("coins").GetInt32());

        // The game goes on drawing its message, and the back key leaves it up.
        loop.Run(() => f.host.PressKey(KeyCode.Escape));
        Assert.False(loop.Broken);
        GameFixture.Top<MessageScene>();
    }

    [Fact]
    public void AnErrorAfterTheMessageScreenBreaksTheLoop()
    {
        using var f = new GameFixture().Boot();
        new GameObject("Faulty").AddComponent<Faulty>().failures = 2;
        var loop = new GuardedLoop();

        loop.Run(() => f.host.Step());
        loop.Run(() => f.host.Step());

        Assert.True(loop.Broken);
        Assert.Contains(f.host.LogLines, l => l.message.StartsWith("The game failed again after its error screen", StringComparison.Ordinal));
    }
}
