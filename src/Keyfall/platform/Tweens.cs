/*
 * Builds each tween from a getter and a setter, and advances the run's tweens on frame or real
 * time. The named helpers go through a To overload, which maps progress to a value, and Add queues
 * the result. Step then moves queued tweens to the active list, advances them and drops those that
 * ended.
 */
using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Makes and runs tweens: move, scale, rotate, fade, or any value.</summary>
public static class Tweens
{
    internal sealed class State
    {
        public readonly List<Tween> active = new();
        public readonly List<Tween> added = new();
    }

    public static Tween Move(Transform t, Vector3 to, float duration) =>
        To(t, t.gameObject, () => t.position, v => t.position = v, to, duration);

    public static Tween MoveLocal(Transform t, Vector3 to, float duration) =>
        To(t, t.gameObject, () => t.localPosition, v => t.localPosition = v, to, duration);

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        To(t, t.gameObject, () => t.localScale, v => t.localScale = v, to, duration);

    public static Tween Rotate(Transform t, float toDegrees, float duration) =>
        To(t, t.gameObject, () => t.localRotationZ, v => t.localRotationZ = v, toDegrees, duration);

    public static Tween Fade(IFadeable target, float toAlpha, float duration) =>
        To(target, (target as Component)?.gameObject, () => target.alpha, v => target.alpha = v, toAlpha, duration);

    public static Tween To(object? target, GameObject? owner, Func<float> get, Action<float> set, float to, float duration)
    {
        // Shared by both lambdas: the first fills it when the tween starts, the second blends from
        // it. From 2 to 6, progress 0.25 sets 3.
        float from = 0;
        return Add(new Tween(target, owner, duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    public static Tween To(object? target, GameObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(target, owner, duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    /// <summary>Stops every tween of the target; with complete, each first jumps to its end.</summary>
    public static void Kill(object target, bool complete = false)
    {
        var state = Engine.Current.tweens;
        // A tween made since the last Step is still in the added list, so both are searched.
        // Killing with complete may run a callback that adds tweens, which a foreach over the list
        // itself would not survive.
        foreach (var list in new[] { state.active, state.added })
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i].target, target)) list[i].Kill(complete);
    }

    static Tween Add(Tween tween)
    {
        Engine.Current.tweens.added.Add(tween);
        return tween;
    }

    internal static void Step(State state, float dt, float unscaledDt)
    {
        var (active, added) = (state.active, state.added);
        // Merged before the loop, so a tween made by a callback during it waits for the next Step.
        active.AddRange(added);
        added.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            tween.Step(tween.realTime ? unscaledDt : dt);
        }
        active.RemoveAll(t => !t.IsActive);
    }
}
