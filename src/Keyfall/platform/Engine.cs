namespace Keyfall.Platform;

/// <summary>
/// One run of the game: the frame loop and everything a run keeps (the scene, time, input, tweens,
/// timed tasks, pools, resources, settings, the log, the game's own per-run values). A host makes
/// one and starts it with a backend, then calls <see cref="Step"/> once a frame: input, interface
/// widgets, pointer notices, components, timed tasks, tweens, destruction, triggers, drawing.
/// The static names the game reads (<see cref="Time"/>, <see cref="Input"/>, …) pass through to
/// the current engine, so starting afresh is making a new one, and hosts can run side by side.
/// </summary>
public sealed class Engine
{
    // Flows into tasks and threads started from the host's thread, so a worker sees its run.
    static readonly AsyncLocal<Engine?> current = new();

    internal readonly List<GameObject> objects = new();
    internal readonly List<Component> components = new();
    readonly List<object> toDestroy = new();
    readonly List<Camera> drawCameras = new();
    readonly List<Renderer> drawList = new();
    bool anyDestroyed;
    DataFolderLock? dataFolderLock;

    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<BoxCollider2D> colliders = new();
    internal readonly Time.State time = new();
    internal readonly Input.State input = new();
    internal readonly PointerNotices.State pointerNotices = new();
    internal readonly UI.UiInput.State uiInput = new();
    internal readonly UI.KeyboardNavigation.State navigation = new();
    internal readonly UI.Canvas.State canvases = new();
    internal readonly UI.Style.State style = new();
    internal readonly Tweens.State tweens = new();
    internal readonly Scheduler.State scheduler = new();
    internal readonly Pools.State pools = new();
    internal readonly Dictionary<string, Func<GameObject>> templates = new();
    internal readonly Resources.State resources = new();
    internal readonly PlayerPrefs.State prefs = new();
    internal readonly Application.State application = new();
    internal readonly Log.State log = new();
    internal Rect playArea = new(0, 0, 1080, 1920);
    internal Random random = new();
    /// <summary>Seam for tests: runs after a whole file's temporary copy is complete and before its rename.</summary>
    internal Action<string>? beforeRename;
    internal readonly BackgroundWrites writes = new();
    /// <summary>Whether a frame is being stepped: files it saves are written by <see cref="writes"/>' worker.</summary>
    internal bool InFrame { get; private set; }
    readonly Dictionary<object, object> runLocals = new();

    /// <summary>A new engine, current from now on on this thread and the tasks it starts.</summary>
    public Engine() => MakeCurrent();

    /// <summary>The engine of the run this code belongs to.</summary>
    public static Engine Current => current.Value ?? throw new InvalidOperationException("No engine is running here: a host makes one first.");

    /// <summary>The current engine, or none outside any run (the command-line tools).</summary>
    internal static Engine? CurrentOrNone => current.Value;

    public void MakeCurrent() => current.Value = this;

    public Backend? Backend { get; private set; }

    /// <summary>Raised when the first screen has finished loading, and after every later screen load.</summary>
    public event Action? SceneLoaded;

