namespace Keyfall.Platform;

/// <summary>
/// The frame loop and the scene: every live object and component. A host starts it with a
/// backend and calls <see cref="Step"/> once a frame: input, interface widgets, pointer notices,
/// components, timed tasks, tweens, destruction, triggers, drawing.
/// </summary>
public static class Engine
{
    static readonly List<GameObject> objects = new();
    static readonly List<Component> components = new();
    static readonly List<object> toDestroy = new();
    static readonly List<Camera> drawCameras = new();
    static readonly List<Renderer> drawList = new();
    static readonly List<Action> resetActions = new();
    static bool anyDestroyed;
    static DataFolderLock? dataFolderLock;

    public static Backend? Backend { get; private set; }

    /// <summary>Raised when the first screen has finished loading, and after every later screen load.</summary>
    public static event Action? SceneLoaded;

    /// <summary>Draws on top of the world, after every camera (the interface canvas).</summary>
    public static event Action<IRenderer>? DrawOverlay;

    public static IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Begins a run: the data directory (locked for this copy of the game, before anything is
    /// written there), the log file, a fresh clock and the random seed.
    /// </summary>
    public static void Start(Backend backend, string dataPath, int? seed = null)
    {
        string fullPath = Path.GetFullPath(dataPath);
        dataFolderLock = DataFolderLock.TryAcquire(fullPath) ?? throw new DataFolderInUseException(fullPath);
        Backend = backend;
        Application.persistentDataPath = fullPath;
        Log.OpenFile(Application.persistentDataPath);
        Time.Reset();
        if (seed is int s) Rng.Seed(s);
        Screen.Fit(backend.Window.Width, backend.Window.Height);
        Log.Info($"{Application.productName} {Application.version} started; data in {Application.persistentDataPath}");
    }

    /// <summary>Registers a hook that clears static state when a test starts a fresh engine.</summary>
    public static void OnReset(Action reset) => resetActions.Add(reset);

    public static void Step(float dt)
    {
        var backend = Backend ?? throw new InvalidOperationException("The engine has not been started.");
        backend.Window.BeginFrame();
        Screen.Fit(backend.Window.Width, backend.Window.Height);
        Time.Advance(dt);
        Input.Poll(backend.Input);
        UI.UiInput.Step();
        PointerNotices.Step();
        RunComponents();
        Scheduler.Step();
        Tweens.Step(Time.deltaTime, Time.unscaledDeltaTime);
        DestroyPending();
        Physics2D.StepTriggers();
        Draw(backend.Renderer);
        backend.Window.EndFrame();
        PlayerPrefs.SaveIfChanged();
    }

    static void RunComponents()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.started && c.isActiveAndEnabled)
            {
                c.started = true;
                c.Start();
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.started && c.isActiveAndEnabled) c.Update();
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.started && c.isActiveAndEnabled) c.LateUpdate();
        }
    }

    static void Draw(IRenderer renderer)
    {
        renderer.Clear(Color.black);
        drawCameras.Clear();
        drawCameras.AddRange(Camera.all);
        StableSort(drawCameras, CameraOrder.Instance);
        foreach (var camera in drawCameras)
        {
            Rect viewport = camera.pixelRect;
            var topLeft = Screen.ScreenToWindow(new System.Numerics.Vector2(viewport.x, viewport.yMax));
            var windowRect = new Rect(topLeft.X, topLeft.Y, viewport.width, viewport.height);
            renderer.PushClip(windowRect);
            if (camera.backgroundColor is Color background) renderer.DrawRoundedRect(windowRect, 0, background);
            drawList.Clear();
            foreach (var r in Renderer.all)
                if (camera.Sees(r.gameObject.layer)) drawList.Add(r);
            StableSort(drawList, RenderOrder.Instance);
            foreach (var r in drawList) r.Draw(renderer, camera);
            renderer.PopClip();
        }
        DrawOverlay?.Invoke(renderer);
    }

    /// <summary>
    /// Insertion sort: stable, so equal keys keep their order from frame to frame (no flicker),
    /// and free of the allocation List.Sort makes for a comparer.
    /// </summary>
    static void StableSort<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();
        public int Compare(Camera? a, Camera? b) => a!.depth.CompareTo(b!.depth);
    }

    sealed class RenderOrder : IComparer<Renderer>
    {
        public static readonly RenderOrder Instance = new();
        public int Compare(Renderer? a, Renderer? b)
        {
            int order = a!.sortingOrder.CompareTo(b!.sortingOrder);
            return order != 0 ? order : b!.transform.position.Z.CompareTo(a.transform.position.Z);
        }
    }

    public static void NotifySceneLoaded() => SceneLoaded?.Invoke();

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public static void Pause(bool pause)
    {
        if (Application.isPaused == pause) return;
        Application.isPaused = pause;
        Log.Info(pause ? "Application paused" : "Application resumed");
        ForEachLiveComponent(c => c.OnApplicationPause(pause));
        if (pause) PlayerPrefs.Save();
    }

    /// <summary>Orderly quit: quit notices, then every object destroyed, settings saved, log closed.</summary>
    public static void Quit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        Log.Info("Application quitting");
        ForEachLiveComponent(c => c.OnApplicationQuit());
        for (int i = objects.Count - 1; i >= 0; i--)
            if (objects[i].transform.parent == null) DestroyImmediate(objects[i]);
        PlayerPrefs.Save();
        Log.CloseFile();
        ReleaseDataFolder();
    }

    static void ReleaseDataFolder()
    {
        dataFolderLock?.Dispose();
        dataFolderLock = null;
    }

    static void ForEachLiveComponent(Action<Component> action)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i].isActiveAndEnabled) action(components[i]);
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    internal static void Register(GameObject go) => objects.Add(go);
    internal static void Register(Component c) => components.Add(c);

    internal static void DestroyLater(object target) => toDestroy.Add(target);

    static void DestroyPending()
    {
        for (int i = 0; i < toDestroy.Count; i++)
        {
            if (toDestroy[i] is GameObject go) DestroyImmediate(go);
            else if (toDestroy[i] is Component c) DestroyImmediate(c);
        }
        toDestroy.Clear();
        if (!anyDestroyed) return;
        anyDestroyed = false;
        objects.RemoveAll(o => o.destroyed);
        components.RemoveAll(c => c.destroyed);
    }

    public static void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyImmediate(go.transform.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyImmediate(go.components[i]);
        go.destroyed = true;
        go.transform.SetParent(null);
        anyDestroyed = true;
    }

    public static void DestroyImmediate(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            c.OnDisable();
        }
        c.destroyed = true;
        anyDestroyed = true;
        if (c.awoken) c.OnDestroy();
        c.gameObject.components.Remove(c);
    }

    /// <summary>Forgets the whole scene and every static of the engine, for a fresh start in the same process.</summary>
    public static void Reset()
    {
        objects.Clear();
        components.Clear();
        toDestroy.Clear();
        Camera.all.Clear();
        Renderer.all.Clear();
        BoxCollider2D.all.Clear();
        Tweens.Reset();
        Scheduler.Reset();
        Pools.Reset();
        Templates.Reset();
        Resources.Reset();
        PlayerPrefs.Reset();
        PointerNotices.Reset();
        Input.Reset();
        Time.Reset();
        SceneLoaded = null;
        DrawOverlay = null;
        Application.isQuitting = false;
        Application.isPaused = false;
        Application.systemLanguage = Application.DetectSystemLanguage();
        foreach (var reset in resetActions) reset();
        ReleaseDataFolder();
        Backend = null;
    }
}
