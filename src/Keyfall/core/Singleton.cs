using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Base of the game's managers: one live instance per type, found in the scene or made on
/// first use, and none once the application is shutting down.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>One run's instance of the type, and whether it has shut down.</summary>
    sealed class Registration
    {
        public T? instance;
        public bool shuttingDown;
    }

    static readonly RunLocal<Registration> m_Registration = new(() => new Registration());
    static readonly object m_Lock = new();

    /// <summary>The live instance; null once the application is shutting down (callers that may run then test it).</summary>
    public static T Instance
    {
        get
        {
            var registration = m_Registration.Value;
            if (registration.shuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null!;
            }
            lock (m_Lock)
            {
                if (registration.instance == null || registration.instance.IsDestroyed)
                    registration.instance = Engine.Current.FindObjectOfType<T>();
                if (registration.instance == null)
                {
                    var holder = new GameObject(typeof(T).Name + " (Singleton)") { dontDestroyOnLoad = true };
                    registration.instance = holder.AddComponent<T>();
                }
                return registration.instance;
            }
        }
    }

    /// <summary>Marks the type as shutting down; Profile and SongPlayer handle quitting themselves.</summary>
    protected internal override void OnApplicationQuit() => m_Registration.Value.shuttingDown = true;

    protected internal override void OnDestroy() => m_Registration.Value.shuttingDown = true;
}
