using System.Numerics;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Screens;

/// <summary>
/// The stack of screens and popups, the menu bar, the loading overlay and toasts. Every screen,
/// popup and menu is registered under a name and opened by it, with a data object; its controller
/// is made at the first opening and reused. Screens form a stack: opening one covers the current
/// screen (or, when it is already in the stack, returns to it), closing the top one uncovers the
/// one below. Popups open over the current screen; opening a screen closes them. The back key goes
/// to the topmost controller.
/// </summary>
public class ScreenManager : Component, IScreenRegistry
{
    public const string HOME = "Home";
    public const int SCREEN_ORDER = 10, MENU_ORDER = 100, POPUP_ORDER = 200, LOADING_ORDER = 900, TOAST_ORDER = 950;
    public const float OPEN_TIME = 0.22f, CLOSE_TIME = 0.16f;
    const float POPUP_START_SCALE = 0.88f, POPUP_END_SCALE = 0.94f;

    sealed class Entry(ScreenKind kind, Func<GameObject, Controller> make, Func<string, object?>? readData)
    {
        public readonly ScreenKind kind = kind;
        public readonly Func<GameObject, Controller> make = make;
        public readonly Func<string, object?>? readData = readData;
        public Controller? controller;
    }

    readonly Dictionary<string, Entry> entries = new();
    readonly List<string> names = new();
    readonly List<Controller> screens = new();
    readonly List<Controller> popups = new();
    Controller? menu;
    readonly List<GameObject> focusRoots = new();
    LoadingOverlay loading = null!;
    Toast toast = null!;
    bool firstSceneSeen;

    static readonly RunLocal<ScreenManager?> instance = new();

    public static ScreenManager? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    /// <summary>Every registered name, in the order registered.</summary>
    public IReadOnlyList<string> Names => names;
    public IReadOnlyList<Controller> Screens => screens;
    public IReadOnlyList<Controller> Popups => popups;
    public Controller? TopScreen => screens.Count > 0 ? screens[^1] : null;
    public Controller? TopPopup => popups.Count > 0 ? popups[^1] : null;
    /// <summary>The controller the back key goes to: the top popup, else the top screen.</summary>
    public Controller? Top => TopPopup ?? TopScreen;
    /// <summary>The menu last loaded, shown or not.</summary>
    public Controller? Menu => menu;
    public LoadingOverlay Loading => loading;
    public bool IsLoading => loading.IsShowing;
    /// <summary>The toast on screen, or none.</summary>
    public string? ToastMessage => toast.message;

    protected internal override void Awake()
    {
        Instance = this;
        gameObject.dontDestroyOnLoad = true;
        loading = LoadingOverlay.Create(transform, LOADING_ORDER);
        toast = Toast.Create(transform, TOAST_ORDER);
        gameObject.engine.SceneLoaded += SceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        gameObject.engine.SceneLoaded -= SceneLoaded;
        if (Instance == this) Instance = null;
    }

    void SceneLoaded()
    {
        if (firstSceneSeen) return;
        firstSceneSeen = true;
        OnFirstSceneLoaded();
    }

    /// <summary>The first-scene hook: runs once, when the first screen has loaded.</summary>
    protected virtual void OnFirstSceneLoaded() => Log.Info($"First screen loaded: {TopScreen?.screenName ?? "none"}");

    /// <summary>Registers a controller under a name; readData turns the text of --open-data into its data object.</summary>
    public void Register<T>(string name, ScreenKind kind, Func<string, object?>? readData = null) where T : Controller, new()
    {
        if (!entries.ContainsKey(name)) names.Add(name);
        entries[name] = new Entry(kind, go => go.AddComponent<T>(), readData);
    }

    /// <summary>The controller made for a name, or none before its first opening.</summary>
    public Controller? Find(string name) =>
        entries.TryGetValue(name, out var entry) && entry.controller is { IsDestroyed: false } c ? c : null;

