using System.Collections;

namespace Keyfall.Platform;

/// <summary>Runs timed step-wise tasks and delayed calls on the main thread, once a frame.</summary>
public static class Scheduler
{
    internal sealed class State
    {
        public readonly List<ScheduledTask> tasks = new();
        public readonly List<ScheduledTask> added = new();
    }

    /// <summary>Starts a task; a task with an owner ends when the owner is deactivated or destroyed.</summary>
    public static ScheduledTask Run(IEnumerator routine, string? tag = null, GameObject? owner = null)
    {
        var task = new ScheduledTask(routine, tag, owner);
        task.Step();
        if (task.IsRunning) Engine.Current.scheduler.added.Add(task);
        return task;
    }

    /// <summary>Calls the action once, after the delay in seconds.</summary>
    public static ScheduledTask Delay(float seconds, Action action, bool realTime = false, string? tag = null, GameObject? owner = null) =>
        Run(DelayRoutine(seconds, action, realTime), tag, owner);

    static IEnumerator DelayRoutine(float seconds, Action action, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    /// <summary>Stops every task with this tag.</summary>
    public static void Stop(string tag)
    {
        var state = Engine.Current.scheduler;
        foreach (var list in new[] { state.tasks, state.added })
            foreach (var task in list)
                if (task.tag == tag) task.Stop();
    }

    public static int CountRunning(string tag)
    {
        int n = 0;
        var state = Engine.Current.scheduler;
        foreach (var list in new[] { state.tasks, state.added })
            foreach (var task in list)
                if (task.IsRunning && task.tag == tag) n++;
        return n;
    }

    internal static void Step(State state)
    {
        var (tasks, added) = (state.tasks, state.added);
        tasks.AddRange(added);
        added.Clear();
        for (int i = 0; i < tasks.Count; i++) tasks[i].Step();
        tasks.RemoveAll(t => !t.IsRunning);
    }
}
