using Keyfall.Platform;

namespace Keyfall;

/// <summary>A state of a play: it knows its <see cref="Game"/>.</summary>
public abstract class GameStateBase : State
{
    public Game game = null!;

    public override void Enter(GameObject data) => game = data.GetComponent<Game>()!;
    public override void Exit() { }
    public override void Execute() { }
}
