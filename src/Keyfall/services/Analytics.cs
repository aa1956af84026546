using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Sends every named event of the game to three back ends: the event store (once its dependency
/// check has succeeded), the per-run event counts (once initialised), and the log.
/// </summary>
public class Analytics : Singleton<Analytics>
{
    static readonly TimeSpan QUIT_WAIT = TimeSpan.FromSeconds(1);

    volatile bool initialized;
    Task<(AnalyticsStore.DependencyStatus status, string detail)>? check;
    bool checkReported;

    internal readonly AnalyticsStore store = new();
    internal readonly AppEvents appEvents = new();

    /// <summary>True once the event store has confirmed that it can be used.</summary>
    public bool Initialized => initialized;

    public void Init()
    {
        if (check != null) return;
        check = store.CheckDependenciesAsync();
        // Runs on a worker thread: it only sets the flag; a failure is logged on the main thread.
        check.ContinueWith(t =>
        {
            if (t.Result.status == AnalyticsStore.DependencyStatus.Available) initialized = true;
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
        if (appEvents.IsInitialized) appEvents.ActivateApp();
        else appEvents.Initialize(appEvents.ActivateApp);
    }

    public void LogEvent(string name) => Send(name, []);

    public void LogEvent(string name, string param, string value) => Send(name, [(param, value)]);

    public void LogEvent(string name, string param1, string value1, string param2, string value2) =>
        Send(name, [(param1, value1), (param2, value2)]);

    void Send(string name, (string name, string value)[] parameters)
    {
        if (initialized) store.Append(name, parameters);
        if (appEvents.IsInitialized) appEvents.Add(name, parameters);
        Log.Info(parameters.Length == 0
            ? $"Analytics event {name}"
            : $"Analytics event {name} {string.Join(", ", parameters.Select(p => p.name + "=" + p.value))}");
    }

    protected internal override void Update()
    {
        if (checkReported || check is not { IsCompleted: true }) return;
        checkReported = true;
        if (check.IsCompletedSuccessfully && check.Result.status == AnalyticsStore.DependencyStatus.Available) return;
        string status = check.IsCompletedSuccessfully ? $"{check.Result.status} ({check.Result.detail})" : check.Exception?.GetBaseException().Message ?? "failed";
        Log.Error($"Analytics: the event store cannot be used, dependency status {status}; events go to the other back ends only.");
        // A check that threw on its worker thread: its stack trace too.
        if (check.Exception is { } failure) Log.Exception("Analytics: the dependency check failed", failure.GetBaseException());
    }

    protected internal override void OnApplicationPause(bool pause)
    {
        if (pause) appEvents.Save("pause");
    }

    protected internal override void OnApplicationQuit()
    {
        appEvents.Save("quit");
        // The check touches the data folder on a worker: it ends before the game lets go of the folder.
        if (check != null) ((Task)check).ContinueWith(_ => { }, TaskScheduler.Default).Wait(QUIT_WAIT);
        base.OnApplicationQuit();
    }
}
