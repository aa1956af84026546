/*
 * Covers the life of the singleton managers and the way `EventManager` delivers events. Each test
 * creates a `HeadlessHost` first and disposes it at the end, and the managers are requested while
 * it runs. `Instance` creates a manager on first request or finds one already placed in the scene,
 * and returns null once the host has quit. The event tests add listeners, post through the same
 * manager and look at the calls made or at the `Listeners` table.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.core;

public class CoreServicesTests
{
    [Fact]
    public void FirstRequestsMakeOneManagerObjectNamedAfterItsType()
    {
        using var host = new HeadlessHost();
        var first = EventManager.Instance;
        var second = EventManager.Instance;
        Assert.Same(first, second);
        Assert.Equal("EventManager (Singleton)", first.gameObject.name);
        Assert.True(first.gameObject.dontDestroyOnLoad);
        Assert.Single(host.Engine.Objects, o => o.name == "EventManager (Singleton)");
    }

    /// <summary>
    /// An empty manager type for the tests to place on an object by hand; it also serves as a
    /// component that sends events.
    /// </summary>
    sealed class Placed : Singleton<Placed>
    {
    }

    [Fact]
    public void ManagerPlacedInTheSceneIsFoundAndLivesWithIt()
    {
        using var host = new HeadlessHost();
        // Added before `Instance` is first read, so the request must find this component instead
        // of creating another. Only a manager created on request is marked to survive scene loads.
        var placed = new GameObject("screen").AddComponent<Placed>();
        Assert.Same(placed, Placed.Instance);
        Assert.False(placed.gameObject.dontDestroyOnLoad);
    }

    [Fact]
    public void AfterQuittingManagersAreNoLongerHandedOut()
    {
        using var host = new HeadlessHost();
        // The manager has to exist before the quit, since the test is about one that has been
        // destroyed.
        _ = EventManager.Instance;
        host.Quit();
        Assert.Null(EventManager.Instance);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Warning
            && l.message == "[Singleton] Instance 'EventManager' already destroyed. Returning null.");
    }

    sealed class QuitWatcher : Component
    {
        public Profile? profileAtQuit;
        public EventManager? eventsAtQuit;
        /// <summary>
        /// Runs inside `host.Quit()`. It stores what it sees, because the state during the notice
        /// differs from the state after it, and the test can only look afterwards.
        /// </summary>
        protected internal override void OnApplicationQuit()
        {
            profileAtQuit = Profile.Instance;
            eventsAtQuit = EventManager.Instance;
        }
    }

    [Fact]
    public void ProfileOutlivesTheQuitNoticeOtherManagersDoNot()
    {
        using var host = new HeadlessHost();
        var profile = Profile.Instance;
        _ = EventManager.Instance;
        var watcher = new GameObject("watcher").AddComponent<QuitWatcher>();
        host.Quit();
        // During the notice the profile is still the same object while the event manager is
        // already gone; once `Quit` returns, the profile is gone too. Code that saves at quit can
        // therefore use the profile but not the events.
        Assert.Same(profile, watcher.profileAtQuit);
        Assert.Null(watcher.eventsAtQuit);
        Assert.Null(Profile.Instance);
    }

    [Fact]
    public void ListenersAreCalledInOrderOnceForEachTimeTheyWereAdded()
    {
        using var host = new HeadlessHost();
        var events = EventManager.Instance;
        var sender = new GameObject("sender").AddComponent<Placed>();
        var calls = new List<string>();
        OnEvent listener = (type, s, p) => calls.Add($"{type} {p}");
        events.AddListener(GameEvent.OnCoinChange, listener);
        events.AddListener(GameEvent.OnCoinChange, listener);
        events.AddListener(GameEvent.OnCoinChange, (type, s, p) =>
        {
            calls.Add("third");
            // `calls` holds 3 entries here, so one listener is added, and "late" in the result
            // shows that a post also reaches listeners added while it runs. The limit of 5 keeps
            // the list from growing without end.
            if (calls.Count < 5) events.AddListener(GameEvent.OnCoinChange, (_, _, _) => calls.Add("late"));
        });
        events.PostNotification(GameEvent.OnCoinChange, sender, 5);
        Assert.Equal(["OnCoinChange 5", "OnCoinChange 5", "third", "late"], calls);

        // Removes all listeners of the event at once; there is no need to name them.
        events.RemoveEvent(GameEvent.OnCoinChange);
        calls.Clear();
        events.PostNotification(GameEvent.OnCoinChange, sender, 5);
        Assert.Empty(calls);
    }

    [Fact]
    public void PostingWithoutListenersCreatesNoEntry()
    {
        using var host = new HeadlessHost();
        var events = EventManager.Instance;
        // A lookup that inserted an empty list for the event would show up in `Listeners`.
        events.PostNotification(GameEvent.OnSongChange, events, null);
        Assert.Empty(events.Listeners);
    }

    [Fact]
    public void SceneLoadDropsEmptyListenersAndEmptiedEvents()
    {
        using var host = new HeadlessHost();
        var events = EventManager.Instance;
        // Null is accepted as a listener. One event gets only a null, the other a null and a real
        // one, so the clean-up has to drop a whole entry in the first case and a single listener
        // in the second.
        events.AddListener(GameEvent.OnCoinChange, null);
        events.AddListener(GameEvent.OnLevelChange, null);
        events.AddListener(GameEvent.OnLevelChange, (_, _, _) => { });
        // Posting has to skip the null listener without an exception.
        events.PostNotification(GameEvent.OnCoinChange, events, null);
        host.Engine.NotifySceneLoaded();
        Assert.Equal([GameEvent.OnLevelChange], events.Listeners.Keys);
        Assert.Single(events.Listeners[GameEvent.OnLevelChange]);

        events.RemoveEvent(GameEvent.OnLevelChange);
        host.Engine.NotifySceneLoaded();
        Assert.Empty(events.Listeners);
    }

    [Fact]
    public void ExceptionInAListenerReachesThePoster()
    {
        using var host = new HeadlessHost();
        var events = EventManager.Instance;
        bool later = false;
        events.AddListener(GameEvent.OnCoinChange, (_, _, _) => throw new InvalidOperationException("boom"));
        events.AddListener(GameEvent.OnCoinChange, (_, _, _) => later = true);
        // The exception is not caught on the way, so it ends the delivery and the second listener
        // is not called.
        Assert.Throws<InvalidOperationException>(() => events.PostNotification(GameEvent.OnCoinChange, events, null));
        Assert.False(later);
    }
}