    /// <summary>
    /// Opens a screen, popup or menu by its name, as the game would, with data read from JSON text.
    /// False for an unknown name; a FormatException when the data cannot be read.
    /// </summary>
    public bool OpenByName(string name, string? json = null)
    {
        if (!entries.TryGetValue(name, out var entry)) return false;
        object? data = null;
        if (json != null)
        {
            if (entry.readData == null || entry.kind == ScreenKind.Menu) throw new FormatException($"\"{name}\" takes no data.");
            try
            {
                data = entry.readData(json);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
            {
                throw new FormatException($"The data for \"{name}\" cannot be read: {e.Message}", e);
            }
        }
        switch (entry.kind)
        {
            case ScreenKind.Screen: OpenScreen(name, data); break;
            case ScreenKind.Popup: OpenPopup(name, data); break;
            default: LoadMenu(name); break;
        }
        return true;
    }

    /// <summary>Raised with its name whenever a screen or popup opens.</summary>
    public event Action<string>? Opened;

    /// <summary>Opens a screen over the current one (or returns to it when it is in the stack); popups close.</summary>
    public void OpenScreen(string name, object? data = null, Action? onShown = null)
    {
        var c = Obtain(name, ScreenKind.Screen);
        if (c == null) return;
        CloseAllPopups();
        int at = screens.IndexOf(c);
        if (at >= 0)
        {
            while (screens.Count > at + 1) Hide(screens[^1], remove: true);
        }
        else
        {
            if (TopScreen is { } covered) Hide(covered, remove: false);
            screens.Add(c);
        }
        Reveal(c, SCREEN_ORDER + screens.Count - 1);
        KeyboardNavigation.Forget(c);
        c.OnSet(data);
        c.OnShow();
        onShown?.Invoke();
        Opened?.Invoke(name);
        gameObject.engine.NotifySceneLoaded();
    }

    /// <summary>Opens a popup on top; one already open moves to the top and is set again.</summary>
    public void OpenPopup(string name, object? data = null)
    {
        var c = Obtain(name, ScreenKind.Popup);
        if (c == null) return;
        popups.Remove(c);
        popups.Add(c);
        for (int i = 0; i < popups.Count; i++) popups[i].canvas.sortingOrder = POPUP_ORDER + i;
        Reveal(c, POPUP_ORDER + popups.Count - 1);
        KeyboardNavigation.Forget(c);
        c.OnSet(data);
        c.group.alpha = 0;
        c.content.transform.localScale = new Vector3(POPUP_START_SCALE, POPUP_START_SCALE, 1);
        Tweens.Fade(c.group, 1, OPEN_TIME).SetRealTime();
        Tweens.Scale(c.content.transform, Vector3.One, OPEN_TIME).SetEase(Ease.OutBack).SetRealTime();
        c.OnShow();
        Opened?.Invoke(name);
    }

    /// <summary>Loads the menu bar by name and shows it; a different menu shown before is hidden.</summary>
    public void LoadMenu(string name)
    {
        var c = Obtain(name, ScreenKind.Menu);
        if (c == null) return;
        if (menu != null && menu != c) HideMenu();
        menu = c;
        Reveal(c, MENU_ORDER);
        c.OnSet(null);
        c.OnShow();
    }

    public void ShowMenu()
    {
        if (menu == null || menu.IsOpen) return;
        Reveal(menu, MENU_ORDER);
        menu.OnShow();
    }

    public void HideMenu()
    {
        if (menu == null || !menu.IsOpen) return;
        menu.IsOpen = false;
        menu.OnHide();
        menu.gameObject.SetActive(false);
    }

    /// <summary>Closes the top popup, else the top screen (uncovering the one below), with a short animation.</summary>
    public void Close()
    {
        if (popups.Count > 0)
        {
            ClosePopup(popups[^1]);
            return;
        }
        if (screens.Count < 2)
        {
            Log.Info("Close: the first screen stays open.");
            return;
        }
        var top = screens[^1];
        screens.RemoveAt(screens.Count - 1);
        top.IsOpen = false;
        top.group.blocksRaycasts = false;
        top.OnHide();
        Tweens.Fade(top.group, 0, CLOSE_TIME).SetRealTime().OnComplete(() => AfterClose(top));
        var below = screens[^1];
        Reveal(below, SCREEN_ORDER + screens.Count - 1);
        below.OnShow();
        gameObject.engine.NotifySceneLoaded();
    }

    /// <summary>Back to the home screen alone: every popup and every other screen closes.</summary>
    public void GoHome()
    {
        if (!entries.ContainsKey(HOME))
        {
            Log.Error($"GoHome: no screen is registered as \"{HOME}\".");
            return;
        }
        CloseAllPopups();
        for (int i = screens.Count - 1; i >= 0; i--)
            if (screens[i].screenName != HOME) Hide(screens[i], remove: true);
        OpenScreen(HOME);
    }

    /// <summary>Shows the loading overlay: it blocks at once and appears after delay; a time-out above 0 hides it and runs callback.</summary>
    public void ShowLoading(float backgroundAlpha = 0.5f, float timeout = 0f, Action? callback = null, float delay = 0f) =>
        loading.Show(backgroundAlpha, timeout, callback, delay);

    /// <summary>Hides the loading overlay: fading out, or at once when forced.</summary>
    public void HideLoading(bool force = false) => loading.Hide(force);

    public void ShowToast(string message) => toast.Show(message);

    /// <summary>
    /// The back key (Escape, or a gamepad's east button where the gamepad does not play) goes to the
    /// topmost controller; the other keys move the focus through its controls (with the menu bar
    /// under a screen), or leave it alone while a loading overlay or an ad is up.
    /// </summary>
    protected internal override void Update()
    {
        var top = Top;
        var keys = top == null || Canvas.BackKeyBlocked ? NavigationKeys.None : top.Navigation;
        bool back = Input.GetKeyDown(KeyCode.Escape) || (keys == NavigationKeys.All && Input.GetButtonDown(GamepadButton.East));
        bool backUsed = back && top != null && !UiInput.BackKeyUsed && !Canvas.BackKeyBlocked;
        if (backUsed) top!.OnKeyBack();
        focusRoots.Clear();
        if (top != null) focusRoots.Add(top.gameObject);
        if (top != null && top == TopScreen && menu is { IsOpen: true }) focusRoots.Add(menu.gameObject);
        if (keys == NavigationKeys.None) top = null;
        KeyboardNavigation.Step(top, focusRoots, top?.Primary, keys, readKeys: !backUsed && !UiInput.KeysUsed);
    }

    Controller? Obtain(string name, ScreenKind kind)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            Log.Error($"No screen, popup or menu is registered as \"{name}\".");
            return null;
        }
        if (entry.kind != kind)
        {
            Log.Error($"\"{name}\" is a {entry.kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.");
            return null;
        }
        if (entry.controller == null || entry.controller.IsDestroyed) entry.controller = Build(name, entry);
        return entry.controller;
    }

    /// <summary>The controller's root, inactive: a canvas with a fading group, and for popups a dimmed background that takes every press.</summary>
    Controller Build(string name, Entry entry)
    {
        var root = new GameObject(name, transform);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        if (entry.kind == ScreenKind.Popup) Image.Create(root.transform, "Dim", Style.Dim).rectTransform.Stretch();
        var content = RectTransform.Create(root.transform, "Content").Stretch();
        var c = entry.make(root);
        c.screenName = name;
        c.kind = entry.kind;
        c.canvas = canvas;
        c.group = group;
        c.content = content;
        return c;
    }

    /// <summary>Makes a controller active and open: the first time, its Awake builds its widgets.</summary>
    static void Reveal(Controller c, int order)
    {
        Tweens.Kill(c.group);
        Tweens.Kill(c.content.transform);
        c.canvas.sortingOrder = order;
        c.group.alpha = 1;
        c.group.blocksRaycasts = true;
        c.content.transform.localScale = Vector3.One;
        c.IsOpen = true;
        c.gameObject.SetActive(true);
    }

    void Hide(Controller c, bool remove)
    {
        if (remove) screens.Remove(c);
        popups.Remove(c);
        Tweens.Kill(c.group);
        Tweens.Kill(c.content.transform);
        c.IsOpen = false;
        c.OnHide();
        AfterClose(c);
    }

    void ClosePopup(Controller c)
    {
        popups.Remove(c);
        c.IsOpen = false;
        c.group.blocksRaycasts = false;
        c.OnHide();
        Tweens.Fade(c.group, 0, CLOSE_TIME).SetRealTime().OnComplete(() => AfterClose(c));
        Tweens.Scale(c.content.transform, new Vector3(POPUP_END_SCALE, POPUP_END_SCALE, 1), CLOSE_TIME).SetRealTime();
    }

    void CloseAllPopups()
    {
        for (int i = popups.Count - 1; i >= 0; i--) Hide(popups[i], remove: false);
    }

    /// <summary>After the closing animation: inactive, or destroyed when not kept for reuse.</summary>
    void AfterClose(Controller c)
    {
        if (c.IsOpen || c.IsDestroyed) return;
        c.gameObject.SetActive(false);
        if (c.reuse) return;
        if (entries.TryGetValue(c.screenName, out var entry) && entry.controller == c) entry.controller = null;
        Destroy(c.gameObject);
    }
}
