/*
 * Exercises ScreenManager on a HeadlessHost: stacked screens, popups, the menu bar, the loading
 * overlay, toasts and opening by name. Each test creates the host, then calls MakeManager, which
 * registers several Probe controllers under names and kinds. The probes write their hook calls
 * into one shared static list, so a test can compare the order of hooks across controllers. A
 * closed controller is checked for being inactive or destroyed after the host has been stepped by
 * half a second.
 */
using System.Numerics;
using System.Text.Json;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.platform.screens;

public class ScreenManagerTests
{
    /// <summary>Records its hooks; its widget is a button over the middle of the screen.</summary>
    class Probe : Controller
    {
        /// <summary>
        /// Static, so one list holds the hooks of all probes in the order they ran. It outlives a
        /// test, which is why MakeManager clears it; xUnit runs the tests of one class one after
        /// another, so they do not mix their entries.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// The built count rises in Awake, so it stays at 1 as long as the same instance is reused.
        /// </summary>
        public int built, clicks;
        public object? lastData;
        public Button button = null!;

        protected internal override void Awake()
        {
            built++;
            button = Button.Create(content.transform, "Button", screenName, Palette.Button);
            // Around the middle of a 1080 × 1920 screen this covers x 340..740 and y 860..1060: a
            // tap at Middle hits it, a tap 600 units higher does not.
            button.rectTransform.sizeDelta = new Vector2(400, 200);
            button.onClick += () => clicks++;
        }

        public override void OnSet(object? data)
        {
            lastData = data;
            Calls.Add(screenName + ".OnSet");
        }

        public override void OnShow() => Calls.Add(screenName + ".OnShow");
        public override void OnHide() => Calls.Add(screenName + ".OnHide");
    }

    /// <summary>
    /// The hooks are logged under screenName and not under the type, so one type registered under
    /// two names can still be told apart.
    /// </summary>
    class ScreenA : Probe { }
    class ScreenB : Probe { }
    class PopupA : Probe { }
    class PopupB : Probe { }
    class Bar : Probe { }

    class Stubborn : Probe
    {
        public int backs;
        /// <summary>
        /// Does not call the base method, so Escape is counted here and the popup stays open.
        /// </summary>
        public override void OnKeyBack() => backs++;
    }

    static ScreenManager MakeManager()
    {
        Probe.Calls.Clear();
        var manager = new GameObject("Screens").AddComponent<ScreenManager>();
        manager.Register<ScreenA>("A", ScreenKind.Screen);
        manager.Register<ScreenB>("B", ScreenKind.Screen);
        // The only registration with a reader: the text "42" arrives in OnSet as the int 42.
        // PopupB has none, and opening it by name with data throws.
        manager.Register<PopupA>("PopupA", ScreenKind.Popup, json => JsonSerializer.Deserialize<int>(json));
        manager.Register<PopupB>("PopupB", ScreenKind.Popup);
        manager.Register<Bar>("Bar", ScreenKind.Menu);
        manager.Register<Stubborn>("Stubborn", ScreenKind.Popup);
        return manager;
    }

    static readonly Vector2 Middle = new(540, 960);

    /// <summary>
    /// Closing leaves the popup inactive but still to be found, so the second opening gets the same
    /// instance: Awake ran once, OnSet and OnShow once per opening.
    /// </summary>
    [Fact]
    public void AReusedControllerIsBuiltOnceAndSetAtEveryOpening()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        manager.OpenPopup("PopupA", 1);
        var popup = (Probe)manager.Find("PopupA")!;
        manager.Close();
        host.StepSeconds(0.5f);
        Assert.False(popup.gameObject.activeSelf);

