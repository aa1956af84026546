/*
 * Holds a node of the scene tree and works out whether it is active from its own switch and its
 * ancestors'. Creating one registers it with the current engine, whose frame loop runs the
 * components that AddComponent puts in both the object's list and the engine's. SetActive pushes
 * changes down the tree, while the component searches walk it on demand. Destruction is carried
 * out by the engine, which sets the destroyed flag read here.
 */
namespace Keyfall.Platform;

/// <summary>A scene object: a name, a layer, a tag, a transform and its components.</summary>
public sealed class GameObject
{
    public string name;
    public int layer;
    public string tag = "Untagged";
    public readonly Transform transform;

    internal readonly List<Component> components = new();
    /// <summary>The run this object belongs to.</summary>
    internal readonly Engine engine;
    bool selfActive = true;
    /// <summary>
    /// Cached combination of selfActive and the ancestors' state: a child left on under a
    /// switched-off parent has selfActive true and this false.
    /// </summary>
    bool activeInTree = true;
    internal bool destroyed;

    /// <summary>Kept when the screen that made it goes away (managers).</summary>
    public bool dontDestroyOnLoad;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        // Throws when no engine is current, so a host must make one first.
        engine = Engine.Current;
        engine.objects.Add(this);
        if (parent != null) transform.SetParent(parent);
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => activeInTree && !destroyed;
    public bool IsDestroyed => destroyed;

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        selfActive = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool now = selfActive && (parent == null || parent.gameObject.activeInTree);
        // An unchanged result ends the walk, since descendants depend on this object only through
        // activeInTree.
        if (now == activeInTree) return;
        activeInTree = now;
        for (int i = 0; i < components.Count; i++) components[i].RefreshEnabled();
        for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T { gameObject = this };
        components.Add(component);
        engine.components.Add(component);
        // Comes last, so the component has its gameObject and is in both lists when RefreshEnabled
        // runs.
        component.RefreshEnabled();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // A component stays listed while its OnDestroy runs; the destroyed check keeps it from
        // being found then.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in transform.children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(result, includeInactive);
    }

    public override string ToString() => name;
}
