using System.Collections;

namespace Keyfall.Platform;

/// <summary>
/// A step-wise task: an iterator that yields null (next frame), a <see cref="Wait"/>, or another
/// iterator to run to its end first. Its first step runs when it is started.
/// </summary>
public sealed class ScheduledTask
{
    readonly Stack<IEnumerator> stack = new();
    readonly GameObject? owner;
    float waitUntil;
    bool waitReal;

    public readonly string? tag;
    public bool IsRunning { get; private set; } = true;

    internal ScheduledTask(IEnumerator routine, string? tag, GameObject? owner)
    {
        stack.Push(routine);
        this.tag = tag;
        this.owner = owner;
    }

    public void Stop() => IsRunning = false;

    internal void Step()
    {
        if (!IsRunning) return;
        if (owner != null && !owner.activeInHierarchy)
        {
            IsRunning = false;
            return;
        }
        float now = waitReal ? Time.realtimeSinceStartup : Time.time;
        if (now < waitUntil) return;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Wait wait:
                    waitReal = wait.realTime;
                    waitUntil = (wait.realTime ? Time.realtimeSinceStartup : Time.time) + wait.seconds;
                    return;
                default:
                    waitUntil = 0;
                    return;
            }
        }
        IsRunning = false;
    }
}