    /// <summary>Draws on top of the world, after every camera (the interface canvas).</summary>
    public event Action<IRenderer>? DrawOverlay;

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Begins the run: the data directory (locked for this copy of the game, before anything is
    /// written there), the log file, the clock and the random seed.
    /// </summary>
    public void Start(Backend backend, string dataPath, int? seed = null)
    {
        string fullPath = Path.GetFullPath(dataPath);
        dataFolderLock = DataFolderLock.TryAcquire(fullPath) ?? throw new DataFolderInUseException(fullPath);
        Backend = backend;
        application.persistentDataPath = fullPath;
        log.OpenFile(fullPath);
        time.startRealTime = backend.Window.RealTime;
        if (seed is int s) random = new Random(s);
        Screen.Fit(this, backend.Window.Width, backend.Window.Height);
        Log.Info($"{Application.productName} {Application.version} started; data in {fullPath}");
    }

    public void Step(float dt)
    {
        var backend = Backend ?? throw new InvalidOperationException("The engine has not been started.");
        InFrame = true;
        try
        {
            StepFrame(backend, dt);
        }
        finally
        {
            InFrame = false;
        }
    }

    void StepFrame(Backend backend, float dt)
    {
        backend.Window.BeginFrame();
        Screen.Fit(this, backend.Window.Width, backend.Window.Height);
        Time.Advance(time, dt);
        Input.Poll(this, backend.Input);
        UI.UiInput.Step(this);
        PointerNotices.Step(this);
        RunComponents();
        Scheduler.Step(scheduler);
        Tweens.Step(tweens, time.deltaTime, time.unscaledDeltaTime);
        DestroyPending();
        Physics2D.StepTriggers(colliders);
        Draw(backend.Renderer);
        // Before the frame is shown, so the write counts in the frame's own time and not the next one's.
        PlayerPrefs.SaveIfChanged(this);
        backend.Window.EndFrame();
    }

    void RunComponents()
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

    void Draw(IRenderer renderer)
    {
        renderer.Clear(Color.black);
        drawCameras.Clear();
        drawCameras.AddRange(cameras);
        StableSort(drawCameras, CameraOrder.Instance);
        foreach (var camera in drawCameras)
        {
            Rect viewport = camera.pixelRect;
            var topLeft = Screen.ScreenToWindow(playArea, new System.Numerics.Vector2(viewport.x, viewport.yMax));
            var windowRect = new Rect(topLeft.X, topLeft.Y, viewport.width, viewport.height);
            renderer.PushClip(windowRect);
            if (camera.backgroundColor is Color background) renderer.DrawRoundedRect(windowRect, 0, background);
            drawList.Clear();
            foreach (var r in renderers)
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

    public void NotifySceneLoaded() => SceneLoaded?.Invoke();

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool pause)
    {
        // The window host calls this every frame: the notices, and the closure they capture, only come with a change.
        if (application.isPaused != pause) ChangePause(pause);
    }

    void ChangePause(bool pause)
    {
        application.isPaused = pause;
        Log.Info(pause ? "Application paused" : "Application resumed");
        ForEachLiveComponent(c => c.OnApplicationPause(pause));
        if (pause) PlayerPrefs.Save(this);
    }

    /// <summary>Orderly quit: quit notices, then every object destroyed, settings saved, log closed.</summary>
    public void Quit()
    {
        if (application.isQuitting) return;
        application.isQuitting = true;
        Log.Info("Application quitting");
        ForEachLiveComponent(c => c.OnApplicationQuit());
        for (int i = objects.Count - 1; i >= 0; i--)
            if (objects[i].transform.parent == null) DestroyImmediate(objects[i]);
        PlayerPrefs.Save(this);
        Abandon();
    }

    /// <summary>Ends the run as a process that dies does: nothing is told or saved; the log closes and the data folder is free.</summary>
    public void Abandon()
    {
        writes.Wait();
        log.CloseFile();
        dataFolderLock?.Dispose();
        dataFolderLock = null;
    }

    void ForEachLiveComponent(Action<Component> action)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i].isActiveAndEnabled) action(components[i]);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    internal void DestroyLater(object target) => toDestroy.Add(target);

    void DestroyPending()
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

    public void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyImmediate(go.transform.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyImmediate(go.components[i]);
        go.destroyed = true;
        go.transform.SetParent(null);
        anyDestroyed = true;
    }

    public void DestroyImmediate(Component c)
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

    /// <summary>This run's value of a <see cref="RunLocal{T}"/>, made on first use.</summary>
    internal RunLocal<T>.Box ValueOf<T>(RunLocal<T> local)
    {
        // Worker threads of the run may ask too.
        lock (runLocals)
        {
            if (!runLocals.TryGetValue(local, out var box))
            {
                box = local.NewBox();
                runLocals[local] = box;
            }
            return (RunLocal<T>.Box)box;
        }
    }
}
