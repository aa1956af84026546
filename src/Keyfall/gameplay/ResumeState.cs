using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The count-in after a pause: 3, 2, 1 in real time, the tiles in view and still; then the play goes
/// on where it stopped, waiting for the start tile again if it was waiting.
/// </summary>
public class ResumeState : GameStateBase
{
    public const float COUNT_IN = 3f;

    float secondsLeft;

    public override void Enter(GameObject data)
    {
        base.Enter(data);
        secondsLeft = COUNT_IN;
        game.gameplayScene?.ShowCountIn(secondsLeft);
    }

    public override void Execute()
    {
        secondsLeft -= Time.unscaledDeltaTime;
        if (secondsLeft > 0)
        {
            game.gameplayScene?.ShowCountIn(secondsLeft);
            return;
        }
        game.ChangeState(Game.GameState.Play);
        // The scroll runs once the start tile has been pressed, as it did before the pause.
        game.CanPlay = game.startTileObject.Pressed;
    }

    public override void Exit() => game.gameplayScene?.ShowCountIn(0);
}