        manager.OpenPopup("PopupA", 2);
        Assert.Same(popup, manager.Find("PopupA"));
        Assert.Equal(1, popup.built);
        Assert.Equal(2, popup.lastData);
        // A has no OnHide and no second OnShow here: a popup coming and going over a screen does
        // not run the screen's hooks.
        Assert.Equal(["A.OnSet", "A.OnShow", "PopupA.OnSet", "PopupA.OnShow", "PopupA.OnHide", "PopupA.OnSet", "PopupA.OnShow"], Probe.Calls);
    }

    [Fact]
    public void EscapeClosesTheTopmostPopupThenTheNextButNeverTheFirstScreen()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        manager.OpenPopup("PopupA");
        manager.OpenPopup("PopupB");
        host.StepSeconds(0.5f);

        host.PressKey(KeyCode.Escape);
        // Top has changed right after the key press, while the closed popup is checked for being
        // inactive only half a second later.
        Assert.Equal("PopupA", manager.Top!.screenName);
        host.StepSeconds(0.5f);
        Assert.False(manager.Find("PopupB")!.gameObject.activeSelf);
        Assert.True(manager.Find("PopupA")!.gameObject.activeSelf);

        host.PressKey(KeyCode.Escape);
        // The first of these two presses closes PopupA; the second finds only screen A, which must
        // stay.
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(0.5f);
        Assert.Empty(manager.Popups);
        Assert.Equal("A", manager.Top!.screenName);
        Assert.True(manager.Find("A")!.gameObject.activeSelf);

        manager.OpenPopup("Stubborn");
        host.PressKey(KeyCode.Escape);
        Assert.Equal(1, ((Stubborn)manager.Find("Stubborn")!).backs);
        Assert.Equal("Stubborn", manager.Top!.screenName);
    }

    [Fact]
    public void WidgetsUnderAnOpenPopupGetNoPresses()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        var screen = (Probe)manager.Find("A")!;
        host.Tap(Middle);
        Assert.Equal(1, screen.clicks);

        manager.OpenPopup("PopupB");
        var popup = (Probe)manager.Find("PopupB")!;
        // Moved away from Middle, so that the next tap there meets no button of the popup. With
        // the button in place, the test could not tell a popup that blocks the whole screen from
        // one whose button caught the tap.
        popup.button.rectTransform.anchoredPosition = new Vector2(0, 600);
        host.StepSeconds(0.5f);
        host.Tap(Middle);
        Assert.Equal(1, screen.clicks);
        host.Tap(Middle + new Vector2(0, 600));
        Assert.Equal(1, popup.clicks);

        manager.Close();
        // No half second is stepped after Close here: the screen must take presses again without
        // that wait.
        host.Tap(Middle);
        Assert.Equal(2, screen.clicks);
    }

    [Fact]
    public void ScreensStackAndOpeningOneInTheStackReturnsToIt()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        manager.OpenPopup("PopupA");
        bool shown = false;
        manager.OpenScreen("B", "to B", () => shown = true);
        // Checked without a step in between, so the callback has to run before OpenScreen returns.
        Assert.True(shown);
        Assert.Empty(manager.Popups);
        Assert.Equal("to B", ((Probe)manager.Find("B")!).lastData);
        Assert.False(manager.Find("A")!.gameObject.activeSelf);
        // Opening B first hides the popup, then A, and only then sets and shows B.
        Assert.Equal(["A.OnSet", "A.OnShow", "PopupA.OnSet", "PopupA.OnShow", "PopupA.OnHide", "A.OnHide", "B.OnSet", "B.OnShow"], Probe.Calls);

        Probe.Calls.Clear();
        manager.Close();
        host.StepSeconds(0.5f);
        Assert.Equal("A", manager.TopScreen!.screenName);
        Assert.False(manager.Find("B")!.gameObject.activeSelf);
        // Coming back to A by closing B runs OnShow without OnSet, so A keeps the data it had.
        Assert.Equal(["B.OnHide", "A.OnShow"], Probe.Calls);

        manager.OpenScreen("B");
        Probe.Calls.Clear();
        // The stack is A, B. Opening A again drops B instead of adding a second A, and since this
        // is an opening with data, OnSet runs before OnShow.
        manager.OpenScreen("A", "again");
        Assert.Equal(["A"], manager.Screens.Select(s => s.screenName));
        Assert.Equal(["B.OnHide", "A.OnSet", "A.OnShow"], Probe.Calls);
    }

    [Fact]
    public void TheMenuBarLoadsHidesAndShows()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        manager.LoadMenu("Bar");
        var bar = manager.Menu!;
        Assert.True(bar.gameObject.activeSelf);
        manager.HideMenu();
        Assert.False(bar.gameObject.activeSelf);
        manager.ShowMenu();
        Assert.True(bar.gameObject.activeSelf);
        // Hiding and showing the bar runs OnHide and OnShow only; OnSet belongs to LoadMenu.
        Assert.Equal(["A.OnSet", "A.OnShow", "Bar.OnSet", "Bar.OnShow", "Bar.OnHide", "Bar.OnShow"], Probe.Calls);
        Assert.True(bar.canvas.sortingOrder > manager.TopScreen!.canvas.sortingOrder);
    }

    [Fact]
    public void TheLoadingOverlayBlocksAtOnceShowsAfterItsDelayAndTimesOut()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        var screen = (Probe)manager.Find("A")!;
        int timedOut = 0;
        manager.ShowLoading(0.5f, 1.5f, () => timedOut++, 0.5f);

        // The overlay cannot be seen yet, but it already keeps this tap from the button of screen
        // A.
        host.Tap(Middle);
        host.PressKey(KeyCode.Escape);
        Assert.Equal(0, screen.clicks);
        Assert.False(manager.Loading.IsVisible);

        host.StepSeconds(0.7f);
        Assert.True(manager.Loading.IsVisible);
        Assert.Equal(0.5f, manager.Loading.backgroundAlpha, 3);

        // Together with the 0.7 seconds above this reaches the limit of 1.5, so the overlay ends
        // by itself and the callback runs once.
        host.StepSeconds(0.8f);
        Assert.False(manager.IsLoading);
        Assert.Equal(1, timedOut);
        host.Tap(Middle);
        Assert.Equal(1, screen.clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HidingTheLoadingOverlayFadesItUnlessForced(bool force)
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        int called = 0;
        // A limit of 0 means no time-out: the overlay is still up after half a second, and the
        // callback is never run.
        manager.ShowLoading(0.5f, 0, () => called++, 0);
        host.StepSeconds(0.5f);
        Assert.True(manager.Loading.IsVisible);

        manager.HideLoading(force);
        host.Step();
        Assert.False(manager.IsLoading);
        // Loading has ended in both cases, but one frame later the unforced overlay is still
        // fading and only the forced one is gone.
        Assert.Equal(!force, manager.Loading.IsVisible);
        host.StepSeconds(0.3f);
        Assert.False(manager.Loading.IsVisible);
        host.StepSeconds(2f);
        Assert.Equal(0, called);
    }

    [Fact]
    public void AToastShowsForAboutTwoSeconds()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.ShowToast("Out of coins");
        host.Step(10);
        Assert.Equal("Out of coins", manager.ToastMessage);
        Assert.Contains("Out of coins", host.Renderer.TextsDrawn);
        // Ten frames have passed already, so this step surely goes beyond the duration.
        host.StepSeconds(Toast.DURATION);
        Assert.Null(manager.ToastMessage);
        Assert.DoesNotContain("Out of coins", host.Renderer.TextsDrawn);
    }

    [Fact]
    public void OpeningByNameReadsTheDataAndRefusesUnknownNames()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        Assert.Equal(["A", "B", "PopupA", "PopupB", "Bar", "Stubborn"], manager.Names);
        Assert.False(manager.OpenByName("Nowhere"));
        Assert.True(manager.OpenByName("A"));
        Assert.True(manager.OpenByName("PopupA", "42"));
        Assert.Equal(42, ((Probe)manager.Find("PopupA")!).lastData);
        // The reader throws a JsonException on this text; the caller gets a FormatException, the
        // same type as for data that no reader takes.
        Assert.Throws<FormatException>(() => manager.OpenByName("PopupA", "{not json"));
        Assert.Throws<FormatException>(() => manager.OpenByName("PopupB", "1"));
        Assert.True(manager.OpenByName("Bar"));
        Assert.Same(manager.Find("Bar"), manager.Menu);

        // Opening a screen as a popup does not throw: it logs an error and leaves the popups as
        // they were.
        manager.OpenPopup("A");
        Assert.DoesNotContain(manager.Popups, p => p.screenName == "A");
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.message.Contains("\"A\" is a screen"));
    }

    [Fact]
    public void AControllerNotKeptForReuseIsMadeAnewAtTheNextOpening()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.OpenScreen("A");
        manager.OpenPopup("PopupB");
        var first = manager.Find("PopupB")!;
        // Set while the popup is open, and it takes effect at the closing: the instance is
        // destroyed and can no longer be found by name.
        first.reuse = false;
        manager.Close();
        host.StepSeconds(0.5f);
        Assert.True(first.IsDestroyed);
        Assert.Null(manager.Find("PopupB"));

        manager.OpenPopup("PopupB");
        Assert.NotSame(first, manager.Find("PopupB"));
    }

    [Fact]
    public void GoingHomeLeavesTheHomeScreenAlone()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.Register<ScreenA>(ScreenManager.HOME, ScreenKind.Screen);
        manager.OpenScreen("A");
        manager.OpenScreen("B");
        manager.OpenPopup("PopupA");
        // Home was never opened before, so GoHome has to open it and also clear A, B and the popup
        // from under it.
        manager.GoHome();
        Assert.Equal([ScreenManager.HOME], manager.Screens.Select(s => s.screenName));
        Assert.Empty(manager.Popups);
    }
}
