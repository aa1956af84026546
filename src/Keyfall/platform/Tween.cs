namespace Keyfall.Platform;

/// <summary>
/// A change of one value over time. Its start value is taken when it starts (after its delay);
/// it runs on frame time unless set to real time. Made through <see cref="Tweens"/>.
/// </summary>
public sealed class Tween
{
    readonly Action begin;
    readonly Action<float> apply;
    internal readonly object? target;
    readonly GameObject? owner;
    private readonly float duration;
    private float delay;
    private float elapsed;
    int loops = 1, loopsDone;
    LoopType loopType;
    Ease ease = Ease.OutQuad;
    bool started;
    Action? onComplete;

    public bool realTime { get; private set; }
    public bool IsActive { get; private set; } = true;

    internal Tween(object? target, GameObject? owner, float duration, Action begin, Action<float> apply)
    {
        this.target = target;
        this.owner = owner;
        this.duration = duration;
        this.begin = begin;
        this.apply = apply;
    }

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Runs the tween count times in all; -1 repeats it for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetRealTime(bool value = true) { realTime = value; return this; }

    /// <summary>Stops the tween; with complete, first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (!complete) return;
        if (!started) begin();
        apply(Easing.Apply(ease, EndProgress()));
        onComplete?.Invoke();
    }

    float EndProgress() => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    /// <summary>Advances the tween; false once it has ended.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (owner != null && owner.IsDestroyed)
        {
            IsActive = false;
            return false;
        }
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            dt = -delay;
            delay = 0;
        }
        if (!started)
        {
            started = true;
            begin();
        }
        elapsed += dt;
        while (duration <= 0 || elapsed >= duration)
        {
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                IsActive = false;
                apply(Easing.Apply(ease, EndProgress()));
                onComplete?.Invoke();
                return false;
            }
            if (duration <= 0) { apply(Easing.Apply(ease, 1)); return true; }
            elapsed -= duration;
        }
        float t = elapsed / duration;
        if (loopType == LoopType.Yoyo && loopsDone % 2 == 1) t = 1 - t;
        apply(Easing.Apply(ease, t));
        return true;
    }
}
