/*
 * Tests the order in which a component receives its lifecycle calls: on creation, on activation
 * and deactivation, on destruction and on quitting. A Recorder component writes each call's name
 * into a list, which the tests compare with the expected order after stepping the host.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.platform;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// The list is static, so tests share it and each clears it before adding its component.
        /// This works because xUnit runs the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        protected internal override void OnApplicationQuit() => Calls.Add("Quit");
    }

    [Fact]
    public void ComponentLifecycleRunsInOrder()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var go = new GameObject("probe");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, while Start waits for the next frame and
        // runs just before the first Update.
        Assert.Equal(["Awake", "OnEnable"], Recorder.Calls);

        host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update"], Recorder.Calls);

        Recorder.Calls.Clear();
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        Component.Destroy(go);
        host.Step();
        // Start does not run again after reactivation. The second Update comes from the step after
        // Destroy, so destruction takes effect only after that frame's updates.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "Update", "OnDisable", "OnDestroy"], Recorder.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesAtFirstActivation()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var parent = new GameObject("parent");
        // The child is active itself, but its inactive parent holds back even Awake until the
        // parent is activated.
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], Recorder.Calls);
    }

    [Fact]
    public void QuitSendsQuitNoticeThenDestroysEverything()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        new GameObject("probe").AddComponent<Recorder>();
        host.Step();
        host.Quit();
        // The four skipped entries are Awake, OnEnable, Start and Update from the step before the
        // quit.
        Assert.Equal(["Quit", "OnDisable", "OnDestroy"], Recorder.Calls.Skip(4));
        Assert.True(Application.isQuitting);
    }
}
