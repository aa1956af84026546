using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Base of the game's managers: one live instance per type, found in the scene or made on
/// first use, and none once the application is shutting down.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static bool m_ShuttingDown;
    static readonly object m_Lock = new();
    static T? m_Instance;

    static Singleton() => Engine.OnReset(() =>
    {
        m_ShuttingDown = false;
        m_Instance = null;
    });

    /// <summary>The live instance; null once the application is shutting down (callers that may run then test it).</summary>
    public static T Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null!;
            }
            lock (m_Lock)
            {
                if (m_Instance == null || m_Instance.IsDestroyed)
                    m_Instance = Engine.FindObjectOfType<T>();
                if (m_Instance == null)
                {
                    var holder = new GameObject(typeof(T).Name + " (Singleton)") { dontDestroyOnLoad = true };
                    m_Instance = holder.AddComponent<T>();
                }
                return m_Instance;
            }
        }
    }

    /// <summary>Marks the type as shutting down; Profile and SongPlayer handle quitting themselves.</summary>
    protected internal override void OnApplicationQuit() => m_ShuttingDown = true;

    protected internal override void OnDestroy() => m_ShuttingDown = true;
}
