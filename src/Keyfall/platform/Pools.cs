namespace Keyfall.Platform;

/// <summary>
/// One pool of instances per template path, for the whole run. Instances are named after the
/// path, kept inactive while free and activated when taken.
/// </summary>
public static class Pools
{
    sealed class Pool(string path, bool growOneAtATime)
    {
        public readonly string path = path;
        public readonly bool growOneAtATime = growOneAtATime;
        public readonly Stack<GameObject> free = new();
        public int made;
    }

    static readonly Dictionary<string, Pool> pools = new();
    static readonly Dictionary<GameObject, Pool> owners = new();
    static GameObject? root;

    /// <summary>
    /// Makes a pool of at least one instance of the template at path; nothing when it exists.
    /// Growing one at a time, a pool makes one more instance whenever fewer than two are free.
    /// </summary>
    public static void Init(string path, int initialCount, bool growOneAtATime = true)
    {
        if (pools.ContainsKey(path)) return;
        var pool = new Pool(path, growOneAtATime);
        pools[path] = pool;
        for (int i = 0; i < Math.Max(1, initialCount); i++) pool.free.Push(Make(pool));
    }

    public static bool Exists(string path) => pools.ContainsKey(path);

    public static int FreeCount(string path) => pools.TryGetValue(path, out var p) ? p.free.Count : 0;
    public static int MadeCount(string path) => pools.TryGetValue(path, out var p) ? p.made : 0;

    /// <summary>Takes a free instance (making a pool of one when there is none), marks it in use and activates it.</summary>
    public static GameObject Get(string path)
    {
        if (!pools.TryGetValue(path, out var pool))
        {
            Init(path, 1);
            pool = pools[path];
        }
        if (pool.free.Count < 2 && pool.growOneAtATime || pool.free.Count == 0)
            pool.free.Push(Make(pool));
        var instance = pool.free.Pop();
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Deactivates the instance and puts it back into its pool.</summary>
    public static void Return(GameObject instance)
    {
        if (!owners.TryGetValue(instance, out var pool) || instance.IsDestroyed) return;
        instance.SetActive(false);
        instance.transform.SetParent(Root.transform);
        if (!pool.free.Contains(instance)) pool.free.Push(instance);
    }

    static GameObject Root => root is { IsDestroyed: false } ? root : root = new GameObject("Pools") { dontDestroyOnLoad = true };

    static GameObject Make(Pool pool)
    {
        var instance = Templates.Create(pool.path)
            ?? throw new InvalidOperationException($"No template at \"{pool.path}\".");
        instance.SetActive(false);
        instance.transform.SetParent(Root.transform);
        owners[instance] = pool;
        pool.made++;
        return instance;
    }

    internal static void Reset()
    {
        pools.Clear();
        owners.Clear();
        root = null;
    }
}
