using Keyfall.Platform;

namespace Keyfall;

/// <summary>A state of a <see cref="StateManager"/>: it acts on entry, on exit and every frame.</summary>
public abstract class State
{
    public abstract void Enter(GameObject data);
    public abstract void Exit();
    public abstract void Execute();
}
