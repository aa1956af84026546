/*
 * Tests that the static names (Time, Profile, Pools, Templates and others) lead to the run of the
 * host that is current for the calling code. Engine.Current follows the execution context, so
 * tasks and threads started by a run see its engine, and code started without that context sees
 * none. Disposing a host ends its run, and the next host starts with default state.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;

namespace Keyfall.Tests.platform;

/// <summary>Each host owns one run; what the game reads through the static names is that run's.</summary>
public class EngineTests
{
    [Fact]
    public async Task HostsOnTwoThreadsEachKeepTheirOwnRun()
    {
        using var bothBooted = new Barrier(2);
        (int frames, int coins, string data, ScreenManager screens) Play(int coins, int frames)
        {
            using var host = new HeadlessHost();
            KeyfallApp.Boot();
            Profile.Instance.Coins = coins;
            // Both threads wait here until each has booted, so the two runs exist side by side
            // before either steps or reads its values back.
            bothBooted.SignalAndWait();
            host.Step(frames);
            return (Time.frameCount, Profile.Instance.Coins, Application.persistentDataPath, ScreenManager.Instance!);
        }

        // LongRunning asks for a thread outside the pool, which suits a body that blocks on the
        // barrier.
        var first = Task.Factory.StartNew(() => Play(100, 30), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Play(7, 45), TaskCreationOptions.LongRunning);
        var (a, b) = (await first, await second);

        Assert.Equal((30, 100), (a.frames, a.coins));
        Assert.Equal((45, 7), (b.frames, b.coins));
        Assert.NotEqual(a.data, b.data);
        Assert.NotSame(a.screens, b.screens);
    }

    [Fact]
    public async Task WorkStartedByARunBelongsToItAndOtherWorkToNone()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Engine, await Task.Run(() => Engine.Current));
        Engine? onThread = null;
        var thread = new Thread(() => onThread = Engine.Current);
        thread.Start();
        thread.Join();
        Assert.Same(host.Engine, onThread);

        Task<Engine> outside;
        // Flow is suppressed only while the task is started. The block ends before the await,
        // because the suppression must be undone on the thread that set it.
        using (ExecutionContext.SuppressFlow()) outside = Task.Run(() => Engine.Current);
        await Assert.ThrowsAsync<InvalidOperationException>(() => outside);
    }

    [Fact]
    public void ANewHostStartsAfresh()
    {
        Profile player;
        using (var first = new HeadlessHost())
        {
            // The first run changes the time scale, templates, pools, profile and frame count, so
            // that anything carried over would show in the checks on the second.
            Time.timeScale = 0;
            Templates.Register("Test/Thing", () => new GameObject());
            Pools.Init("Test/Thing", 2);
            player = Profile.Instance;
            first.Step(5);
        }

        using var second = new HeadlessHost();
        Assert.Equal((1f, 0), (Time.timeScale, Time.frameCount));
        Assert.Null(Templates.Create("Test/Thing"));
        Assert.False(Pools.Exists("Test/Thing"));
        Assert.Empty(second.Engine.Objects);
        Assert.NotSame(player, Profile.Instance);
    }
}
