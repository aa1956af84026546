namespace Keyfall.Platform;

/// <summary>
/// One pool of instances per template path, for the whole run. Instances are named after the
/// path, kept inactive while free and activated when taken.
/// </summary>
public static class Pools
{
    internal sealed class Pool(string path, bool growOneAtATime)
    {
        public readonly string path = path;
        public readonly bool growOneAtATime = growOneAtATime;
        public readonly Stack<GameObject> free = new();
        public int made;
    }

    internal sealed class State
    {
        public readonly Dictionary<string, Pool> pools = new();
        public readonly Dictionary<GameObject, Pool> owners = new();
        public GameObject? root;

        public GameObject Root => root is { IsDestroyed: false } ? root : root = new GameObject("Pools") { dontDestroyOnLoad = true };
    }

    static State Run => Engine.Current.pools;

    /// <summary>
    /// Makes a pool of at least one instance of the template at path; nothing when it exists.
    /// Growing one at a time, a pool makes one more instance whenever fewer than two are free.
    /// </summary>
    public static void Init(string path, int initialCount, bool growOneAtATime = true) => Init(Run, path, initialCount, growOneAtATime);

    static Pool Init(State run, string path, int initialCount, bool growOneAtATime)
    {
        if (run.pools.TryGetValue(path, out var existing)) return existing;
        var pool = new Pool(path, growOneAtATime);
        run.pools[path] = pool;
        for (int i = 0; i < Math.Max(1, initialCount); i++) pool.free.Push(Make(run, pool));
        return pool;
    }

    public static bool Exists(string path) => Run.pools.ContainsKey(path);

    public static int FreeCount(string path) => Run.pools.TryGetValue(path, out var p) ? p.free.Count : 0;
    public static int MadeCount(string path) => Run.pools.TryGetValue(path, out var p) ? p.made : 0;

    /// <summary>Takes a free instance (making a pool of one when there is none), marks it in use and activates it.</summary>
    public static GameObject Get(string path)
    {
        var run = Run;
        if (!run.pools.TryGetValue(path, out var pool)) pool = Init(run, path, 1, growOneAtATime: true);
        if (pool.free.Count < 2 && pool.growOneAtATime || pool.free.Count == 0)
            pool.free.Push(Make(run, pool));
        var instance = pool.free.Pop();
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Deactivates the instance and puts it back into its pool.</summary>
    public static void Return(GameObject instance)
    {
        var run = Run;
        if (!run.owners.TryGetValue(instance, out var pool) || instance.IsDestroyed) return;
        instance.SetActive(false);
        instance.transform.SetParent(run.Root.transform);
        if (!pool.free.Contains(instance)) pool.free.Push(instance);
    }

    static GameObject Make(State run, Pool pool)
    {
        var instance = Templates.Create(pool.path)
            ?? throw new InvalidOperationException($"No template at \"{pool.path}\".");
        instance.SetActive(false);
        instance.transform.SetParent(run.Root.transform);
        run.owners[instance] = pool;
        pool.made++;
        return instance;
    }
}
