using Keyfall.Platform;

namespace Keyfall;

/// <summary>A revive: rewind, then play again from the start tile.</summary>
public class ReviveState : GameStateBase
{
    public override void Enter(GameObject data)
    {
        base.Enter(data);
        game.Continue();
        game.Play();
    }

    public override void Exit() => Log.Error("Exit revive state");
}
