namespace Keyfall.Platform;

/// <summary>
/// A value that belongs to one run of the game, as a static would to the process: each engine
/// has its own, starting from the initial value, and it ends with the engine.
/// </summary>
public sealed class RunLocal<T>(Func<T> initial)
{
    internal sealed class Box(T value)
    {
        public T value = value;
    }

    public RunLocal() : this(() => default!)
    {
    }

    public T Value
    {
        get => Engine.Current.ValueOf(this).value;
        set => Engine.Current.ValueOf(this).value = value;
    }

    internal Box NewBox() => new(initial());
}
