namespace Keyfall.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls, in this order over its life:
/// Awake (when created on an active object, else at its first activation), OnEnable,
/// Start (before its first Update), Update and LateUpdate every frame while active and enabled,
/// OnDisable, and OnDestroy.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    bool enabledSelf = true;
    internal bool awoken, started, enabledCalled, destroyed;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (gameObject.activeInHierarchy) RefreshEnabled();
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObject.activeInHierarchy;

    /// <summary>True once destroyed: a destroyed component counts as none.</summary>
    public bool IsDestroyed => destroyed;

    internal void RefreshEnabled()
    {
        bool shouldBeEnabled = isActiveAndEnabled;
        if (shouldBeEnabled && !awoken)
        {
            awoken = true;
            Awake();
            if (destroyed || !isActiveAndEnabled) return;
        }
        if (shouldBeEnabled && !enabledCalled)
        {
            enabledCalled = true;
            OnEnable();
        }
        else if (!shouldBeEnabled && enabledCalled)
        {
            enabledCalled = false;
            OnDisable();
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Every frame while the primary pointer is over this object's collider.</summary>
    protected internal virtual void OnPointerOver() { }
    /// <summary>Once, when the primary pointer stops being over this object's collider.</summary>
    protected internal virtual void OnPointerExit() { }
    /// <summary>When a press of the primary pointer that began on this object's collider ends.</summary>
    protected internal virtual void OnPointerUp() { }

    protected internal virtual void OnTriggerEnter2D(BoxCollider2D other) { }
    protected internal virtual void OnTriggerExit2D(BoxCollider2D other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public static void Destroy(Component component) => component.gameObject.engine.DestroyLater(component);
    public static void Destroy(GameObject gameObject) => gameObject.engine.DestroyLater(gameObject);
}
