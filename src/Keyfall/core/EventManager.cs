/*
 * Keeps a list of callbacks for each event and runs them in the caller's thread. Null entries may
 * be stored: posting skips them, and a sweep hooked to scene loads between Awake and OnDestroy
 * drops them.
 */
using Keyfall.Platform;

namespace Keyfall;

/// <summary>The synchronous event bus between the profile and the screens that show it.</summary>
public class EventManager : Singleton<EventManager>
{
    public Dictionary<GameEvent, List<OnEvent?>> Listeners = new();

    protected internal override void Awake() => gameObject.engine.SceneLoaded += RemoveRedundancies;

    public void AddListener(GameEvent Event_Type, OnEvent? Listener)
    {
        if (Listeners.TryGetValue(Event_Type, out var list)) list.Add(Listener);
        else Listeners[Event_Type] = new List<OnEvent?> { Listener };
    }

    /// <summary>Calls the event's listeners in the order they were added; one added meanwhile is called too.</summary>
    public void PostNotification(GameEvent Event_Type, Component Sender, object? Param = null)
    {
        if (!Listeners.TryGetValue(Event_Type, out var list)) return;
        // Count is read anew each pass; a foreach would throw once a listener added to this list.
        for (int i = 0; i < list.Count; i++)
            list[i]?.Invoke(Event_Type, Sender, Param);
    }

    /// <summary>
    /// A post already running holds the list itself and still finishes it.
    /// </summary>
    public void RemoveEvent(GameEvent Event_Type) => Listeners.Remove(Event_Type);

    public void RemoveRedundancies()
    {
        var rebuilt = new Dictionary<GameEvent, List<OnEvent?>>();
        foreach (var (eventType, list) in Listeners)
        {
            // Backwards, so RemoveAt shifts only entries already checked: [A, null, null] leaves
            // [A].
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] == null) list.RemoveAt(i);
            if (list.Count > 0) rebuilt[eventType] = list;
        }
        Listeners = rebuilt;
    }

    protected internal override void OnDestroy()
    {
        gameObject.engine.SceneLoaded -= RemoveRedundancies;
        base.OnDestroy();
    }
}
